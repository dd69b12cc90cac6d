using System.Collections.Concurrent;
using System.Reflection;

namespace FruitRails.Engine.Scenes;

/// <summary>Which of the per-frame callbacks a component type has of its own (the base ones do nothing).</summary>
internal static class FrameCallbacks
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> s_byType = new();

    public static (bool Update, bool LateUpdate) Of(Type type) =>
        s_byType.GetOrAdd(type, static t => (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate))));

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
