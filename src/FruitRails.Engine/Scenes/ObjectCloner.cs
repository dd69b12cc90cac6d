using System.Reflection;

namespace FruitRails.Engine.Scenes;

/// <summary>
/// Clones a subtree for templates. Components are copied field by field; references to objects,
/// transforms or components inside the cloned subtree are pointed at their copies (as a template's
/// wiring expects); collections are shared, so components create mutable lists in Awake.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // reflection answers a new array per call; templates are instantiated every time a rail produces a fruit
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> s_referenceFields = new();

    public static GameObject Clone(Runtime runtime, GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject root = CloneTree(runtime, template, parent, map, pairs, top: true);
        foreach ((Component source, Component copy) in pairs)
        {
            Remap(copy, map);
        }
        // awake after the whole tree exists, like a template instantiated in one go
        foreach ((Component source, Component copy) in pairs)
        {
            copy.OnCloned(source);
            copy.GameObject.AddComponent(copy);
        }
        return root;
    }

    private static GameObject CloneTree(Runtime runtime, GameObject source, Transform? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs, bool top)
    {
        GameObject copy = runtime.CreateObject(top ? source.Name : source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            Component clone = c.CloneShallow();
            clone.ResetRuntimeState(copy);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (Transform child in source.Transform.Children)
        {
            CloneTree(runtime, child.GameObject, copy.Transform, map, pairs, top: false);
        }
        return copy;
    }

    /// <summary>
    /// Handlers wired to components of the template (a button's click to its panel) follow the copy;
    /// null when no handler needed it.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate handlers, Dictionary<object, object> map)
    {
        Delegate[] list = handlers.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].Target is { } target && map.TryGetValue(target, out object? mapped))
            {
                list[i] = Delegate.CreateDelegate(list[i].GetType(), mapped, list[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(list) : null;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in s_referenceFields.GetOrAdd(copy.GetType(), ReferenceFields))
        {
            object? value = f.GetValue(copy);
            if (value is null)
            {
                continue;
            }
            if (map.TryGetValue(value, out object? mapped))
            {
                f.SetValue(copy, mapped);
            }
            else if (value is Delegate handlers && RemapDelegate(handlers, map) is { } remapped)
            {
                f.SetValue(copy, remapped);
            }
        }
    }

    /// <summary>The writable reference fields of a component type below <see cref="Component"/>, looked up once per type.</summary>
    private static FieldInfo[] ReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && !f.FieldType.IsValueType)
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    }
}
