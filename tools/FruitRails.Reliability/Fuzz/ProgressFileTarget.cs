using FruitRails.Game.Config;
using FruitRails.Game.Progress;

namespace FruitRails.Reliability.Fuzz;

/// <summary>The progress file: file text → Base64 → cipher → progress YAML.</summary>
public sealed class ProgressFileTarget : FuzzTarget
{

    public override void Run(ReadOnlySpan<byte> input)
    {
        Read(FuzzInput.Text(input));
        Read(FuzzInput.Enciphered(input));
    }

    private static void Read(string fileText)
    {
        try
        {
            UILayoutYamlCfg record = EncipheredYamlFile.Decode<UILayoutYamlCfg>("fuzz", fileText);
            // what the selection screen reads of it
            _ = record.mLevelUnitList?.Count(unit => unit?.mIsFinished == true);
        }
        catch (ConfigFileException)
        {
        }
    }
}
