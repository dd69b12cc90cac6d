using FruitRails.Engine;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;

namespace FruitRails.Reliability.Kill;

/// <summary>A headless runtime on a data folder, with the shipped level file as its preset and preferences in memory.</summary>
public static class GameRuntime
{
    public static Runtime Create(string dataFolder)
    {
        string streaming = Path.Combine(dataFolder, "streaming");
        Directory.CreateDirectory(streaming);
        string preset = Path.Combine(streaming, ConstDef.CFG_LEVEL_PATH_1);
        if (!File.Exists(preset))
        {
            File.Copy(LevelWorkingCopy.ShippedLevelFile, preset);
        }
        var log = new EngineLog(null);
        return new Runtime(new RuntimeOptions
        {
            Folders = new AppFolders(dataFolder, streaming),
            Log = log,
            Preferences = new Preferences(null, log),
        });
    }
}
