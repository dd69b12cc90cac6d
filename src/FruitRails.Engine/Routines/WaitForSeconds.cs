using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>
/// Waits scaled seconds: stands still while the time scale is 0. The routine runner measures each yield from the
/// frame it happens in, so one instance may be yielded again and again, or by several routines.
/// </summary>
public sealed class WaitForSeconds(float seconds) : IYieldInstruction
{
    private double _start = double.NaN;

    public float Seconds { get; } = seconds;

    /// <summary>For waiting outside a routine runner: measures from the first poll.</summary>
    public bool KeepWaiting(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (double.IsNaN(_start))
        {
            _start = time.Time;
        }
        return !RoutineRunner.Reached(time.Time, _start + Seconds);
    }
}
