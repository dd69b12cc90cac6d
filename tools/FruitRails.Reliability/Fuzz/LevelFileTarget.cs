using FruitRails.Game.Config;

namespace FruitRails.Reliability.Fuzz;

/// <summary>The level file: file text → Base64 → cipher → level YAML (the layout reader and its YamlDotNet fallback).</summary>
public sealed class LevelFileTarget : FuzzTarget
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
            EncipheredYamlFile.Decode("fuzz", fileText, LevelYamlReader.Read);
        }
        catch (ConfigFileException)
        {
        }
    }
}
