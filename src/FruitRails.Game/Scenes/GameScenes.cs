using FruitRails.Engine;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Options;
using FruitRails.Game.Play;

namespace FruitRails.Game.Scenes;

/// <summary>Registers every scene of the game in a runtime, and the records its play scene keeps.</summary>
public static class GameScenes
{
    /// <summary>The scene a plain start opens.</summary>
    public static string StartScene => FirstScene.Name;

    public static void RegisterAll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ShowcaseScene.Register(runtime);
        FirstScene.Register(runtime);
        WelcomeScene.Register(runtime);
        SelectScene.Register(runtime);
        SelectLevelScene.Register(runtime);
        RankScene.Register(runtime);
        GamePlayScene.Register(runtime);
        Endless.EndlessScene.Register(runtime, GamePlayScene.Parts);
        // the "Options" page as a scene of its own; the stored options take effect from the start
        OptionsPage.Register(runtime);
        // the level grid's way back acts by its name like every other button
        runtime.Scenes.SceneLoaded += _ => ButtonOperation.BindNamedButtons(runtime);
        // every scene can be played with the keyboard or a controller alone
        runtime.Scenes.SceneLoaded += _ => Controls.FocusNavigator.AddTo(runtime);
        // levels played in the game keep their progress in the progress file and the player's profile
        runtime.Service<IPlayRecords>(() => new AccountPlayRecords(runtime));
        runtime.Service<Endless.IEndlessRecords>(() => new Endless.AccountEndlessRecords());
    }
}
