using FruitRails.Engine.Time;

namespace FruitRails.Engine.Routines;

/// <summary>Waits unscaled seconds: runs on while the time scale is 0. Reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IYieldInstruction
{
    private double _start = double.NaN;

    public float Seconds { get; } = seconds;

    /// <summary>For waiting outside a routine runner: measures from the first poll.</summary>
    public bool KeepWaiting(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (double.IsNaN(_start))
        {
            _start = time.UnscaledTime;
        }
        return !RoutineRunner.Reached(time.UnscaledTime, _start + Seconds);
    }
}
