using FruitRails.Engine;

namespace FruitRails.Game.Scenes;

/// <summary>What the menu scenes share: a Chinese and an English variant, and the same start (art, time, backdrop).</summary>
public static class MenuSceneScaffold
{
    /// <summary>Registers both language variants; <paramref name="build"/> gets the name of the one being built.</summary>
    public static void Register(Runtime runtime, string chineseScene, string englishScene, Action<Runtime, string> build)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(chineseScene, r => build(r, chineseScene));
        runtime.Scenes.Register(englishScene, r => build(r, englishScene));
    }

    /// <summary>Loads the menu art, lets time run at normal speed, lays the welcome backdrop and plays the menu music; returns the scene's texts.</summary>
    public static MenuTexts Begin(Runtime runtime, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sceneName);
        MenuTexts texts = MenuTexts.ForScene(sceneName);
        MenuElements.LoadArt(runtime);
        runtime.Time.TimeScale = 1f;
        MenuElements.Backdrop(runtime, "Menu/bg_welcome");
        MenuMusic.AddTo(runtime);
        return texts;
    }
}
