using System.Data.Common;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace FruitRails.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode, readers pooled, writes group-committed by one writer,
/// the leaderboard also held in memory. One server process owns the file.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private static readonly string[] s_migrations =
    [
        """
        CREATE TABLE players (
            user_id TEXT NOT NULL PRIMARY KEY,
            token_hash BLOB NOT NULL,
            name TEXT NOT NULL,
            login_mode INTEGER NOT NULL,
            claimed_at INTEGER NOT NULL);
        CREATE TABLE snapshots (
            user_id TEXT NOT NULL PRIMARY KEY,
            snapshot TEXT NOT NULL,
            login_mode INTEGER NOT NULL,
            updated_at INTEGER NOT NULL);
        CREATE TABLE leaderboard (
            user_id TEXT NOT NULL PRIMARY KEY,
            name TEXT NOT NULL,
            score INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL);
        CREATE INDEX ix_leaderboard_rank ON leaderboard (score DESC, achieved_at, user_id);
        CREATE TABLE usage_reports (
            user_id TEXT NOT NULL,
            day TEXT NOT NULL,
            login_mode INTEGER NOT NULL,
            login_count INTEGER NOT NULL,
            level_count TEXT NOT NULL,
            level_score TEXT NOT NULL,
            last_login_time TEXT NOT NULL,
            received_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, day));
        """,
    ];

    private readonly string _connectionString;
    private readonly SqliteWriteQueue _writer;
    private readonly LeaderboardIndex _board = new();

    public SqliteGameStore(string connectionString, TimeProvider time)
        : base(time)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
        if (builder.Mode is SqliteOpenMode.ReadWriteCreate && !string.IsNullOrEmpty(builder.DataSource) && builder.DataSource != ":memory:")
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
        }
        _connectionString = builder.ToString();
        _writer = new SqliteWriteQueue(_connectionString);
    }

    protected override IReadOnlyList<string> Migrations => s_migrations;

    protected override string SizeQuery => "SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()";

    public override async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await GuardAsync(async () =>
        {
            await using var connection = new SqliteConnection(_connectionString);
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            await using SqliteCommand wal = connection.CreateCommand();
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            await wal.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            return 0;
        }).ConfigureAwait(false);
        await base.MigrateAsync(cancellationToken).ConfigureAwait(false);
        _board.Load(await GuardAsync(() => ReadBoardAsync(cancellationToken)).ConfigureAwait(false));
        SettleLoadedBoard(_board);
    }

    /// <summary>
    /// Every leaderboard row, read through SQLite's own statement API straight from its row buffers into the packed
    /// table: no strings and no list of rows for a board of a million.
    /// </summary>
    private async Task<LeaderboardTable> ReadBoardAsync(CancellationToken cancellationToken)
    {
        // a connection of its own with a small page cache: one pass over the table gains nothing from caching it,
        // and a pooled connection would keep its cache for the process's life
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Pooling = false }.ToString());
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        sqlite3 db = connection.Handle!;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(db, "PRAGMA cache_size = -256"), db);
        var table = new LeaderboardTable();
        int status = raw.sqlite3_prepare_v2(db, "SELECT user_id, name, score, achieved_at FROM leaderboard", out sqlite3_stmt statement);
        SqliteException.ThrowExceptionForRC(status, db);
        using (statement)
        {
            while ((status = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                if ((table.Count & 0xFFFF) == 0)
                {
                    cancellationToken.ThrowIfCancellationRequested();
                }
                // a TEXT column's blob is its UTF-8, valid until the next step
                table.Add(raw.sqlite3_column_blob(statement, 0), raw.sqlite3_column_blob(statement, 1),
                    raw.sqlite3_column_int64(statement, 2), raw.sqlite3_column_int64(statement, 3));
            }
            if (status != raw.SQLITE_DONE)
            {
                SqliteException.ThrowExceptionForRC(status, db);
            }
        }
        return table;
    }

    public override async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync().ConfigureAwait(false);
    }

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return connection;
    }

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, Action<T>? committed, CancellationToken cancellationToken)
    {
        return _writer.EnqueueAsync(write, committed, cancellationToken);
    }

    protected override void OnScoreCommitted(string userId, string name, long totalScore, long achievedAt)
    {
        _board.Apply(userId, name, totalScore, achievedAt);
    }

    /// <summary>Served from memory: this process is the file's only writer, and the index follows every commit in order.</summary>
    public override Task<LeaderboardView> GetLeaderboardAsync(string userId, int top, CancellationToken cancellationToken)
    {
        return Task.FromResult(_board.View(userId, top));
    }

    // BeginTransaction on SQLite is BEGIN IMMEDIATE: it already holds the file's write lock.
    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;
}
