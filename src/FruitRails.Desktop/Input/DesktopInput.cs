using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace FruitRails.Desktop.Input;

/// <summary>
/// Live input into the runtime: the left mouse button and SDL touches are the one pointer (in back-buffer pixels,
/// so high-DPI windows map right), the wheel scrolls, keys go by their engine names, and the right and middle
/// buttons arrive as the keys "MouseRight" and "MouseMiddle" (a shot can be bound to them).
/// </summary>
internal sealed class DesktopInput
{
    private MouseState _lastMouse;
    private KeyboardState _lastKeys;
    private int? _touchId;
    private bool _first = true;

    /// <summary>Keys that went down this frame (the window reacts to F11, F12 and Alt+Enter itself).</summary>
    public List<Keys> PressedThisFrame { get; } = [];

    public void Update(Runtime runtime, float toBufferX, float toBufferY, bool active)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        PressedThisFrame.Clear();
        MouseState mouse = Mouse.GetState();
        KeyboardState keys = Keyboard.GetState();
        if (_first)
        {
            _lastMouse = mouse;
            _lastKeys = keys;
            _first = false;
        }
        Vector2 at = new(mouse.X * toBufferX, mouse.Y * toBufferY);
        if (mouse.Position != _lastMouse.Position && _touchId is null)
        {
            runtime.Pointer.Move(at);
        }
        if (active && mouse.LeftButton == ButtonState.Pressed && _lastMouse.LeftButton == ButtonState.Released && _touchId is null)
        {
            runtime.Pointer.Press(at);
        }
        else if (mouse.LeftButton == ButtonState.Released && _lastMouse.LeftButton == ButtonState.Pressed && _touchId is null)
        {
            runtime.Pointer.Release(at);
        }
        ForwardButton(runtime, mouse.RightButton, _lastMouse.RightButton, KeyInput.MouseRight, active);
        ForwardButton(runtime, mouse.MiddleButton, _lastMouse.MiddleButton, KeyInput.MouseMiddle, active);
        int wheel = mouse.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0)
        {
            runtime.Pointer.Scroll(wheel / 120f);
        }
        UpdateTouch(runtime, toBufferX, toBufferY);
        foreach ((Keys key, string name) in KeyNames.All)
        {
            bool down = keys.IsKeyDown(key);
            bool was = _lastKeys.IsKeyDown(key);
            if (down && !was)
            {
                PressedThisFrame.Add(key);
                runtime.Keys.Press(name);
            }
            else if (!down && was)
            {
                runtime.Keys.Release(name);
            }
        }
        _lastMouse = mouse;
        _lastKeys = keys;
    }

    private static void ForwardButton(Runtime runtime, ButtonState now, ButtonState before, string name, bool active)
    {
        if (active && now == ButtonState.Pressed && before == ButtonState.Released)
        {
            runtime.Keys.Press(name);
        }
        else if (now == ButtonState.Released && before == ButtonState.Pressed)
        {
            runtime.Keys.Release(name);
        }
    }

    public static bool AltDown()
    {
        KeyboardState k = Keyboard.GetState();
        return k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
    }

    private void UpdateTouch(Runtime runtime, float toBufferX, float toBufferY)
    {
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            return; // no touch panel on this platform
        }
        foreach (TouchLocation t in touches)
        {
            // the first finger down is the pointer until it lifts; others are ignored
            if (_touchId is not null && t.Id != _touchId)
            {
                continue;
            }
            var at = new Vector2(t.Position.X * toBufferX, t.Position.Y * toBufferY);
            switch (t.State)
            {
                case TouchLocationState.Pressed when _touchId is null:
                    _touchId = t.Id;
                    runtime.Pointer.Press(at);
                    break;
                case TouchLocationState.Moved:
                    runtime.Pointer.Move(at);
                    break;
                case TouchLocationState.Released:
                    runtime.Pointer.Release(at);
                    _touchId = null;
                    break;
                default:
                    break;
            }
        }
    }
}
