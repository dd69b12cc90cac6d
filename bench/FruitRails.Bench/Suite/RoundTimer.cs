using System.Diagnostics;

namespace FruitRails.Bench.Suite;

/// <summary>One round of a measurement: an action repeated, its time per call and the bytes it allocated.</summary>
internal static class RoundTimer
{
    /// <summary>Milliseconds per call over <paramref name="times"/> calls, and the bytes the round allocated on this thread.</summary>
    public static (double Ms, long Bytes) Time(Action action, int times)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < times; i++)
        {
            action();
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / times;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }
}
