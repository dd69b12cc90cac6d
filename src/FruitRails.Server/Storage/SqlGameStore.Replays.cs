/*
 * Keeps a queue of replays in replay_jobs and turns the matched ones into verified board rows. A
 * job enters with state 0, is taken under a lease that its owner can renew or release, and is
 * finished with the outcome of its proof. A matched finish raises the boards in the same
 * transaction, and after the commit passes the result to Verified, which GetVerifiedBoard reads
 * without a query. Renew, release and finish act only while the caller's owner name is on the row,
 * so a worker whose job went to another owner changes nothing.
 */
using System.Data.Common;
using Dapper;
using FruitRails.Server.Verification;

namespace FruitRails.Server.Storage;

/// <summary>The verification jobs and verified boards, in SQL both providers speak.</summary>
public abstract partial class SqlGameStore
{
    /// <summary>The verified boards in memory, in step with the store's verified_boards table.</summary>
    protected VerifiedBoards Verified { get; } = new();

    /// <summary>What keeps two takers off one job: "FOR UPDATE SKIP LOCKED" where several processes share the store.</summary>
    protected virtual string TakeLockClause => string.Empty;

    /// <summary>
    /// A statement that holds one id's verified rows for the transaction ($UserId), where writers run side by side:
    /// two of its levels verified at once must not each sum the total without the other.
    /// </summary>
    protected virtual string LockPlayerStatement => string.Empty;

    /// <summary>
    /// Has three results: (seq, false) when queued, (null, true) when the id has used up its share,
    /// and (null, false) when the whole queue is full. With perIdLimit 3, an id with three jobs in
    /// state 0 is turned away before the insert is tried. Taking a job leaves its state at 0, so
    /// jobs being worked on count towards both limits.
    /// </summary>
    public Task<(long? Job, bool IdFull)> EnqueueReplayAsync(ReplayJob job, int queueLimit, int perIdLimit, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        long now = NowMicros();
        return GuardAsync(() => WriteAsync<(long?, bool)>(
            async (connection, transaction) =>
            {
                // one id's share of the queue: copies of one valid replay must not fill it for everyone
                if (await connection.ExecuteScalarAsync<long>(Command(
                    "SELECT COUNT(*) FROM replay_jobs WHERE state = 0 AND user_id = @UserId", new { job.UserId }, transaction, CancellationToken.None)).ConfigureAwait(false) >= perIdLimit)
                {
                    return (null, true);
                }
                // The queue limit is part of the insert itself: when the count has reached
                // queueLimit the SELECT yields no row, nothing is inserted, RETURNING gives
                // nothing and seq is null.
                long? seq = await connection.ExecuteScalarAsync<long?>(Command(
                    """
                    INSERT INTO replay_jobs (user_id, mode, level_index, day, replay, received_at)
                    SELECT @UserId, @mode, @LevelIndex, @Day, @Replay, @now
                    WHERE (SELECT COUNT(*) FROM replay_jobs WHERE state = 0) < @queueLimit
                    RETURNING seq
                    """,
                    new { job.UserId, mode = (int)job.Board, job.LevelIndex, job.Day, job.Replay, now, queueLimit }, transaction, CancellationToken.None)).ConfigureAwait(false);
                // Runs in the same transaction as the insert, so a daily entry cannot be committed
                // without its job. A null seq fails the pattern, so a refused replay does not use
                // up the id's entry for the day.
                if (seq is long accepted && job.Board == BoardType.Daily)
                {
                    // the first daily run an id sends for a day is the one that counts; later ones are practice
                    await connection.ExecuteAsync(Command(
                        "INSERT INTO daily_entries (user_id, day, job) VALUES (@UserId, @Day, @accepted) ON CONFLICT (user_id, day) DO NOTHING",
                        new { job.UserId, job.Day, accepted }, transaction, CancellationToken.None)).ConfigureAwait(false);
                }
                return (seq, false);
            },
            null,
            cancellationToken));
    }

