using FruitRails.Engine;
using FruitRails.Game.Assets;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Scenes;

/// <summary>Registers every scene of the game in a runtime, and the records its play scene keeps.</summary>
public static class GameScenes
{
    public static void RegisterAll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ShowcaseScene.Register(runtime);
        PlayScene.Register(runtime);
        SelectLevelScene.Register(runtime);
        // levels played in the game keep their progress in the progress file (unless the account set its own)
        runtime.Service<IPlayRecords>(() => new LevelProgressRecords(runtime));
    }
}
