using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Input;

namespace FruitRails.Game.Controls;

/// <summary>
/// The game's input actions over the keyboard and the controller: a focus step, press, back and pause in menus, and
/// the aim and fire of the reticle in play. Keys and buttons are read by name from the engine, frame by frame.
/// </summary>
public static class GameInput
{
    public const string Confirm = "Enter";

    private static readonly string[] s_up = ["Up", PadButtons.Up, PadButtons.StickUp];
    private static readonly string[] s_down = ["Down", PadButtons.Down, PadButtons.StickDown];
    private static readonly string[] s_left = ["Left", PadButtons.Left, PadButtons.StickLeft];
    private static readonly string[] s_right = ["Right", PadButtons.Right, PadButtons.StickRight];

    /// <summary>The focus step asked for this frame (x right, y up; one axis), or zero.</summary>
    public static Vector2 StepPressed(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        KeyInput keys = runtime.Keys;
        if (Any(keys, s_left))
        {
            return -Vector2.UnitX;
        }
        if (Any(keys, s_right))
        {
            return Vector2.UnitX;
        }
        if (Any(keys, s_up))
        {
            return Vector2.UnitY;
        }
        return Any(keys, s_down) ? -Vector2.UnitY : Vector2.Zero;
    }

    /// <summary>Enter or the controller's A: presses the focused button.</summary>
    public static bool ConfirmPressed(Runtime runtime) =>
        runtime.Keys.WasPressed(Confirm) || runtime.Keys.WasPressed(PadButtons.A);

    /// <summary>Escape or the controller's B: back, as each scene and panel defines it.</summary>
    public static bool BackPressed(Runtime runtime) =>
        runtime.Keys.WasPressed(KeyInput.Back) || runtime.Keys.WasPressed(PadButtons.B);

    /// <summary>The controller's Start: pause (and resume) in a level.</summary>
    public static bool PausePressed(Runtime runtime) => runtime.Keys.WasPressed(PadButtons.Start);

    /// <summary>The controller's fire buttons (A and the right trigger); the keyboard fires through the shot controls.</summary>
    public static bool PadFirePressed(Runtime runtime) =>
        runtime.Keys.WasPressed(PadButtons.A) || runtime.Keys.WasPressed(PadButtons.RightTrigger);

    /// <summary>
    /// Where the player pushes the reticle: the left stick (already past its dead zone), else the d-pad or arrow keys
    /// held (a unit vector); zero when nothing aims.
    /// </summary>
    public static Vector2 Aim(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Vector2 stick = runtime.Pad.LeftStick;
        if (stick != Vector2.Zero)
        {
            return stick;
        }
        KeyInput keys = runtime.Keys;
        var d = new Vector2(
            (Held(keys, "Right", PadButtons.Right) ? 1f : 0f) - (Held(keys, "Left", PadButtons.Left) ? 1f : 0f),
            (Held(keys, "Up", PadButtons.Up) ? 1f : 0f) - (Held(keys, "Down", PadButtons.Down) ? 1f : 0f));
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }

    private static bool Held(KeyInput keys, string key, string button) => keys.IsDown(key) || keys.IsDown(button);

    private static bool Any(KeyInput keys, string[] names)
    {
        foreach (string name in names)
        {
            if (keys.WasPressed(name))
            {
                return true;
            }
        }
        return false;
    }
}
