using System.Data.Common;
using Dapper;
using Npgsql;

namespace FruitRails.Server.Storage;

/// <summary>The shared store for several server processes: PostgreSQL through a pooled Npgsql data source.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    // Arbitrary constant naming this server's schema lock.
    private const long MigrationLockKey = 0x46525F5343484D41;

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
    ];

    private readonly NpgsqlDataSource _dataSource;

    public PostgresGameStore(string connectionString, TimeProvider time)
        : base(time)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    protected override IReadOnlyList<string> Migrations => s_migrations;

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    protected override async Task<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        return await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, Action<T>? committed, CancellationToken cancellationToken)
    {
        // Committed with synchronous_commit on: durable when this returns. Not cancellable once sent.
        await using NpgsqlConnection connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(CancellationToken.None).ConfigureAwait(false);
        T result = await write(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(CancellationToken.None).ConfigureAwait(false);
        committed?.Invoke(result);
        return result;
    }

    protected override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        return connection.ExecuteAsync(Command("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLockKey }, transaction, cancellationToken));
    }
}
