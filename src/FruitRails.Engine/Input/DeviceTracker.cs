namespace FruitRails.Engine.Input;

/// <summary>Which device gave the latest input (the pointer, keys and controller report to it).</summary>
public sealed class DeviceTracker
{
    /// <summary>Prefix of the names under which controller buttons arrive as keys ("PadA", "PadStart", …).</summary>
    public const string PadPrefix = "Pad";

    public InputDevice Last { get; private set; }

    public void Note(InputDevice device)
    {
        if (device != InputDevice.None)
        {
            Last = device;
        }
    }

    /// <summary>The device a key name belongs to: controller buttons, mouse buttons, or the keyboard.</summary>
    public static InputDevice OfKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.StartsWith(PadPrefix, StringComparison.Ordinal))
        {
            return InputDevice.Controller;
        }
        return key is KeyInput.MouseRight or KeyInput.MouseMiddle ? InputDevice.Mouse : InputDevice.Keyboard;
    }
}
