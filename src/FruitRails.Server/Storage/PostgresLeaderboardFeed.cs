using System.Globalization;
using System.Threading.Channels;
using Npgsql;

namespace FruitRails.Server.Storage;

/// <summary>
/// Keeps one process's in-memory leaderboard in step with a PostgreSQL store that other processes write too.
/// Every leaderboard row carries the id of the transaction that last changed it; a catch-up reads the rows changed
/// by transactions at or after the oldest one still running at the previous catch-up, so a transaction that
/// commits late is read all the same, and rows read twice change nothing. A catch-up runs on each notification
/// from the score upsert, and at least every <see cref="PollInterval"/> in case notifications were lost.
/// </summary>
public sealed partial class PostgresLeaderboardFeed : IAsyncDisposable
{
    public const string Channel = "fruitrails_leaderboard";

    /// <summary>The listening connection's application name (operators see it in pg_stat_activity).</summary>
    public const string ListenerName = "fruitrails-leaderboard-listener";

    private const int LoadBatch = 50_000;

    private readonly NpgsqlDataSource _dataSource;
    private readonly string _listenConnectionString;
    private readonly LeaderboardIndex _board;
    private readonly ILogger _logger;
    private readonly Channel<bool> _wake = System.Threading.Channels.Channel.CreateBounded<bool>(
        new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private readonly CancellationTokenSource _stop = new();
    private Task _listening = Task.CompletedTask;
    private Task _polling = Task.CompletedTask;
    // the oldest transaction that may still commit changes not yet read
    private ulong _from;
    private int _started;

    public PostgresLeaderboardFeed(NpgsqlDataSource dataSource, string connectionString, LeaderboardIndex board, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(connectionString);
        _dataSource = dataSource;
        _listenConnectionString = new NpgsqlConnectionStringBuilder(connectionString)
        {
            ApplicationName = ListenerName,
            Pooling = false,
            KeepAlive = 5,
        }.ConnectionString;
        _board = board;
        _logger = logger;
    }

    public static TimeSpan PollInterval { get; } = TimeSpan.FromMilliseconds(400);

    /// <summary>Loads the whole board in batches, then keeps it in step until disposed.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            return;
        }
        // listening before the load starts: a change during the load wakes a catch-up after it
        NpgsqlConnection listener = await ListenAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            _from = await OldestRunningAsync(cancellationToken).ConfigureAwait(false);
            _board.Load(await LoadAllAsync(cancellationToken).ConfigureAwait(false));
            await CatchUpAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await listener.DisposeAsync().ConfigureAwait(false);
            Volatile.Write(ref _started, 0);
            throw;
        }
        _listening = Task.Run(() => ListenLoopAsync(listener));
        _polling = Task.Run(PollLoopAsync);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(_listening, _polling).ConfigureAwait(false);
        _stop.Dispose();
    }

    /// <summary>Reads every change committed since the last catch-up into the board.</summary>
    private async Task CatchUpAsync(CancellationToken cancellationToken)
    {
        await using NpgsqlConnection connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // one snapshot for both statements: its oldest running transaction bounds what this read may miss
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancellationToken).ConfigureAwait(false);
        ulong oldest;
        await using (var snapshot = new NpgsqlCommand("SELECT pg_snapshot_xmin(pg_current_snapshot())::text", connection, transaction))
        {
            oldest = ulong.Parse((string)(await snapshot.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!, CultureInfo.InvariantCulture);
        }
        await using (var changed = new NpgsqlCommand(
            "SELECT user_id, name, score, achieved_at FROM leaderboard WHERE changed_xid >= $1::text::xid8", connection, transaction))
        {
            changed.Parameters.Add(new NpgsqlParameter { Value = _from.ToString(CultureInfo.InvariantCulture) });
            await using NpgsqlDataReader reader = await changed.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                _board.Apply(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3));
            }
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        _from = Math.Max(_from, oldest);
    }

    private async Task<ulong> OldestRunningAsync(CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = _dataSource.CreateCommand("SELECT pg_snapshot_xmin(pg_current_snapshot())::text");
        return ulong.Parse((string)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Every row, in batches along the primary key so no statement holds a long snapshot, straight into the packed
    /// table (the strings of a row are garbage at the next).
    /// </summary>
    private async Task<LeaderboardTable> LoadAllAsync(CancellationToken cancellationToken)
    {
        var table = new LeaderboardTable();
        string after = string.Empty;
        while (true)
        {
            int read = 0;
            await using NpgsqlCommand command = _dataSource.CreateCommand(
                "SELECT user_id, name, score, achieved_at FROM leaderboard WHERE user_id > $1 ORDER BY user_id LIMIT $2");
            command.Parameters.Add(new NpgsqlParameter { Value = after });
            command.Parameters.Add(new NpgsqlParameter { Value = LoadBatch });
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                after = reader.GetString(0);
                table.Add(after, reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3));
                read++;
            }
            if (read < LoadBatch)
            {
                return table;
            }
        }
    }

    private async Task<NpgsqlConnection> ListenAsync(CancellationToken cancellationToken)
    {
        var connection = new NpgsqlConnection(_listenConnectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            connection.Notification += (_, _) => _wake.Writer.TryWrite(true);
            await using var listen = new NpgsqlCommand("LISTEN " + Channel, connection);
            await listen.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task ListenLoopAsync(NpgsqlConnection? connection)
    {
        CancellationToken stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                connection ??= await ListenAsync(stop).ConfigureAwait(false);
                await connection.WaitAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (SqlGameStore.IsStoreFault(e) || e is NpgsqlException)
            {
                LogListenerLost(e);
                if (connection is not null)
                {
                    await connection.DisposeAsync().ConfigureAwait(false);
                    connection = null;
                }
                // notifications sent meanwhile are lost: the poll covers them; retry the listener a little later
                _wake.Writer.TryWrite(true);
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(1), TimeProvider.System, stop).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
        if (connection is not null)
        {
            await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task PollLoopAsync()
    {
        CancellationToken stop = _stop.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
                timeout.CancelAfter(PollInterval);
                await _wake.Reader.ReadAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                // the poll interval passed without a notification
            }
            catch (OperationCanceledException)
            {
                break;
            }
            try
            {
                await CatchUpAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (SqlGameStore.IsStoreFault(e) || e is NpgsqlException)
            {
                LogCatchUpFailed(e);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Leaderboard listener lost; reconnecting (the poll keeps the board in step meanwhile)")]
    private partial void LogListenerLost(Exception error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Leaderboard catch-up failed; retrying at the next poll")]
    private partial void LogCatchUpFailed(Exception error);
}
