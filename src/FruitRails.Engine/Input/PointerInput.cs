using System.Numerics;

namespace FruitRails.Engine.Input;

/// <summary>The one pointer (mouse left button or a touch): press, hold and release with screen positions.</summary>
public sealed class PointerInput(DeviceTracker? devices = null)
{
    /// <summary>Screen position in pixels (y down).</summary>
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Went down during this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Went up during this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>Where it went down last.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Wheel steps this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    public void Move(Vector2 screen)
    {
        if (screen != Position)
        {
            devices?.Note(InputDevice.Mouse);
        }
        Position = screen;
    }

    public void Press(Vector2 screen)
    {
        devices?.Note(InputDevice.Mouse);
        Position = screen;
        PressPosition = screen;
        if (!IsDown)
        {
            Pressed = true;
        }
        IsDown = true;
    }

    public void Release(Vector2 screen)
    {
        Position = screen;
        if (IsDown)
        {
            Released = true;
        }
        IsDown = false;
    }

    public void Scroll(float steps) => Wheel += steps;

    internal void EndFrame()
    {
        Pressed = false;
        Released = false;
        Wheel = 0;
    }
}
