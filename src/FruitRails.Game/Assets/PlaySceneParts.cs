using System.Reflection;
using FruitRails.Engine;

namespace FruitRails.Game.Assets;

/// <summary>
/// What other subsystems add to the play scene. A subsystem declares a class implementing <see cref="IPart"/>
/// (with a public parameterless constructor) and the builder finds and runs it, in <see cref="IPart.Order"/>;
/// tests and tools add parts for one runtime with <see cref="Add"/>.
/// </summary>
public static class PlaySceneParts
{
    /// <summary>A contribution to the play scene, run after its named objects exist.</summary>
    public interface IPart
    {
        /// <summary>Lower runs first (the HUD before the gun, say); parts of equal order run by type name.</summary>
        int Order { get; }

        void Build(PlaySceneContext scene);
    }

    private static readonly Lazy<IPart[]> s_declared = new(Discover);

    /// <summary>A part for the play scenes of one runtime only, run after the declared ones.</summary>
    public static void Add(Runtime runtime, Action<PlaySceneContext> part)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(part);
        runtime.Service(() => new RuntimeParts()).Parts.Add(part);
    }

    internal static void BuildAll(PlaySceneContext scene)
    {
        foreach (IPart part in s_declared.Value)
        {
            part.Build(scene);
        }
        foreach (Action<PlaySceneContext> part in scene.Runtime.Service(() => new RuntimeParts()).Parts)
        {
            part(scene);
        }
    }

    private static IPart[] Discover() =>
        [.. typeof(PlaySceneParts).Assembly.GetTypes()
            .Where(t => typeof(IPart).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IPart)Activator.CreateInstance(t)!)
            .OrderBy(p => p.Order)
            .ThenBy(p => p.GetType().FullName, StringComparer.Ordinal)];

    private sealed class RuntimeParts
    {
        public List<Action<PlaySceneContext>> Parts { get; } = [];
    }
}
