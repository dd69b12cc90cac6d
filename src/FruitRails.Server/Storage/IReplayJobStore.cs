using FruitRails.Server.Verification;

namespace FruitRails.Server.Storage;

/// <summary>
/// Verification jobs and the verified boards. Jobs are leased, not deleted: a job whose holder stops renewing is
/// taken again, and its result is applied only by the holder of the current lease, once.
/// </summary>
public interface IReplayJobStore
{
    /// <summary>
    /// Queues a job unless <paramref name="queueLimit"/> jobs are already waiting, or <paramref name="perIdLimit"/> of
    /// the same id: its id, or null with which limit was reached.
    /// </summary>
    Task<(long? Job, bool IdFull)> EnqueueReplayAsync(ReplayJob job, int queueLimit, int perIdLimit, CancellationToken cancellationToken);

    /// <summary>Leases the oldest waiting job no one holds (or whose lease ran out); null when there is none.</summary>
    Task<ReplayJobLease?> TakeReplayJobAsync(string owner, TimeSpan lease, CancellationToken cancellationToken);

    /// <summary>Extends a lease; false when <paramref name="owner"/> no longer holds the job.</summary>
    Task<bool> RenewReplayJobAsync(long job, string owner, TimeSpan lease, CancellationToken cancellationToken);

    /// <summary>Gives a job back at once (a stopping worker), so another can take it without waiting for the lease.</summary>
    Task ReleaseReplayJobAsync(long job, string owner, CancellationToken cancellationToken);

    /// <summary>
    /// Ends a job with its proof and, for a match, raises the boards it feeds, in one transaction; false (nothing
    /// changed) when <paramref name="owner"/> no longer holds it.
    /// </summary>
    Task<bool> FinishReplayJobAsync(ReplayJobLease job, string owner, ReplayProof proof, CancellationToken cancellationToken);

    /// <summary>The requester's standing and the top rows of one verified board (see <see cref="BoardKey"/>).</summary>
    LeaderboardView GetVerifiedBoard(string board, string userId, int top);

    /// <summary>Jobs waiting; for the queue bound and the health page.</summary>
    Task<long> CountWaitingReplaysAsync(CancellationToken cancellationToken);

    /// <summary>Frees the leases of dead holders at start, where the store knows this process is its only user.</summary>
    Task ReleaseOrphanedLeasesAsync(CancellationToken cancellationToken);
}
