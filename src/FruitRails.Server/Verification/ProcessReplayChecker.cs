using System.Diagnostics;
using FruitRails.Server.Configuration;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Verification;

/// <summary>
/// Verifies in a verifier process of its own (<see cref="VerifierChild"/>) that it starts, supervises and restarts;
/// headers are read here. When the process dies or hangs mid-verification, every replay it was playing may be the
/// cause: each is played once more alone in a new process, and only a replay that ends that one too is handed back
/// to the pool (<see cref="VerifierLostException"/>), where its job's bounded takes end it.
/// </summary>
public sealed partial class ProcessReplayChecker : IReplayChecker, IDisposable
{
    private static readonly TimeSpan s_firstRestartDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_longestRestartDelay = TimeSpan.FromSeconds(30);

    /// <summary>A start and warm-up may take this long even when a verification may not (a loaded machine).</summary>
    private static readonly TimeSpan s_shortestWarmUpLimit = TimeSpan.FromMinutes(2);

    private readonly ShippedReplayChecker _headers;
    private readonly ProcessStartInfo _start;
    private readonly TimeSpan _timeout;
    private readonly ILogger<ProcessReplayChecker> _logger;
    private readonly object _gate = new();
    // verifications take it shared; a replay played again after a lost process takes it alone
    private readonly ReaderWriterLockSlim _alone = new(LockRecursionPolicy.NoRecursion);
    // the digests of the last verifier process that warmed up (a new one reads the level file anew)
    private volatile HashSet<string>? _levels;
    private VerifierProcess? _process;
    private int _failedStarts;
    private long _nextStart;
    private bool _disposed;

    public ProcessReplayChecker(ShippedReplayChecker headers, ProcessStartInfo start, TimeSpan timeout, ILogger<ProcessReplayChecker> logger)
    {
        _headers = headers;
        _start = start;
        _timeout = timeout;
        _logger = logger;
    }

    /// <summary>The verifier process serving now (the tests kill it), or null before the first or between two.</summary>
    public int? ProcessId
    {
        get
        {
            lock (_gate)
            {
                return _process is { HasEnded: false } process ? process.ProcessId : null;
            }
        }
    }

    public bool IsReady
    {
        get
        {
            lock (_gate)
            {
                return _process is { IsReady: true };
            }
        }
    }

    /// <summary>The checker the settings ask for: in a verifier process, or inline when so set or when this host cannot start one (logged).</summary>
    public static IReplayChecker Create(IOptions<VerificationOptions> options, ILoggerFactory loggers)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(loggers);
        VerificationOptions settings = options.Value;
        var shipped = new ShippedReplayChecker(options);
        if (settings.Isolation != VerificationOptions.ProcessIsolation)
        {
            return shipped;
        }
        string assets = string.IsNullOrEmpty(settings.StreamingAssets) ? Path.Combine(AppContext.BaseDirectory, "StreamingAssets") : settings.StreamingAssets;
        ILogger<ProcessReplayChecker> logger = loggers.CreateLogger<ProcessReplayChecker>();
        if (VerifierLaunch.StartInfo(settings.WorkerCount, assets, out string? why) is not { } start)
        {
            LogInline(logger, why!);
            return shipped;
        }
        return new ProcessReplayChecker(shipped, start, settings.Timeout, logger);
    }

    /// <summary>
    /// Reads the header here, against the level digests the verifier process reported (so this process does not load
    /// the level file); before the first verifier has warmed up, against the level file read here, so that a replay
    /// is still answered at once.
    /// </summary>
    public ReplayTicket Inspect(byte[] replay) =>
        _levels is { } levels ? ShippedReplayChecker.Inspect(replay, levels.Contains) : _headers.Inspect(replay);

    public ReplayProof Verify(byte[] replay, CancellationToken cancellationToken)
    {
        try
        {
            Enter(shared: true, cancellationToken);
            try
            {
                return Serving(cancellationToken).Verify(replay, _timeout, cancellationToken);
            }
            finally
            {
                _alone.ExitReadLock();
            }
        }
        catch (VerifierLostException e)
        {
            LogPlayAgainAlone(e.Message);
        }
        Enter(shared: false, cancellationToken);
        try
        {
            return Serving(cancellationToken).Verify(replay, _timeout, cancellationToken);
        }
        finally
        {
            _alone.ExitWriteLock();
        }
    }

    public void WaitReady(CancellationToken cancellationToken) => Serving(cancellationToken);

    public void Dispose()
    {
        VerifierProcess? process;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            process = _process;
            _process = null;
        }
        process?.Dispose();
    }

    /// <summary>The warm verifier process, started (again) first when there is none; throws <see cref="VerifierLostException"/> when its start fails.</summary>
    private VerifierProcess Serving(CancellationToken cancellationToken)
    {
        while (true)
        {
            VerifierProcess? process = null;
            VerifierProcess? ended = null;
            bool started = false;
            TimeSpan wait = TimeSpan.Zero;
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                if (_process is { HasEnded: false })
                {
                    process = _process;
                }
                else if (Stopwatch.GetTimestamp() < _nextStart)
                {
                    wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), _nextStart);
                }
                else
                {
                    ended = _process;
                    _process = process = VerifierProcess.Start(_start, _logger);
                    started = true;
                    LogStarting(process.ProcessId);
                }
            }
            ended?.Dispose();
            if (process is null)
            {
                cancellationToken.WaitHandle.WaitOne(wait);
                cancellationToken.ThrowIfCancellationRequested();
                continue;
            }
            if (process.IsReady)
            {
                return process;
            }
            try
            {
                string[] lines = process.WaitReady(_timeout > s_shortestWarmUpLimit ? _timeout : s_shortestWarmUpLimit, cancellationToken).Split('\n');
                if (started)
                {
                    lock (_gate)
                    {
                        _failedStarts = 0;
                    }
                    _levels = [.. lines[1..]];
                    LogReady(process.ProcessId, lines[0]);
                }
                return process;
            }
            catch (VerifierLostException) when (started)
            {
                lock (_gate)
                {
                    // a process that cannot start is not started again at once, but ever later
                    _failedStarts++;
                    double delay = Math.Min(s_longestRestartDelay.TotalSeconds, s_firstRestartDelay.TotalSeconds * Math.Pow(2, _failedStarts - 1));
                    _nextStart = Stopwatch.GetTimestamp() + (long)(delay * Stopwatch.Frequency);
                }
                throw;
            }
        }
    }

    private void Enter(bool shared, CancellationToken cancellationToken)
    {
        while (!(shared ? _alone.TryEnterReadLock(100) : _alone.TryEnterWriteLock(100)))
        {
            cancellationToken.ThrowIfCancellationRequested();
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Replay verification stays in this process: {Why}")]
    private static partial void LogInline(ILogger logger, string why);

    [LoggerMessage(Level = LogLevel.Information, Message = "Replay verifier process {Pid} starting")]
    private partial void LogStarting(int pid);

    [LoggerMessage(Level = LogLevel.Information, Message = "Replay verifier process {Pid} ready: {Report}")]
    private partial void LogReady(int pid, string report);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Replay verification: {Why}; the replay is played again alone")]
    private partial void LogPlayAgainAlone(string why);
}
