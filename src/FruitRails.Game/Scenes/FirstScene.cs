using FruitRails.Engine;

namespace FruitRails.Game.Scenes;

/// <summary>The game's first scene: empty but for the controller that chooses the edition and loads its welcome scene.</summary>
public static class FirstScene
{
    public const string Name = "FirstScene";

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.CreateObject("WelcomeEmptyController").AddComponent<WelcomeEmptyController>();
    }
}
