namespace FruitRails.Engine.Input;

/// <summary>Keys the game cares about, by name ("Escape" is the back key, "Space", "Left", "Right", …).</summary>
public sealed class KeyInput(DeviceTracker? devices = null)
{
    public const string Back = "Escape";

    /// <summary>The right mouse button, which the desktop reports as a key (the left button is the pointer).</summary>
    public const string MouseRight = "MouseRight";

    /// <summary>The middle mouse button (the wheel pressed), reported as a key.</summary>
    public const string MouseMiddle = "MouseMiddle";

    private readonly HashSet<string> _down = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _released = new(StringComparer.OrdinalIgnoreCase);

    public bool IsDown(string key) => _down.Contains(key);

    /// <summary>Went down during this frame.</summary>
    public bool WasPressed(string key) => _pressed.Contains(key);

    public bool WasReleased(string key) => _released.Contains(key);

    public void Press(string key)
    {
        if (_down.Add(key))
        {
            _pressed.Add(key);
            devices?.Note(DeviceTracker.OfKey(key));
        }
    }

    public void Release(string key)
    {
        if (_down.Remove(key))
        {
            _released.Add(key);
        }
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
    }
}
