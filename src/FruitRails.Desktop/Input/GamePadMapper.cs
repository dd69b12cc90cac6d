using FruitRails.Engine;
using FruitRails.Engine.Input;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace FruitRails.Desktop.Input;

/// <summary>
/// Turns one controller's raw state (MonoGame's <see cref="GamePadState"/>, read without MonoGame's dead zone) into
/// what the runtime sees: connection, the left stick through a radial dead zone, and the buttons as "Pad…" keys; the
/// triggers count as buttons past half way and the stick's four directions as the "PadStick…" keys menus step with.
/// </summary>
internal sealed class GamePadMapper
{
    /// <summary>Stick deflection below this is rest (worn sticks drift up to about a fifth of their travel).</summary>
    public const float DeadZone = 0.24f;

    /// <summary>A stick direction goes down past this and up again below <see cref="StickRelease"/> (no chatter at the edge).</summary>
    public const float StickPress = 0.6f;

    public const float StickRelease = 0.4f;

    public const float TriggerPress = 0.5f;

    private readonly HashSet<string> _down = new(StringComparer.Ordinal);

    /// <summary>Gives the runtime this frame's state of the controller.</summary>
    public void Apply(GamePadState state, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Pad.SetConnected(state.IsConnected);
        if (!state.IsConnected)
        {
            foreach (string key in _down)
            {
                runtime.Keys.Release(key);
            }
            _down.Clear();
            return;
        }
        System.Numerics.Vector2 stick = WithDeadZone(state.ThumbSticks.Left);
        runtime.Pad.SetStick(stick);
        GamePadButtons b = state.Buttons;
        Set(runtime, PadButtons.A, b.A);
        Set(runtime, PadButtons.B, b.B);
        Set(runtime, PadButtons.X, b.X);
        Set(runtime, PadButtons.Y, b.Y);
        Set(runtime, PadButtons.Start, b.Start);
        Set(runtime, PadButtons.Back, b.Back);
        Set(runtime, PadButtons.LeftShoulder, b.LeftShoulder);
        Set(runtime, PadButtons.RightShoulder, b.RightShoulder);
        Set(runtime, PadButtons.Up, state.DPad.Up);
        Set(runtime, PadButtons.Down, state.DPad.Down);
        Set(runtime, PadButtons.Left, state.DPad.Left);
        Set(runtime, PadButtons.Right, state.DPad.Right);
        Set(runtime, PadButtons.LeftTrigger, state.Triggers.Left >= TriggerPress);
        Set(runtime, PadButtons.RightTrigger, state.Triggers.Right >= TriggerPress);
        Set(runtime, PadButtons.StickUp, Past(PadButtons.StickUp, stick.Y));
        Set(runtime, PadButtons.StickDown, Past(PadButtons.StickDown, -stick.Y));
        Set(runtime, PadButtons.StickLeft, Past(PadButtons.StickLeft, -stick.X));
        Set(runtime, PadButtons.StickRight, Past(PadButtons.StickRight, stick.X));
    }

    /// <summary>
    /// The radial dead zone: inside it the stick rests; outside, the deflection is rescaled so that it grows from 0
    /// at the zone's edge to 1 at full travel, in the stick's own direction.
    /// </summary>
    public static System.Numerics.Vector2 WithDeadZone(XnaVector2 raw)
    {
        var v = new System.Numerics.Vector2(raw.X, raw.Y);
        float length = v.Length();
        if (length <= DeadZone || !float.IsFinite(length))
        {
            return System.Numerics.Vector2.Zero;
        }
        float scaled = Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return v / length * scaled;
    }

    private bool Past(string key, float along) => along > (_down.Contains(key) ? StickRelease : StickPress);

    private void Set(Runtime runtime, string key, ButtonState state) => Set(runtime, key, state == ButtonState.Pressed);

    private void Set(Runtime runtime, string key, bool down)
    {
        if (down && _down.Add(key))
        {
            runtime.Keys.Press(key);
        }
        else if (!down && _down.Remove(key))
        {
            runtime.Keys.Release(key);
        }
    }
}
