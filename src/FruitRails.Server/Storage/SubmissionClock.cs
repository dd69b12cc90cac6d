/*
 * Issues timestamps without a lock: a caller that loses the compare-and-swap retries from the
 * newer value.
 */
namespace FruitRails.Server.Storage;

/// <summary>Microseconds since 1970 UTC, strictly increasing within the process so ties keep submission order.</summary>
public sealed class SubmissionClock
{
    private readonly TimeProvider _time;
    private long _last;

    public SubmissionClock(TimeProvider time)
    {
        _time = time;
    }

    public long Next()
    {
        // A tick is 100 ns, so ten make a microsecond.
        long now = (_time.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10;
        while (true)
        {
            long last = Interlocked.Read(ref _last);
            // With last at 1000 and the clock at 990, next is 1001.
            long next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref _last, next, last) == last)
            {
                return next;
            }
        }
    }
}
