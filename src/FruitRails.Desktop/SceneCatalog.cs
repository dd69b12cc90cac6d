using System.Reflection;
using FruitRails.Engine;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop;

/// <summary>
/// Registers every scene the game has. The game's own registration hook, <c>GameScenes.RegisterAll(Runtime)</c>
/// in FruitRails.Game.Scenes (with an optional <c>StartScene</c> name), is called when it exists; the showcase is
/// always there.
/// </summary>
internal static class SceneCatalog
{
    private const string HookType = "FruitRails.Game.Scenes.GameScenes";

    /// <summary>Registers the scenes and answers the name of the scene to start at by default.</summary>
    public static string RegisterAll(Runtime runtime)
    {
        ShowcaseScene.Register(runtime);
        Type? hook = typeof(ShowcaseScene).Assembly.GetType(HookType);
        hook?.GetMethod("RegisterAll", BindingFlags.Public | BindingFlags.Static, [typeof(Runtime)])?.Invoke(null, [runtime]);
        object? start = hook?.GetField("StartScene", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
            ?? hook?.GetProperty("StartScene", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        return start as string ?? ShowcaseScene.Name;
    }
}
