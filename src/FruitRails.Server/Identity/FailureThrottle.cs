using FruitRails.Server.Configuration;
using FruitRails.Server.Limits;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Identity;

/// <summary>
/// Counts failed token checks per id and per client address and locks a key that reaches its limit: a locked key's
/// further failed checks are refused outright. A check that presents the right token never asks the throttle, so the
/// real owner of an id, or anyone else behind the same address, is never locked out. Memory is bounded (oldest key
/// forgotten first) and refusals are logged as one summary line per interval instead of one line each.
/// </summary>
public sealed partial class FailureThrottle
{
    private readonly KeyedWindows _windows;
    private readonly TimeProvider _time;
    private readonly LockoutOptions _options;
    private readonly ILogger<FailureThrottle> _logger;
    private readonly Lock _summaryLock = new();
    private DateTimeOffset _summaryStart;
    private long _failed;
    private long _refused;
    private long _locked;

    public FailureThrottle(TimeProvider time, IOptions<LockoutOptions> options, ILogger<FailureThrottle> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        _time = time;
        _options = options.Value;
        _logger = logger;
        _windows = new KeyedWindows(_options.Capacity);
        _summaryStart = time.GetUtcNow();
    }

    /// <summary>Keys currently remembered; at most <see cref="LockoutOptions.Capacity"/>.</summary>
    public int Count => _windows.Count;

    public static string IdKey(string userId) => "id:" + userId;

    /// <summary>
    /// Counts one failed check of <paramref name="userId"/> from <paramref name="addressKey"/>. True when it is
    /// to be refused as locked out (the id or the address had reached its limit before).
    /// </summary>
    public bool Fail(string userId, string addressKey)
    {
        DateTimeOffset now = _time.GetUtcNow();
        string idKey = IdKey(userId);
        bool lockedOut = _windows.IsLocked(idKey, now) || _windows.IsLocked(addressKey, now);
        bool locking = false;
        if (!lockedOut)
        {
            locking |= _windows.RecordFailure(idKey, _options.FailuresPerId, _options.Window, _options.Duration, now);
            locking |= _windows.RecordFailure(addressKey, _options.FailuresPerAddress, _options.Window, _options.Duration, now);
        }
        Summarize(now, lockedOut, locking);
        return lockedOut;
    }

    private void Summarize(DateTimeOffset now, bool lockedOut, bool locking)
    {
        long failed, refused, locked;
        TimeSpan span;
        lock (_summaryLock)
        {
            _failed++;
            _refused += lockedOut ? 1 : 0;
            _locked += locking ? 1 : 0;
            span = now - _summaryStart;
            if (span < _options.LogInterval)
            {
                return;
            }
            (failed, refused, locked) = (_failed, _refused, _locked);
            (_failed, _refused, _locked, _summaryStart) = (0, 0, 0, now);
        }
        LogSummary(failed, span, refused, locked, _windows.Count);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Failed} failed token checks in the last {Span}: {Refused} refused as locked out, {Locked} keys newly locked, {Keys} keys remembered")]
    private partial void LogSummary(long failed, TimeSpan span, long refused, long locked, int keys);
}
