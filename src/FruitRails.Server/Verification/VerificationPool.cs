using FruitRails.Server.Configuration;
using FruitRails.Server.Storage;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Verification;

/// <summary>
/// The workers that verify queued replays, off the request path: each on a dedicated thread (the engine's runtime is
/// per thread), taking jobs from the store under a lease it renews while it plays, so jobs are shared by every server
/// process of the store and a job whose process died is taken again once its lease runs out.
/// </summary>
public sealed partial class VerificationPool : IHostedService, IDisposable
{
    private readonly IReplayJobStore? _store;
    private readonly IReplayChecker _checker;
    private readonly VerificationOptions _options;
    private readonly ILogger<VerificationPool> _logger;
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _owner = Environment.MachineName + ":" + Environment.ProcessId + ":" + Guid.NewGuid().ToString("N")[..8];
    private readonly List<Thread> _threads = [];
    private int _disposed;

    public VerificationPool(IGameStore store, IReplayChecker checker, IOptions<VerificationOptions> options, ILogger<VerificationPool> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        _store = store as IReplayJobStore;
        _checker = checker;
        _options = options.Value;
        _logger = logger;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (_store is null)
        {
            // a store without jobs (a test's stand-in) verifies nothing
            return;
        }
        await _store.ReleaseOrphanedLeasesAsync(cancellationToken).ConfigureAwait(false);
        for (int i = 0; i < _options.WorkerCount; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = "replay-verifier-" + i };
            _threads.Add(thread);
            thread.Start(_owner + ":" + i);
        }
        LogStarted(_threads.Count, _owner);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (Volatile.Read(ref _disposed) == 1)
        {
            return;
        }
        await _stop.CancelAsync().ConfigureAwait(false);
        foreach (Thread thread in _threads)
        {
            thread.Join(TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>Tells an idle worker that a job was queued.</summary>
    public void Wake()
    {
        if (_wake.CurrentCount < _threads.Count)
        {
            _wake.Release();
        }
    }

    public void Dispose()
    {
        // registered both as itself and as a hosted service: disposed twice
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        _stop.Cancel();
        _stop.Dispose();
        _wake.Dispose();
    }

    private void Work(object? state)
    {
        string owner = (string)state!;
        IReplayJobStore store = _store!;
        CancellationToken stop = _stop.Token;
        // the last job's result, still being written while the next job is taken: both go in one commit of the store
        Task? finishing = null;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // no job is taken before it can be verified at once: another process of the store may take it meanwhile
                _checker.WaitReady(stop);
                Task<ReplayJobLease?> taking = store.TakeReplayJobAsync(owner, _options.Lease, stop);
                Settle(ref finishing);
                ReplayJobLease? job = taking.GetAwaiter().GetResult();
                if (job is null)
                {
                    _wake.Wait(_options.Poll, stop);
                    continue;
                }
                finishing = Verify(store, job, owner, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (ObjectDisposedException) when (stop.IsCancellationRequested)
            {
                // the pool was disposed while this worker was between jobs
                break;
            }
            catch (VerifierLostException e)
            {
                // the verifier process could not be started; its supervisor tries again, ever later
                LogVerifierDown(e.Message);
                Rest(stop);
            }
            catch (StoreUnavailableException e)
            {
                // the job, if any, stays leased until its lease runs out and is taken again then
                LogStoreFault(e);
                Rest(stop);
            }
#pragma warning disable CA1031 // a fault on a worker's own thread would end the whole process: logged, and the worker goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                LogWorkerFault(e);
                Rest(stop);
            }
        }
        // a result already judged is written before the worker ends
        Settle(ref finishing);
    }

    /// <summary>
    /// Waits for the last job's result to be written. A fault there is logged and the worker goes on: the job stays
    /// leased until its lease runs out, and is verified again then.
    /// </summary>
    private void Settle(ref Task? finishing)
    {
        Task? written = finishing;
        finishing = null;
        try
        {
            written?.GetAwaiter().GetResult();
        }
        catch (StoreUnavailableException e)
        {
            LogStoreFault(e);
        }
#pragma warning disable CA1031 // as for any fault on the worker's own thread
        catch (Exception e)
#pragma warning restore CA1031
        {
            LogWorkerFault(e);
        }
    }

    /// <summary>Waits a poll interval after a fault, or less when stopping; a disposed pool ends the wait (and so the worker).</summary>
    private void Rest(CancellationToken stop)
    {
        try
        {
            stop.WaitHandle.WaitOne(_options.Poll);
        }
        catch (ObjectDisposedException)
        {
            // disposed: cancelled before, so the worker's loop ends
        }
    }

    /// <summary>Verifies a leased job; the writing of its result, under way (null when nothing is to be written).</summary>
    private Task? Verify(IReplayJobStore store, ReplayJobLease job, string owner, CancellationToken stop)
    {
        LogTaken(job.Job, owner, job.Attempts);
        using var held = CancellationTokenSource.CreateLinkedTokenSource(stop);
        TimeSpan beat = _options.Lease / 3;
        ReplayProof proof;
        using (var heartbeat = new Timer(_ => _ = RenewAsync(store, job.Job, owner, held), null, beat, beat))
        {
            try
            {
                proof = job.Attempts > _options.MaxAttempts
                    ? ReplayProof.Refused($"verification did not finish in {_options.MaxAttempts} attempts")
                    : _checker.Verify(job.Replay, held.Token);
            }
            catch (OperationCanceledException) when (held.IsCancellationRequested)
            {
                if (stop.IsCancellationRequested)
                {
                    // stopping: hand the job back so another process takes it without waiting for the lease
                    store.ReleaseReplayJobAsync(job.Job, owner, CancellationToken.None).GetAwaiter().GetResult();
                }
                return null;
            }
            catch (VerifierLostException e)
            {
                // not judged: the job goes back to the queue at once, and its bounded takes end a replay that kills every verifier
                LogVerifierLost(job.Job, owner, job.Attempts, e.Message);
                store.ReleaseReplayJobAsync(job.Job, owner, CancellationToken.None).GetAwaiter().GetResult();
                return null;
            }
#pragma warning disable CA1031 // a replay that breaks the verifier is refused, never retried for ever
            catch (Exception e)
#pragma warning restore CA1031
            {
                LogVerifierFault(e, job.Job);
                proof = ReplayProof.Refused("the verifier failed on this replay: " + e.GetType().Name);
            }
        }
        return FinishAsync(store, job, owner, proof);
    }

    private async Task FinishAsync(IReplayJobStore store, ReplayJobLease job, string owner, ReplayProof proof)
    {
        if (await store.FinishReplayJobAsync(job, owner, proof, CancellationToken.None).ConfigureAwait(false))
        {
            LogFinished(job.Job, proof.Outcome, owner, proof.Score, proof.Reason);
        }
        else
        {
            LogLeaseLost(job.Job, owner);
        }
    }

    private async Task RenewAsync(IReplayJobStore store, long job, string owner, CancellationTokenSource held)
    {
        try
        {
            if (!await store.RenewReplayJobAsync(job, owner, _options.Lease, CancellationToken.None).ConfigureAwait(false))
            {
                await held.CancelAsync().ConfigureAwait(false);
            }
        }
        catch (StoreUnavailableException e)
        {
            // the next beat tries again; the lease is three beats long
            LogStoreFault(e);
        }
        catch (ObjectDisposedException)
        {
            // the verification ended meanwhile
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Count} replay verifiers started as {Owner}")]
    private partial void LogStarted(int count, string owner);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Replay job {Job} taken by {Owner}, attempt {Attempt}")]
    private partial void LogTaken(long job, string owner, int attempt);

    [LoggerMessage(Level = LogLevel.Information, Message = "Replay job {Job} {Outcome} by {Owner}: score {Score}, {Reason}")]
    private partial void LogFinished(long job, ProofOutcome outcome, string owner, long score, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Replay job {Job}: {Owner} lost its lease; another worker has it")]
    private partial void LogLeaseLost(long job, string owner);

    [LoggerMessage(Level = LogLevel.Error, Message = "Replay job {Job}: the verifier failed")]
    private partial void LogVerifierFault(Exception error, long job);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Replay job {Job}: {Owner} lost its verifier on attempt {Attempt} ({Why}); the job is queued again")]
    private partial void LogVerifierLost(long job, string owner, int attempt, string why);

    [LoggerMessage(Level = LogLevel.Error, Message = "Replay verification: no verifier ({Why}); retrying")]
    private partial void LogVerifierDown(string why);

    [LoggerMessage(Level = LogLevel.Error, Message = "Replay verification: a worker failed; it goes on")]
    private partial void LogWorkerFault(Exception error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Replay verification: the store is unavailable; retrying")]
    private partial void LogStoreFault(Exception error);
}
