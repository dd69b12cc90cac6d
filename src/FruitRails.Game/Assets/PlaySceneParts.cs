using FruitRails.Engine;

namespace FruitRails.Game.Assets;

/// <summary>
/// What the other subsystems add to the play scene beyond the named objects <see cref="PlayScene"/> makes, in the
/// order they are built (the game's list is <c>Scenes/GamePlayScene</c>). Tests and tools add parts for one runtime
/// with <see cref="Add"/>; those run after the list's.
/// </summary>
public static class PlaySceneParts
{
    /// <summary>A contribution to the play scene, run after its named objects exist.</summary>
    public interface IPart
    {
        void Build(PlaySceneContext scene);
    }

    /// <summary>A part for the play scenes of one runtime only, run after the game's own.</summary>
    public static void Add(Runtime runtime, Action<PlaySceneContext> part)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(part);
        runtime.Service(() => new RuntimeParts()).Parts.Add(part);
    }

    internal static void BuildAll(PlaySceneContext scene, IReadOnlyList<IPart> parts)
    {
        foreach (IPart part in parts)
        {
            part.Build(scene);
        }
        foreach (Action<PlaySceneContext> part in scene.Runtime.Service(() => new RuntimeParts()).Parts)
        {
            part(scene);
        }
    }

    private sealed class RuntimeParts
    {
        public List<Action<PlaySceneContext>> Parts { get; } = [];
    }
}
