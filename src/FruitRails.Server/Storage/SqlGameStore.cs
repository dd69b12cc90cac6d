/*
 * Stores players, snapshots, scores and usage reports through Dapper, over connections that a
 * subclass opens. Reads go through ReadAsync, which opens a connection for each call; writes go
 * through the subclass's WriteAsync, which owns the transaction and runs a follow-up step after
 * the commit. Both are wrapped in GuardAsync, so database and network faults reach callers as
 * StoreUnavailableException. MigrateAsync must have run before the other operations, because it
 * creates the tables they use. Times are microseconds since the Unix epoch.
 */
using System.Data.Common;
using System.Net.Sockets;
using Dapper;

namespace FruitRails.Server.Storage;

/// <summary>
/// The store's SQL, shared by both providers: parameterised statements only, upserts in the syntax
/// SQLite and PostgreSQL both speak. Subclasses supply connections, the write path and the schema scripts.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// GetLeaderboardAsync repeats this order by hand in the query that counts the rows ahead of a
    /// player, and RankKey expresses it in memory; a change here must be made in those places too,
    /// or ranks stop agreeing with the list.
    /// </summary>
    private const string RankOrder = "score DESC, achieved_at, user_id";

    private readonly SubmissionClock _clock;
    private readonly TimeProvider _time;

    protected SqlGameStore(TimeProvider time)
    {
        _time = time;
        _clock = new SubmissionClock(time);
    }

    /// <summary>Schema scripts; element i brings the schema from version i to version i + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    protected abstract Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    /// <summary>A query answering the store's size in bytes.</summary>
    protected abstract string SizeQuery { get; }

    /// <summary>
    /// Runs a write and returns once it is committed durably; <paramref name="committed"/> then runs, in commit
    /// order where the provider can tell it. The write itself must not be cancelled.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, Action<T>? committed, CancellationToken cancellationToken);

    /// <summary>Called once a submitted score is committed.</summary>
    protected virtual void OnScoreCommitted(string userId, string name, long totalScore, long achievedAt)
    {
    }

    /// <summary>Called inside the migration transaction so that concurrent starters migrate one at a time.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    /// <summary>
    /// Brings the schema up to date in a single transaction: if a script fails, the transaction is
    /// disposed without a commit, and neither the scripts before it nor their version rows remain.
    /// </summary>
    public virtual async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await GuardAsync(async () =>
        {
            await using DbConnection connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using DbTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            // The lock comes before the version table is created or read. A second starter that
            // waited for it then sees the versions the first one committed and does not run the
            // same scripts again.
            await LockForMigrationAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
            await connection.ExecuteAsync(Command("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", null, transaction, cancellationToken)).ConfigureAwait(false);
            // Each applied script adds a row, so the highest number is the current version; an
            // empty table gives 0 and all scripts run.
            int current = await connection.ExecuteScalarAsync<int>(Command("SELECT COALESCE(MAX(version), 0) FROM schema_version", null, transaction, cancellationToken)).ConfigureAwait(false);
            // An older server must not work on a schema it does not know. The exception is thrown
            // inside GuardAsync, which counts InvalidOperationException as a store fault, so
            // callers receive it as the inner exception of a StoreUnavailableException.
            if (current > Migrations.Count)
            {
                throw new InvalidOperationException($"The store's schema version {current} is newer than this server ({Migrations.Count}).");
            }
            // The current version is also the index of the next script: at version 2 with four
            // scripts, elements 2 and 3 run and record versions 3 and 4. Scripts may therefore
            // only be appended, because inserting or reordering them would shift what the recorded
            // numbers mean.
            for (int version = current; version < Migrations.Count; version++)
            {
                await connection.ExecuteAsync(Command(Migrations[version], null, transaction, cancellationToken)).ConfigureAwait(false);
                await connection.ExecuteAsync(Command("INSERT INTO schema_version (version) VALUES (@version)", new { version = version + 1 }, transaction, cancellationToken)).ConfigureAwait(false);
            }
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            // GuardAsync needs a result type; the value is not used.
            return 0;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The first claim of an id wins. The insert affects one row for a new id and none for an
    /// existing one, so false means that the id is taken and its token hash and name were left as
    /// they are. Of two simultaneous claims, only one gets true.
    /// </summary>
    public Task<bool> TryClaimAsync(string userId, byte[] tokenHash, string name, int loginMode, CancellationToken cancellationToken)
    {
        long now = NowMicros();
        return GuardAsync(() => WriteAsync(
            async (connection, transaction) => await connection.ExecuteAsync(Command(
                """
                INSERT INTO players (user_id, token_hash, name, login_mode, claimed_at)
                VALUES (@userId, @tokenHash, @name, @loginMode, @now)
                ON CONFLICT (user_id) DO NOTHING
                """,
                new { userId, tokenHash, name, loginMode, now }, transaction, CancellationToken.None)).ConfigureAwait(false) == 1,
            null,
            cancellationToken));
    }

    /// <summary>
    /// Null when nobody has claimed the id.
    /// </summary>
    public Task<byte[]?> GetTokenHashAsync(string userId, CancellationToken cancellationToken)
    {
        return ReadAsync(connection => connection.QuerySingleOrDefaultAsync<byte[]?>(Command(
            "SELECT token_hash FROM players WHERE user_id = @userId", new { userId }, null, cancellationToken)), cancellationToken);
    }

    /// <summary>
    /// Keeps one snapshot per id: a later save replaces the text, login mode and time as a whole,
    /// with no comparison against what was stored.
    /// </summary>
    public Task SaveSnapshotAsync(string userId, string snapshot, int loginMode, CancellationToken cancellationToken)
    {
        long now = NowMicros();
        return GuardAsync(() => WriteAsync(
            (connection, transaction) => connection.ExecuteAsync(Command(
                """
                INSERT INTO snapshots (user_id, snapshot, login_mode, updated_at)
                VALUES (@userId, @snapshot, @loginMode, @now)
                ON CONFLICT (user_id) DO UPDATE SET
                    snapshot = excluded.snapshot, login_mode = excluded.login_mode, updated_at = excluded.updated_at
                """,
                new { userId, snapshot, loginMode, now }, transaction, CancellationToken.None)),
            null,
            cancellationToken));
    }

    /// <summary>
    /// Returns the text just as it was stored, or null when the id has no snapshot.
    /// </summary>
    public Task<string?> GetSnapshotAsync(string userId, CancellationToken cancellationToken)
    {
        return ReadAsync(connection => connection.QuerySingleOrDefaultAsync<string?>(Command(
            "SELECT snapshot FROM snapshots WHERE user_id = @userId", new { userId }, null, cancellationToken)), cancellationToken);
    }

    /// <summary>
    /// Keeps the best total per id, but takes the name from each submission. With 900 stored at
    /// time 50, a 900 at time 40 moves the time to 40, a 900 at time 60 changes only the name, and
    /// a 1000 replaces both score and time. The CASE expressions all read the row as it was before
    /// the update, so their order does not matter. OnScoreCommitted receives the submitted total,
    /// which may be below the stored best.
    /// </summary>
    public Task SubmitScoreAsync(string userId, string name, long totalScore, CancellationToken cancellationToken)
    {
        // Taken before the write is queued, so submissions may commit in another order than their
        // times; the upsert's test for an earlier time on equal scores covers that case.
        long at = _clock.Next();
        // The earliest submission of the best total keeps its time, so an equal total later ranks below it.
        return GuardAsync(() => WriteAsync(
            (connection, transaction) => connection.ExecuteAsync(Command(
                """
                INSERT INTO leaderboard (user_id, name, score, achieved_at)
                VALUES (@userId, @name, @totalScore, @at)
                ON CONFLICT (user_id) DO UPDATE SET
                    name = excluded.name,
                    achieved_at = CASE
                        WHEN excluded.score > leaderboard.score
                          OR (excluded.score = leaderboard.score AND excluded.achieved_at < leaderboard.achieved_at)
                        THEN excluded.achieved_at ELSE leaderboard.achieved_at END,
                    score = CASE WHEN excluded.score > leaderboard.score THEN excluded.score ELSE leaderboard.score END
                """,
                new { userId, name, totalScore, at }, transaction, CancellationToken.None)),
            _ => OnScoreCommitted(userId, name, totalScore, at),
            cancellationToken));
    }

    /// <summary>
    /// Returns the first rows of the board together with the requester's own score and rank,
    /// whether or not the requester is among those rows.
    /// </summary>
    public virtual Task<LeaderboardView> GetLeaderboardAsync(string userId, int top, CancellationToken cancellationToken)
    {
        return ReadAsync(async connection =>
        {
            var rows = (await connection.QueryAsync<LeaderboardRow>(Command(
                $"SELECT name AS Name, score AS TotalScore FROM leaderboard ORDER BY {RankOrder} LIMIT @top",
                new { top }, null, cancellationToken)).ConfigureAwait(false)).AsList();

            var own = await connection.QuerySingleOrDefaultAsync<OwnEntry>(Command(
                "SELECT score AS Score, achieved_at AS AchievedAt FROM leaderboard WHERE user_id = @userId",
                new { userId }, null, cancellationToken)).ConfigureAwait(false);
            // A player without a score gets score 0 and rank 0; real ranks start at 1.
            if (own is null)
            {
                return new LeaderboardView(0, 0, rows);
            }

            // Rank = rows ordered before the requester + 1; both counts are range scans of the rank index.
            long better = await connection.ExecuteScalarAsync<long>(Command(
                """
                SELECT (SELECT COUNT(*) FROM leaderboard WHERE score > @score)
                     + (SELECT COUNT(*) FROM leaderboard WHERE score = @score AND (achieved_at, user_id) < (@achievedAt, @userId))
                """,
                new { score = own.Score, achievedAt = own.AchievedAt, userId }, null, cancellationToken)).ConfigureAwait(false);
            // With three higher scores and one equal score reached earlier, better is 4 and the
            // rank is 5. The count is a long, so it is capped before the cast to keep a huge value
            // from wrapping to a negative rank.
            return new LeaderboardView(own.Score, (int)Math.Min(int.MaxValue, better + 1), rows);
        }, cancellationToken);
    }

    /// <summary>
    /// Keeps one row per id and day. A second report for the same day replaces the figures instead
    /// of adding to them: a login count of 3 followed by 5 is stored as 5.
    /// </summary>
    public Task SaveReportAsync(UsageReport report, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(report);
        long now = NowMicros();
        return GuardAsync(() => WriteAsync(
            (connection, transaction) => connection.ExecuteAsync(Command(
                """
                INSERT INTO usage_reports (user_id, day, login_mode, login_count, level_count, level_score, last_login_time, received_at)
                VALUES (@UserId, @Day, @LoginMode, @LoginCount, @LevelCount, @LevelScore, @LastLoginTime, @now)
                ON CONFLICT (user_id, day) DO UPDATE SET
                    login_mode = excluded.login_mode, login_count = excluded.login_count, level_count = excluded.level_count,
                    level_score = excluded.level_score, last_login_time = excluded.last_login_time, received_at = excluded.received_at
                """,
                new { report.UserId, report.Day, report.LoginMode, report.LoginCount, report.LevelCount, report.LevelScore, report.LastLoginTime, now },
                transaction, CancellationToken.None)),
            null,
            cancellationToken));
    }

    public Task<long> GetSizeBytesAsync(CancellationToken cancellationToken)
    {
        return ReadAsync(connection => connection.ExecuteScalarAsync<long>(Command(SizeQuery, null, null, cancellationToken)), cancellationToken);
    }

    /// <summary>
    /// Opens a connection and runs a trivial query, so a store that cannot be reached fails here
    /// with StoreUnavailableException like any other read.
    /// </summary>
    public Task PingAsync(CancellationToken cancellationToken)
    {
        return ReadAsync(connection => connection.ExecuteScalarAsync<int>(Command("SELECT 1", null, null, cancellationToken)), cancellationToken);
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Moves a large board just loaded into memory to the oldest generation at once, before requests come: otherwise
    /// the first collections under load copy it, a pause of tens of milliseconds each.
    /// </summary>
    protected static void SettleLoadedBoard(LeaderboardIndex board)
    {
        ArgumentNullException.ThrowIfNull(board);
        // Smaller boards skip the collection. It is blocking and stops the process while it runs,
        // so the method belongs in startup and not in the handling of a request.
        if (board.Count >= 10_000)
        {
            // aggressive: the rows read to build it are garbage now, and their memory goes back to the system
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>
    /// Reads pass the caller's token here, while writes pass CancellationToken.None and give the
    /// token to WriteAsync alone, because a write that has begun must not be cancelled halfway.
    /// </summary>
    protected static CommandDefinition Command(string sql, object? parameters, DbTransaction? transaction, CancellationToken cancellationToken)
    {
        return new CommandDefinition(sql, parameters, transaction, cancellationToken: cancellationToken);
    }

    /// <summary>
    /// Runs an operation and turns store faults into one exception type, with the cause kept
    /// inside. The operation is called within the try, so a fault thrown before its first await is
    /// translated as well. Cancellation and argument errors are not store faults and pass through
    /// unchanged.
    /// </summary>
    protected static async Task<T> GuardAsync<T>(Func<Task<T>> operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        try
        {
            return await operation().ConfigureAwait(false);
        }
        catch (Exception e) when (IsStoreFault(e))
        {
            throw new StoreUnavailableException("The store could not complete the operation.", e);
        }
    }

    internal static bool IsStoreFault(Exception e)
    {
        // SocketException needs its own entry because it derives from neither DbException nor
        // IOException. InvalidOperationException also covers its subclasses, such as
        // ObjectDisposedException.
        return e is DbException or IOException or TimeoutException or SocketException or InvalidOperationException;
    }

    /// <summary>
    /// The connection is disposed as soon as the read delegate completes, so a delegate must return
    /// finished values or lists, not a sequence that still reads from the connection.
    /// </summary>
    private Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken cancellationToken)
    {
        return GuardAsync(async () =>
        {
            await using DbConnection connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            return await read(connection).ConfigureAwait(false);
        });
    }

    /// <summary>
    /// A tick is 100 ns, so ten make a microsecond: one second after the epoch is 10,000,000 ticks
    /// and gives 1,000,000. The time comes from the injected provider, so a test can control it.
    /// </summary>
    private long NowMicros() => (_time.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks / 10;

    /// <summary>
    /// A class, so that a missing row comes back as null and can be told apart from a stored score
    /// of 0.
    /// </summary>
    private sealed class OwnEntry
    {
        public long Score { get; set; }

        public long AchievedAt { get; set; }
    }
}
