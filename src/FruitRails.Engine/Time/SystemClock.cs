/*
 * Takes elapsed time from a monotonic stopwatch and calendar time from the system.
 */
using System.Diagnostics;

namespace FruitRails.Engine.Time;

/// <summary>The one place that reads the machine's clock.</summary>
public sealed class SystemClock : IClock
{
    /// <summary>
    /// Zero point of Seconds, set per instance.
    /// </summary>
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

#pragma warning disable RS0030 // the one clock type that wraps the wall clock
    /// <summary>
    /// Can jump when the system time is adjusted, unlike Seconds.
    /// </summary>
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
