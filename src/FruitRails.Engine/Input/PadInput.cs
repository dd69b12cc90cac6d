using System.Numerics;

namespace FruitRails.Engine.Input;

/// <summary>
/// The game controller as the game sees it: whether one is connected (and whether that changed this frame), the left
/// stick after its dead zone, and the rumble the game asks for. Its buttons arrive as keys named "Pad…" (<see cref="PadButtons"/>).
/// </summary>
public sealed class PadInput(DeviceTracker? devices = null)
{
    private Rumble? _rumble;

    public bool Connected { get; private set; }

    /// <summary>A controller came in during this frame.</summary>
    public bool JustConnected { get; private set; }

    /// <summary>The controller went away during this frame.</summary>
    public bool JustDisconnected { get; private set; }

    /// <summary>Left stick, each axis in [−1, 1], y up; zero inside the dead zone.</summary>
    public Vector2 LeftStick { get; private set; }

    public void SetConnected(bool connected)
    {
        if (connected == Connected)
        {
            return;
        }
        Connected = connected;
        JustConnected |= connected;
        JustDisconnected |= !connected;
        if (!connected)
        {
            LeftStick = Vector2.Zero;
        }
    }

    public void SetStick(Vector2 stick)
    {
        LeftStick = stick;
        if (stick != Vector2.Zero)
        {
            devices?.Note(InputDevice.Controller);
        }
    }

    /// <summary>Asks the controller to rumble: motor strengths in [0, 1] for <paramref name="seconds"/>.</summary>
    public void RequestRumble(float low, float high, float seconds) =>
        _rumble = new Rumble(Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), Math.Max(0f, seconds));

    /// <summary>Hands the rumble asked for last (a newer one replaces an older) to the host, and forgets it.</summary>
    public Rumble? TakeRumble()
    {
        Rumble? last = _rumble;
        _rumble = null;
        return last;
    }

    internal void EndFrame()
    {
        JustConnected = false;
        JustDisconnected = false;
    }

    /// <summary>One rumble: low- and high-frequency motor strength and how long it lasts.</summary>
    public readonly record struct Rumble(float Low, float High, float Seconds);
}
