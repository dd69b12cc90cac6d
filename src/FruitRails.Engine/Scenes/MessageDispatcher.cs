using System.Reflection;

namespace FruitRails.Engine.Scenes;

/// <summary>Calls a component method by name with no argument or one text argument: the host's way back in.</summary>
public static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Invokes the method on every active component of the object that has it. Returns whether any did.</summary>
    public static bool Send(GameObject target, string method, string? argument)
    {
        bool any = false;
        foreach (Component c in target.Components.ToArray())
        {
            if (!c.IsDestroyed && Invoke(c, method, argument))
            {
                any = true;
            }
        }
        return any;
    }

    public static bool Invoke(Component component, string method, string? argument)
    {
        MethodInfo? info = Find(component.GetType(), method, argument is not null);
        if (info is null)
        {
            return false;
        }
        object?[] args = info.GetParameters().Length == 0 ? [] : [argument];
        component.Runtime.Guard(component, () => info.Invoke(component, args));
        return true;
    }

    // Prefer the overload that fits the call; a text argument may still reach a method that takes none
    // (hosts pass "" for "no argument"), and a call without one passes null to a text parameter.
    private static MethodInfo? Find(Type type, string method, bool hasArgument)
    {
        MethodInfo? fallback = null;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method)
                {
                    continue;
                }
                ParameterInfo[] ps = m.GetParameters();
                bool takesText = ps.Length == 1 && ps[0].ParameterType == typeof(string);
                if ((takesText && hasArgument) || (ps.Length == 0 && !hasArgument))
                {
                    return m;
                }
                if (takesText || ps.Length == 0)
                {
                    fallback ??= m;
                }
            }
        }
        return fallback;
    }
}
