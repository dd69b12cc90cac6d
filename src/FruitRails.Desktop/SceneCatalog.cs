using System.Reflection;
using FruitRails.Engine;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop;

/// <summary>
/// Registers every scene of the game through its hook, <see cref="GameScenes.RegisterAll"/>, and picks the scene a
/// plain start opens: the game's <c>GameScenes.StartScene</c> (a public static string) once it names one, else the
/// showcase.
/// </summary>
internal static class SceneCatalog
{
    public static string RegisterAll(Runtime runtime)
    {
        ShowcaseScene.Register(runtime);
        GameScenes.RegisterAll(runtime);
        // read by name so the game can add its first scene without touching the desktop project
        const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;
        object? start = typeof(GameScenes).GetField("StartScene", Static)?.GetValue(null)
            ?? typeof(GameScenes).GetProperty("StartScene", Static)?.GetValue(null);
        return start is string name && runtime.Scenes.Exists(name) ? name : ShowcaseScene.Name;
    }

    /// <summary>Every scene's name, in order, as registered in a throwaway runtime (for the command line's help).</summary>
    public static IReadOnlyList<string> Names()
    {
        using var host = new FruitRails.Engine.Hosting.HeadlessHost(runtime => RegisterAll(runtime));
        return [.. host.Runtime.Scenes.Names.Order(StringComparer.Ordinal)];
    }
}
