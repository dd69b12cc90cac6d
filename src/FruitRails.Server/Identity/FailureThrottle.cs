using System.Collections.Concurrent;
using FruitRails.Server.Configuration;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Identity;

/// <summary>
/// Counts failed token checks per id and per client address in a sliding window and locks a key that
/// reaches its limit. Per process: with several processes an attacker gets each process's allowance,
/// which a 256-bit token leaves harmless; the lock mainly stops noise.
/// </summary>
public sealed class FailureThrottle
{
    private const int SweepEvery = 1024;

    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly LockoutOptions _options;
    private int _recordsSinceSweep;

    public FailureThrottle(TimeProvider time, IOptions<LockoutOptions> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _time = time;
        _options = options.Value;
    }

    public static string IdKey(string userId) => "id:" + userId;

    public static string AddressKey(string address) => "ip:" + address;

    public bool IsLocked(string key)
    {
        return _windows.TryGetValue(key, out Window? window) && window.IsLocked(_time.GetUtcNow());
    }

    /// <summary>Records one failure; true when it locked the key.</summary>
    public bool RecordFailure(string key, int limit)
    {
        DateTimeOffset now = _time.GetUtcNow();
        if (Interlocked.Increment(ref _recordsSinceSweep) >= SweepEvery)
        {
            Interlocked.Exchange(ref _recordsSinceSweep, 0);
            Sweep(now);
        }
        Window window = _windows.GetOrAdd(key, _ => new Window());
        return window.Record(now, limit, _options.Window, _options.Duration);
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (KeyValuePair<string, Window> pair in _windows)
        {
            if (pair.Value.IsIdle(now, _options.Window))
            {
                _windows.TryRemove(pair);
            }
        }
    }

    private sealed class Window
    {
        private readonly Queue<DateTimeOffset> _failures = new();
        private DateTimeOffset _lockedUntil = DateTimeOffset.MinValue;

        public bool IsLocked(DateTimeOffset now)
        {
            lock (_failures)
            {
                return now < _lockedUntil;
            }
        }

        public bool IsIdle(DateTimeOffset now, TimeSpan span)
        {
            lock (_failures)
            {
                Trim(now, span);
                return _failures.Count == 0 && now >= _lockedUntil;
            }
        }

        public bool Record(DateTimeOffset now, int limit, TimeSpan span, TimeSpan lockFor)
        {
            lock (_failures)
            {
                if (now < _lockedUntil)
                {
                    return false;
                }
                Trim(now, span);
                _failures.Enqueue(now);
                if (_failures.Count < limit)
                {
                    return false;
                }
                _failures.Clear();
                _lockedUntil = now + lockFor;
                return true;
            }
        }

        private void Trim(DateTimeOffset now, TimeSpan span)
        {
            while (_failures.Count > 0 && now - _failures.Peek() >= span)
            {
                _failures.Dequeue();
            }
        }
    }
}
