using FruitRails.Engine.Scenes;

namespace FruitRails.Engine;

/// <summary>Messages sent to an object by its name (the host's way back into the game).</summary>
public sealed partial class Runtime
{
    /// <summary>The host's way back in: a method by name on a named object, with at most one text argument.</summary>
    public bool SendMessage(string objectName, string method, string? argument = null)
    {
        GameObject? target = Find(objectName);
        if (target is null)
        {
            Log.Warning($"SendMessage: no object '{objectName}' for '{method}'.");
            return false;
        }
        return target.SendMessage(method, argument);
    }
}
