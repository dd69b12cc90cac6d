using FruitRails.Engine;
using FruitRails.Game.Scenes;

namespace FruitRails.Desktop;

/// <summary>Registers every scene of the game (<see cref="GameScenes.RegisterAll"/>) and names the scene a plain start opens.</summary>
internal static class SceneCatalog
{
    public static string RegisterAll(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        return GameScenes.StartScene;
    }

    /// <summary>Every scene's name, in order, as registered in a throwaway runtime (for the command line's help).</summary>
    public static IReadOnlyList<string> Names()
    {
        using var host = new FruitRails.Engine.Hosting.HeadlessHost(runtime => RegisterAll(runtime));
        return [.. host.Runtime.Scenes.Names.Order(StringComparer.Ordinal)];
    }
}