    /// <summary>
    /// Hands out the job with the lowest seq whose lease has run out, or null when there is none.
    /// One UPDATE both picks and marks the row, and a job whose worker died becomes available again
    /// once lease_until has passed.
    /// </summary>
    public Task<ReplayJobLease?> TakeReplayJobAsync(string owner, TimeSpan lease, CancellationToken cancellationToken)
    {
        long now = NowMicros();
        // Lease ends are in microseconds like NowMicros, and a tick is 100 ns, hence the division
        // by 10: a 30 s lease is 300,000,000 ticks, or 30,000,000 microseconds.
        long until = now + (lease.Ticks / 10);
        return GuardAsync(() => WriteAsync(
            async (connection, transaction) =>
            {
                // RETURNING reads the row after the update, so Attempts already includes this
                // take. The aliases must match the property names of TakenRow, by which Dapper
                // fills it.
                TakenRow? row = await connection.QuerySingleOrDefaultAsync<TakenRow>(Command(
                    $"""
                    UPDATE replay_jobs SET lease_owner = @owner, lease_until = @until, attempts = attempts + 1
                    WHERE seq = (SELECT seq FROM replay_jobs WHERE state = 0 AND lease_until < @now ORDER BY seq LIMIT 1 {TakeLockClause})
                    RETURNING seq AS Job, user_id AS UserId, mode AS Mode, level_index AS LevelIndex, day AS Day, replay AS Replay, attempts AS Attempts
                    """,
                    new { owner, until, now }, transaction, CancellationToken.None)).ConfigureAwait(false);
                return row is null ? null : new ReplayJobLease(row.Job, row.UserId, (BoardType)row.Mode, (int)row.LevelIndex, row.Day, row.Replay, (int)row.Attempts);
            },
            null,
            cancellationToken));
    }

    /// <summary>
    /// Moves the lease end to a full lease from now, not from the old end. False means that the job
    /// is finished, gone or under another owner, so the caller no longer holds it. The old end is
    /// not checked: a lapsed lease can still be renewed as long as nobody else has taken the job.
    /// </summary>
    public Task<bool> RenewReplayJobAsync(long job, string owner, TimeSpan lease, CancellationToken cancellationToken)
    {
        long until = NowMicros() + (lease.Ticks / 10);
        return GuardAsync(() => WriteAsync(
            async (connection, transaction) => await connection.ExecuteAsync(Command(
                "UPDATE replay_jobs SET lease_until = @until WHERE seq = @job AND state = 0 AND lease_owner = @owner",
                new { job, owner, until }, transaction, CancellationToken.None)).ConfigureAwait(false) == 1,
            null,
            cancellationToken));
    }

    /// <summary>
    /// A lease end of 0 lies before any current time, so the job can be taken again at once instead
    /// of after the lease runs out. The attempt stays counted.
    /// </summary>
    public Task ReleaseReplayJobAsync(long job, string owner, CancellationToken cancellationToken)
    {
        return GuardAsync(() => WriteAsync(
            (connection, transaction) => connection.ExecuteAsync(Command(
                "UPDATE replay_jobs SET lease_until = 0 WHERE seq = @job AND state = 0 AND lease_owner = @owner",
                new { job, owner }, transaction, CancellationToken.None)),
            null,
            cancellationToken));
    }

    public Task ReleaseOrphanedLeasesAsync(CancellationToken cancellationToken)
    {
        // Where other processes share the store, a lease with time left may belong to a live
        // worker, and clearing it would hand the same job out twice. For the same reason this must
        // run before this process takes jobs of its own.
        if (!OwnsStoreAlone)
        {
            return Task.CompletedTask;
        }
        return GuardAsync(() => WriteAsync(
            (connection, transaction) => connection.ExecuteAsync(Command(
                "UPDATE replay_jobs SET lease_until = 0 WHERE state = 0 AND lease_until > 0", null, transaction, CancellationToken.None)),
            null,
            cancellationToken));
    }

