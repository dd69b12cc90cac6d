/*
 * Supplies the PostgreSQL side of the SQL store: schema scripts, pooled connections, committed
 * writes and locks, with the leaderboard answered from memory. MigrateAsync has to finish before
 * the board is of use, because it brings the schema up to date and then starts the feeds that load
 * the boards. From then on _board is written from two sides, by OnScoreCommitted for this process
 * and by _feed for changes found in the database, and GetLeaderboardAsync reads it without a
 * query. Disposal runs the other way round, feeds first and the data source last.
 */
using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace FruitRails.Server.Storage;

/// <summary>
/// The shared store for several server processes: PostgreSQL through a pooled Npgsql data source. Each process
/// keeps the leaderboard in memory too, fed by its own commits at once and by everyone's through
/// <see cref="PostgresLeaderboardFeed"/>: counting ranks in SQL walks half the rank index per request.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    // Arbitrary constant naming this server's schema lock.
    private const long MigrationLockKey = 0x46525F5343484D41;

    /// <summary>
    /// The order matters: the third script's trigger calls leaderboard_mark_change, which the
    /// second creates. COLLATE "C" compares ids by their bytes, which matches the id tie-break in
    /// LeaderboardTable and gives the feed's "user_id &gt; $1" batches a fixed order. The channel
    /// names in pg_notify must equal those the feeds listen on. The triggers fire on insert and
    /// update only, so a deleted row is neither stamped nor announced and a catch-up does not see
    /// it go.
    /// </summary>
    private static readonly string[] s_migrations =
    [
        """
        CREATE TABLE players (
            user_id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
            token_hash BYTEA NOT NULL,
            name TEXT NOT NULL,
            login_mode INTEGER NOT NULL,
            claimed_at BIGINT NOT NULL);
        CREATE TABLE snapshots (
            user_id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
            snapshot TEXT NOT NULL,
            login_mode INTEGER NOT NULL,
            updated_at BIGINT NOT NULL);
        CREATE TABLE leaderboard (
            user_id TEXT COLLATE "C" NOT NULL PRIMARY KEY,
            name TEXT NOT NULL,
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL);
        CREATE INDEX ix_leaderboard_rank ON leaderboard (score DESC, achieved_at, user_id);
        CREATE TABLE usage_reports (
            user_id TEXT COLLATE "C" NOT NULL,
            day TEXT NOT NULL,
            login_mode INTEGER NOT NULL,
            login_count INTEGER NOT NULL,
            level_count TEXT NOT NULL,
            level_score TEXT NOT NULL,
            last_login_time TEXT NOT NULL,
            received_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, day));
        """,
        // Which transaction last changed each row (a feed reads the changes since the oldest one still running),
        // and a notification per writing statement.
        """
        ALTER TABLE leaderboard ADD COLUMN changed_xid xid8 NOT NULL DEFAULT pg_current_xact_id();
        CREATE INDEX ix_leaderboard_changed ON leaderboard (changed_xid);
        CREATE FUNCTION leaderboard_mark_change() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            NEW.changed_xid := pg_current_xact_id();
            RETURN NEW;
        END
        $$;
        CREATE TRIGGER leaderboard_mark_change BEFORE INSERT OR UPDATE ON leaderboard
            FOR EACH ROW EXECUTE FUNCTION leaderboard_mark_change();
        CREATE FUNCTION leaderboard_notify() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            PERFORM pg_notify('fruitrails_leaderboard', '');
            RETURN NULL;
        END
        $$;
        CREATE TRIGGER leaderboard_notify AFTER INSERT OR UPDATE ON leaderboard
            FOR EACH STATEMENT EXECUTE FUNCTION leaderboard_notify();
        """,
        // verification jobs (state 0 waiting, then ProofOutcome), each level's verified best, the daily run that
        // counts per id and day, and the verified boards, fed to every process like the leaderboard
        """
        CREATE TABLE replay_jobs (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            user_id TEXT COLLATE "C" NOT NULL,
            mode INTEGER NOT NULL,
            level_index INTEGER NOT NULL,
            day TEXT NOT NULL,
            replay BYTEA NOT NULL,
            received_at BIGINT NOT NULL,
            state INTEGER NOT NULL DEFAULT 0,
            lease_owner TEXT,
            lease_until BIGINT NOT NULL DEFAULT 0,
            attempts INTEGER NOT NULL DEFAULT 0,
            reason TEXT NOT NULL DEFAULT '',
            score BIGINT NOT NULL DEFAULT 0,
            finished_at BIGINT NOT NULL DEFAULT 0);
        CREATE INDEX ix_replay_jobs_waiting ON replay_jobs (seq) WHERE state = 0;
        CREATE INDEX ix_replay_jobs_waiting_id ON replay_jobs (user_id) WHERE state = 0;
        CREATE TABLE verified_levels (
            user_id TEXT COLLATE "C" NOT NULL,
            level_index INTEGER NOT NULL,
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL,
            job BIGINT NOT NULL,
            PRIMARY KEY (user_id, level_index));
        CREATE TABLE daily_entries (
            user_id TEXT COLLATE "C" NOT NULL,
            day TEXT NOT NULL,
            job BIGINT NOT NULL,
            PRIMARY KEY (user_id, day));
        CREATE TABLE verified_boards (
            board TEXT COLLATE "C" NOT NULL,
            user_id TEXT COLLATE "C" NOT NULL,
            name TEXT NOT NULL,
            score BIGINT NOT NULL,
            achieved_at BIGINT NOT NULL,
            changed_xid xid8 NOT NULL DEFAULT pg_current_xact_id(),
            PRIMARY KEY (board, user_id));
        CREATE INDEX ix_verified_boards_changed ON verified_boards (changed_xid);
        CREATE TRIGGER verified_boards_mark_change BEFORE INSERT OR UPDATE ON verified_boards
            FOR EACH ROW EXECUTE FUNCTION leaderboard_mark_change();
        CREATE FUNCTION verified_boards_notify() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            PERFORM pg_notify('fruitrails_verified', '');
            RETURN NULL;
        END
        $$;
        CREATE TRIGGER verified_boards_notify AFTER INSERT OR UPDATE ON verified_boards
            FOR EACH STATEMENT EXECUTE FUNCTION verified_boards_notify();
        """,
    ];

    /// <summary>
    /// Shared by WriteAsync, OpenConnectionAsync and both feeds, so it has to outlive the feeds'
    /// loops.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;
    private readonly LeaderboardIndex _board = new();
    private readonly PostgresLeaderboardFeed _feed;
    private readonly PostgresLeaderboardFeed _verifiedFeed;

    /// <summary>
    /// Opens no connection: creating the data source and the feeds only prepares them, and the
    /// first database work comes later. The feeds take the connection string besides the data
    /// source because LISTEN belongs to one session, so the listener keeps its own unpooled
    /// connection.
    /// </summary>
    public PostgresGameStore(string connectionString, TimeProvider time, ILogger? logger = null)
        : base(time)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
        _feed = new PostgresLeaderboardFeed(_dataSource, connectionString, _board, logger ?? NullLogger.Instance);
        _verifiedFeed = new PostgresLeaderboardFeed(_dataSource, connectionString, PostgresFeedTable.VerifiedBoards(Verified), logger ?? NullLogger.Instance);
    }

    protected override IReadOnlyList<string> Migrations => s_migrations;

    /// <summary>
    /// Counts the whole current database in bytes, indexes included, not just the tables created
    /// here.
    /// </summary>
    protected override string SizeQuery => "SELECT pg_database_size(current_database())";

    public override async Task MigrateAsync(CancellationToken cancellationToken)
    {
        // The feeds select from tables and the changed_xid column that the scripts create, so the
        // schema comes first.
        await base.MigrateAsync(cancellationToken).ConfigureAwait(false);
        await GuardAsync(async () =>
        {
            // Returns once the board is loaded and a first catch-up has run, not when the feed
            // ends. A feed already started returns at once and one that failed clears its started
            // flag, so after a failure of the second feed a repeated MigrateAsync starts just that
            // one.
            await _feed.StartAsync(cancellationToken).ConfigureAwait(false);
            await _verifiedFeed.StartAsync(cancellationToken).ConfigureAwait(false);
            return 0;
        }).ConfigureAwait(false);
        // Needs the filled board, so it stays after the feeds' start.
        SettleLoadedBoard(_board);
    }

    public override async ValueTask DisposeAsync()
    {
        // Cancels the feed's loops and waits for them to end. They open connections from
        // _dataSource, so disposing that first would pull it from under a running catch-up.
        await _feed.DisposeAsync().ConfigureAwait(false);
        await _verifiedFeed.DisposeAsync().ConfigureAwait(false);
        await _dataSource.DisposeAsync().ConfigureAwait(false);
    }

    protected override void OnScoreCommitted(string userId, string name, long totalScore, long achievedAt)
    {
        // read-your-writes in this process; the feed brings the same row again, which changes nothing
        _board.Apply(userId, name, totalScore, achievedAt);
    }

    /// <summary>Served from memory: this process's commits at once, other processes' within about a second.</summary>
    public override Task<LeaderboardView> GetLeaderboardAsync(string userId, int top, CancellationToken cancellationToken)
    {
        return Task.FromResult(_board.View(userId, top));
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        // Awaited rather than passed on, since a task of NpgsqlConnection does not convert to a
        // task of DbConnection. The caller owns the connection, and disposing it returns it to the
        // pool.
        return await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// If write throws, the commit and the committed callback are both skipped, and disposing the
    /// open transaction rolls it back. The token given here covers only the wait for a connection.
    /// </summary>
    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, Action<T>? committed, CancellationToken cancellationToken)
    {
        // Committed with synchronous_commit on: durable when this returns. Not cancellable once sent.
        await using NpgsqlConnection connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(CancellationToken.None).ConfigureAwait(false);
        T result = await write(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(CancellationToken.None).ConfigureAwait(false);
        // Runs only after the commit, so memory never shows a total that was rolled back. An
        // exception from the callback still reaches the caller although the data is already
        // stored.
        committed?.Invoke(result);
        return result;
    }

    /// <summary>
    /// Lets several processes take rows at the same time: if one transaction holds row 1, another
    /// asking for the first free row gets row 2 instead of waiting.
    /// </summary>
    protected override string TakeLockClause => "FOR UPDATE SKIP LOCKED";

    /// <summary>
    /// Held until the transaction ends, so writers for one player take turns across processes. Two
    /// ids with the same hash merely wait for each other. PostgreSQL keeps two-part keys apart from
    /// single bigint keys, so this cannot collide with the migration lock.
    /// </summary>
    protected override string LockPlayerStatement => "SELECT pg_advisory_xact_lock(hashtext('fruitrails-verified'), hashtext(@UserId))";

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        // A second server starting meanwhile waits here until this transaction commits or rolls
        // back, which releases the lock without a separate unlock.
        return connection.ExecuteAsync(Command("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLockKey }, transaction, cancellationToken));
    }
}
