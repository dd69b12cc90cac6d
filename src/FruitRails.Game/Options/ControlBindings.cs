using FruitRails.Engine;
using FruitRails.Engine.Input;

namespace FruitRails.Game.Options;

/// <summary>
/// The controls a shot can be bound to: the three mouse buttons and the keys the desktop forwards. The left button
/// is the engine's pointer; the others arrive as keys by name. Escape is never bindable: it is pause and back; nor are
/// the arrow keys and Enter, which aim the reticle and press the focused button.
/// </summary>
public static class ControlBindings
{
    public const string MouseLeft = "MouseLeft";

    /// <summary>Every bindable control, in the order a capture looks for a press (mouse buttons first).</summary>
    public static IReadOnlyList<string> All { get; } = Build();

    private static readonly HashSet<string> s_bindable = new(All, StringComparer.OrdinalIgnoreCase);

    public static bool IsBindable(string? name) => name is not null && s_bindable.Contains(name);

    public static bool IsMouse(string binding) =>
        string.Equals(binding, MouseLeft, StringComparison.OrdinalIgnoreCase)
        || string.Equals(binding, KeyInput.MouseRight, StringComparison.OrdinalIgnoreCase)
        || string.Equals(binding, KeyInput.MouseMiddle, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the control went down during this frame.</summary>
    public static bool WasPressed(Runtime runtime, string binding)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return string.Equals(binding, MouseLeft, StringComparison.OrdinalIgnoreCase)
            ? runtime.Pointer.Pressed
            : runtime.Keys.WasPressed(binding);
    }

    /// <summary>
    /// Whether a shot control went down this frame; <paramref name="byMouse"/> tells whether a mouse button did it
    /// (then, as for a touch, a press over a button or panel does not fire).
    /// </summary>
    public static bool ShotPressed(Runtime runtime, out bool byMouse)
    {
        GameOptions options = GameOptions.Of(runtime);
        string first = options.ShotBinding;
        string second = options.ShotBinding2;
        bool a = WasPressed(runtime, first);
        bool b = WasPressed(runtime, second);
        // a key press needs no pointer check; only a press of mouse buttons alone is a "touch"
        bool byKey = (a && !IsMouse(first)) || (b && !IsMouse(second));
        byMouse = (a || b) && !byKey;
        return a || b;
    }

    /// <summary>The first bindable control that went down this frame, or null (Escape is left to the caller).</summary>
    public static string? PressedNow(Runtime runtime)
    {
        foreach (string binding in All)
        {
            if (WasPressed(runtime, binding))
            {
                return binding;
            }
        }
        return null;
    }

    /// <summary>The name the player reads for a control.</summary>
    public static string DisplayName(string binding, bool mainland) => binding switch
    {
        MouseLeft => mainland ? "鼠标左键" : "Left mouse button",
        KeyInput.MouseRight => mainland ? "鼠标右键" : "Right mouse button",
        KeyInput.MouseMiddle => mainland ? "鼠标中键" : "Middle mouse button",
        "Space" => mainland ? "空格键" : "Space",
        "LeftShift" => mainland ? "左 Shift" : "Left Shift",
        "RightShift" => mainland ? "右 Shift" : "Right Shift",
        "LeftControl" => mainland ? "左 Ctrl" : "Left Ctrl",
        "RightControl" => mainland ? "右 Ctrl" : "Right Ctrl",
        _ => binding,
    };

    private static List<string> Build()
    {
        List<string> all = [MouseLeft, KeyInput.MouseRight, KeyInput.MouseMiddle, "Space", "Tab", "Backspace",
            "LeftShift", "RightShift", "LeftControl", "RightControl"];
        for (char c = 'A'; c <= 'Z'; c++)
        {
            all.Add(new string(c, 1));
        }
        for (char d = '0'; d <= '9'; d++)
        {
            all.Add(new string(d, 1));
        }
        // F11 and F12 belong to the window (full screen, screenshot)
        for (int f = 1; f <= 10; f++)
        {
            all.Add("F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return all;
    }
}