    /// <summary>
    /// Ends a job and, for a matched proof, raises its boards in one transaction, so a job is not
    /// marked matched without its board rows. True means that this call ended the job; false means
    /// that it was already ended or belongs to another owner, and then no board changes.
    /// </summary>
    public Task<bool> FinishReplayJobAsync(ReplayJobLease job, string owner, ReplayProof proof, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentNullException.ThrowIfNull(proof);
        long now = NowMicros();
        // Taken once and used for both the database rows and the in-memory boards, so that the two
        // hold the same achievement time for this replay.
        long at = _clock.Next();
        return GuardAsync(async () => await WriteAsync<List<BoardRaise>?>(
            async (connection, transaction) =>
            {
                int ended = await connection.ExecuteAsync(Command(
                    """
                    UPDATE replay_jobs SET state = @state, reason = @Reason, score = @Score, finished_at = @now
                    WHERE seq = @Job AND state = 0 AND lease_owner = @owner
                    """,
                    new { state = (int)proof.Outcome, proof.Reason, proof.Score, now, job.Job, owner }, transaction, CancellationToken.None)).ConfigureAwait(false);
                // The null here and the empty list below differ: null makes the method return
                // false, while an empty list means that the job ended but raised no board, and
                // returns true.
                if (ended != 1)
                {
                    return null;
                }
                return proof.Outcome == ProofOutcome.Matched
                    ? await RaiseBoardsAsync(connection, transaction, job, proof.Score, at).ConfigureAwait(false)
                    : [];
            },
            raised =>
            {
                // Runs only after the commit, so memory does not show a score that was rolled
                // back. Apply receives this replay's candidate score, which may be lower than the
                // best already stored.
                foreach (BoardRaise raise in raised ?? [])
                {
                    Verified.Apply(raise.Board, job.UserId, raise.Name, raise.Score, at);
                }
            },
            cancellationToken).ConfigureAwait(false) is not null);
    }

    /// <summary>
    /// Answers from memory alone. The board names in use are BoardKey.Total, BoardKey.Endless and
    /// "daily:" followed by the day, as RaiseBoardsAsync writes them.
    /// </summary>
    public LeaderboardView GetVerifiedBoard(string board, string userId, int top) => Verified.View(board, userId, top);

    /// <summary>
    /// Counts the jobs in state 0, including those a worker holds at the moment.
    /// </summary>
    public Task<long> CountWaitingReplaysAsync(CancellationToken cancellationToken)
    {
        return ReadAsync(connection => connection.ExecuteScalarAsync<long>(Command(
            "SELECT COUNT(*) FROM replay_jobs WHERE state = 0", null, null, cancellationToken)), cancellationToken);
    }

    /// <summary>True where this process is the store's only user (SQLite): every lease at start is a dead one's.</summary>
    protected virtual bool OwnsStoreAlone => false;

    /// <summary>Every verified board row, for the in-memory boards.</summary>
    protected Task<List<(string Board, string UserId, string Name, long Score, long AchievedAt)>> ReadVerifiedBoardsAsync(CancellationToken cancellationToken)
    {
        // Dapper fills a value tuple by position, not by name, so the selected columns must keep
        // the order of the tuple's elements.
        return ReadAsync(async connection => (await connection.QueryAsync<(string, string, string, long, long)>(Command(
            "SELECT board, user_id, name, score, achieved_at FROM verified_boards", null, null, cancellationToken)).ConfigureAwait(false)).AsList(), cancellationToken);
    }

