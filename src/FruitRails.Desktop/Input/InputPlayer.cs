/*
 * Walks a list of timed events with a cursor that only moves forward, and turns each event into a
 * call on the runtime, the script's own pad or the window host. Each Apply first lifts the
 * one-frame presses of the call before, then plays the events now due, then hands the pad's state
 * to the runtime. Pointer and key events reach the runtime at once, while pad events gather in the
 * ScriptPad until the end of the call. The event list must be in frame order, as InputScript.Parse
 * returns it.
 */
using System.Numerics;
using FruitRails.Engine;

namespace FruitRails.Desktop.Input;

/// <summary>Replays an input script into the runtime, frame by frame, before each step.</summary>
internal sealed class InputPlayer(IReadOnlyList<InputEvent> events)
{
    /// <summary>
    /// Keys that a Key event put down in the last Apply. A script ending in such an event is not
    /// Done until one more Apply has released them.
    /// </summary>
    private readonly List<string> _keysToRelease = [];
    private readonly List<string> _padToRelease = [];
    private readonly ScriptPad _pad = new();
    private int _next;

    /// <summary>Whether every event has been played.</summary>
    public bool Done => _next >= events.Count && _keysToRelease.Count == 0 && _padToRelease.Count == 0;

    /// <summary>Plays the events of <paramref name="frame"/> (1-based).</summary>
    public void Apply(int frame, Runtime runtime, IScriptHost host)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(host);
        // Releases come before this frame's events, so "key Space" on frames 5 and 6 gives down,
        // up, down instead of a second press with no release between.
        foreach (string key in _keysToRelease)
        {
            runtime.Keys.Release(key);
        }
        _keysToRelease.Clear();
        foreach (string button in _padToRelease)
        {
            _pad.Up(button);
        }
        _padToRelease.Clear();
        // Using <= rather than == also plays events whose frame number was passed over. The loop
        // stops at the first event still in the future, so one out of order would hold back those
        // behind it.
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            InputEvent e = events[_next++];
            switch (e.Action)
            {
                case InputAction.Press:
                    runtime.Pointer.Press(Screen(e, runtime));
                    break;
                case InputAction.Move:
                    runtime.Pointer.Move(Screen(e, runtime));
                    break;
                case InputAction.Release:
                    runtime.Pointer.Release(Screen(e, runtime));
                    break;
                case InputAction.Key:
                    runtime.Keys.Press(e.Argument!);
                    _keysToRelease.Add(e.Argument!);
                    break;
                case InputAction.KeyDown:
                    runtime.Keys.Press(e.Argument!);
                    break;
                case InputAction.KeyUp:
                    runtime.Keys.Release(e.Argument!);
                    break;
                case InputAction.Pad:
                    _pad.Down(e.Argument!);
                    _padToRelease.Add(e.Argument!);
                    break;
                case InputAction.PadDown:
                    _pad.Down(e.Argument!);
                    break;
                case InputAction.PadUp:
                    _pad.Up(e.Argument!);
                    break;
                case InputAction.Stick:
                    _pad.Stick(e.X, e.Y);
                    break;
                case InputAction.PadConnect:
                    _pad.Connect(true);
                    break;
                case InputAction.PadDisconnect:
                    _pad.Connect(false);
                    break;
                case InputAction.Scroll:
                    runtime.Pointer.Scroll(e.X);
                    break;
                case InputAction.Resize:
                    host.Resize((int)e.X, (int)e.Y);
                    break;
                case InputAction.Screenshot:
                    host.Screenshot(e.Argument!);
                    break;
                case InputAction.Layout:
                    host.Layout(e.Argument!);
                    break;
                case InputAction.Quit:
                    host.Quit();
                    break;
                case InputAction.Scene:
                    runtime.Scenes.LoadScene(e.Argument!);
                    break;
                case InputAction.Pref:
                    runtime.Preferences.SetInt(e.Argument!, (int)e.X);
                    break;
                case InputAction.Memory:
                    host.ReportMemory(e.Argument!);
                    break;
                default:
                    break;
            }
        }
        // Runs once after all events, so the mapper compares whole frames: a button put down and
        // up within one frame cancels out and the runtime sees no press.
        _pad.Apply(runtime);
    }

    /// <summary>
    /// World points go through the camera as it stands when the event is played, so the same script
    /// line can land on different pixels in different frames.
    /// </summary>
    private static Vector2 Screen(InputEvent e, Runtime runtime) =>
        e.World ? runtime.Camera.WorldToScreen(new Vector2(e.X, e.Y)) : new Vector2(e.X, e.Y);
}