    /// <summary>The boards a matched replay raises: its level's best and so the total, the endless best, or its day's first run.</summary>
    private async Task<List<BoardRaise>> RaiseBoardsAsync(DbConnection connection, DbTransaction transaction, ReplayJobLease job, long score, long at)
    {
        var parameters = new { job.UserId, job.LevelIndex, job.Day, score, at, job.Job };
        // The lock has to come before the level upsert and the sum: a second transaction for the
        // same id then waits and sums the levels that the first has committed.
        if (LockPlayerStatement.Length > 0)
        {
            await connection.ExecuteAsync(Command(LockPlayerStatement, parameters, transaction, CancellationToken.None)).ConfigureAwait(false);
        }
        // Prefers the name last submitted with a score, then the one given when the id was
        // claimed, then an empty text.
        string name = await connection.ExecuteScalarAsync<string?>(Command(
            "SELECT COALESCE((SELECT name FROM leaderboard WHERE user_id = @UserId), (SELECT name FROM players WHERE user_id = @UserId), '')",
            parameters, transaction, CancellationToken.None)).ConfigureAwait(false) ?? string.Empty;
        (string Board, long Score)? raise = null;
        switch (job.Board)
        {
            case BoardType.LevelTotal:
                // Only a strictly higher score replaces the level's row, so an equal one keeps the
                // earlier time and job.
                await connection.ExecuteAsync(Command(
                    """
                    INSERT INTO verified_levels (user_id, level_index, score, achieved_at, job) VALUES (@UserId, @LevelIndex, @score, @at, @Job)
                    ON CONFLICT (user_id, level_index) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at, job = excluded.job
                    WHERE excluded.score > verified_levels.score
                    """,
                    parameters, transaction, CancellationToken.None)).ConfigureAwait(false);
                // Summed after the upsert, so it includes this replay where it improved its level.
                // With levels at 500 and 300, a new 450 on the first leaves the 500 and the total
                // stays 800; a 600 makes it 900.
                long total = await connection.ExecuteScalarAsync<long>(Command(
                    "SELECT COALESCE(SUM(score), 0) FROM verified_levels WHERE user_id = @UserId", parameters, transaction, CancellationToken.None)).ConfigureAwait(false);
                raise = (BoardKey.Total, total);
                break;
            case BoardType.Endless:
                raise = (BoardKey.Endless, score);
                break;
            case BoardType.Daily:
                long? first = await connection.ExecuteScalarAsync<long?>(Command(
                    "SELECT job FROM daily_entries WHERE user_id = @UserId AND day = @Day", parameters, transaction, CancellationToken.None)).ConfigureAwait(false);
                // The entry names the first job accepted for that day, whatever its proof turned
                // out to be. A later job fails this test even if the first did not match, and so
                // does a job with no entry, since null equals no job number.
                if (first == job.Job)
                {
                    raise = ("daily:" + job.Day, score);
                }
                break;
        }
        // No board was chosen, as for a later daily run, so nothing is written and the job still
        // counts as finished.
        if (raise is not (string board, long best))
        {
            return [];
        }
        // the same rule as the submitted board: the best score wins, among equals the earliest; the name is the latest
        await connection.ExecuteAsync(Command(
            """
            INSERT INTO verified_boards (board, user_id, name, score, achieved_at) VALUES (@board, @UserId, @name, @best, @at)
            ON CONFLICT (board, user_id) DO UPDATE SET
                name = excluded.name,
                achieved_at = CASE WHEN excluded.score > verified_boards.score THEN excluded.achieved_at ELSE verified_boards.achieved_at END,
                score = CASE WHEN excluded.score > verified_boards.score THEN excluded.score ELSE verified_boards.score END
            """,
            new { board, job.UserId, name, best, at }, transaction, CancellationToken.None)).ConfigureAwait(false);
        return [new BoardRaise(board, name, best)];
    }

    /// <summary>
    /// Carries what was written out of the transaction to the step after the commit, which updates
    /// the in-memory boards.
    /// </summary>
    private sealed record BoardRaise(string Board, string Name, long Score);

    /// <summary>
    /// Numbers are read as long and narrowed to the enum and int types only when the lease is
    /// built.
    /// </summary>
    private sealed class TakenRow
    {
        public long Job { get; set; }

        public string UserId { get; set; } = string.Empty;

        public long Mode { get; set; }

        public long LevelIndex { get; set; }

        public string Day { get; set; } = string.Empty;

        public byte[] Replay { get; set; } = [];

        public long Attempts { get; set; }
    }
}
