/*
 * Serializes database writes from many callers onto one background loop that owns the connection.
 * EnqueueAsync wraps a delegate in a WriteItem, puts it on a bounded channel and awaits the item's
 * task. RunAsync drains waiting items into a batch, and CommitBatchAsync runs them in order,
 * commits, then settles each item. A fault of the batch as a whole fails its items and drops the
 * connection, which GetConnectionAsync reopens for the next batch. DisposeAsync closes the channel
 * first and lets the loop finish what is queued.
 */
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace FruitRails.Server.Storage;

/// <summary>
/// The one writer of a SQLite file: writes queued by concurrent requests are committed together in one
/// transaction (group commit), each inside its own savepoint so one failing write does not undo the others.
/// A write completes only after its batch has committed with synchronous=FULL.
/// </summary>
public sealed class SqliteWriteQueue : IAsyncDisposable
{
    /// <summary>
    /// Caps how many writes share one transaction: with 300 waiting, the first batch takes 256 and
    /// the other 44 go into the next.
    /// </summary>
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    /// <summary>
    /// At 10,000 queued items further writers wait for room instead of losing writes. SingleReader
    /// holds because RunAsync alone reads.
    /// </summary>
    private readonly Channel<WriteItem> _channel = Channel.CreateBounded<WriteItem>(new BoundedChannelOptions(10_000)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Task _loop;
    /// <summary>
    /// Used only by the loop while it runs and by DisposeAsync after the loop has ended, so it
    /// needs no lock. Null makes the next batch open a connection.
    /// </summary>
    private SqliteConnection? _connection;

    public SqliteWriteQueue(string connectionString)
    {
        _connectionString = connectionString;
        // Started last, because the loop reads the connection string and the channel.
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Queues a write; <paramref name="committed"/> runs on the writer right after the commit, in commit order.</summary>
    public async Task<T> EnqueueAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write, Action<T>? committed, CancellationToken cancellationToken)
    {
        var item = new WriteItem<T>(write, committed);
        try
        {
            // The token covers only the wait for room in the queue.
            await _channel.Writer.WriteAsync(item, cancellationToken).ConfigureAwait(false);
        }
        catch (ChannelClosedException e)
        {
            throw new StoreUnavailableException("The store is shutting down.", e);
        }
        // Not cancellable once queued: the caller must not be told "not done" about a write that may commit.
        return await item.Task.ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        // The connection may be disposed only once the loop, its user, has ended.
        await _loop.ConfigureAwait(false);
        if (_connection is not null)
        {
            await _connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task RunAsync()
    {
        var batch = new List<WriteItem>(MaxBatch);
        // Returns false only when the channel is completed and empty, so writes queued before
        // disposal still run.
        while (await _channel.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // Takes only what is already waiting, so a lone write is committed at once as a batch
            // of one.
            while (batch.Count < MaxBatch && _channel.Reader.TryRead(out WriteItem? item))
            {
                batch.Add(item);
            }
            try
            {
                await CommitBatchAsync(batch).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // The writer must outlive any fault; each caller is told through its own task.
            catch (Exception e)
#pragma warning restore CA1031
            {
                foreach (WriteItem item in batch)
                {
                    item.Fail(new StoreUnavailableException("The store could not commit the write.", e));
                }
                await ResetConnectionAsync().ConfigureAwait(false);
            }
            batch.Clear();
        }
    }

    private async Task CommitBatchAsync(List<WriteItem> batch)
    {
        SqliteTransaction? transaction = null;
        try
        {
            SqliteConnection connection = await GetConnectionAsync().ConfigureAwait(false);
            transaction = connection.BeginTransaction();
            for (int i = 0; i < batch.Count; i++)
            {
                // The index keeps names distinct within the transaction: w0, w1, w2.
                string savepoint = "w" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                transaction.Save(savepoint);
                try
                {
                    await batch[i].ExecuteAsync(connection, transaction).ConfigureAwait(false);
                    transaction.Release(savepoint);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // Rolling back to a savepoint undoes its changes but leaves it open, hence the
                    // release that follows.
                    transaction.Rollback(savepoint);
                    transaction.Release(savepoint);
                    batch[i].Fail(new StoreUnavailableException("The store refused the write.", e));
                }
            }
            transaction.Commit();
            // Runs over the whole batch, including writes that failed alone; those ignore the
            // call.
            foreach (WriteItem item in batch)
            {
                item.Succeed();
            }
        }
        catch (Exception e) when (SqlGameStore.IsStoreFault(e))
        {
            // Nothing of this batch is durable: fail every write and start the next batch on a fresh connection.
            foreach (WriteItem item in batch)
            {
                item.Fail(new StoreUnavailableException("The store could not commit the write.", e));
            }
            await ResetConnectionAsync().ConfigureAwait(false);
        }
        finally
        {
            // Rolls back whatever was not committed, also when the exception goes on to RunAsync.
            transaction?.Dispose();
        }
    }

    private async Task<SqliteConnection> GetConnectionAsync()
    {
        if (_connection is null)
        {
            var connection = new SqliteConnection(_connectionString);
            try
            {
                await connection.OpenAsync().ConfigureAwait(false);
                using SqliteCommand pragma = connection.CreateCommand();
                // Both settings belong to the connection, so each newly opened one needs them; the
                // timeout is in milliseconds.
                pragma.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000;";
                await pragma.ExecuteNonQueryAsync().ConfigureAwait(false);
            }
            catch
            {
                await connection.DisposeAsync().ConfigureAwait(false);
                throw;
            }
            _connection = connection;
        }
        return _connection;
    }

    private async Task ResetConnectionAsync()
    {
        if (_connection is not null)
        {
            await _connection.DisposeAsync().ConfigureAwait(false);
            _connection = null;
        }
    }

    /// <summary>
    /// The non-generic base lets one channel and one batch carry writes with different result
    /// types.
    /// </summary>
    private abstract class WriteItem
    {
        public abstract Task ExecuteAsync(DbConnection connection, DbTransaction transaction);

        public abstract void Succeed();

        public abstract void Fail(Exception error);
    }

    private sealed class WriteItem<T> : WriteItem
    {
        private readonly Func<DbConnection, DbTransaction, Task<T>> _write;
        private readonly Action<T>? _committed;
        /// <summary>
        /// Callers resume on other threads, so their code does not hold up the writer loop.
        /// </summary>
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        /// <summary>
        /// Keeps a write that was rolled back alone from being reported as done when the rest of
        /// its batch commits.
        /// </summary>
        private bool _failed;

        public WriteItem(Func<DbConnection, DbTransaction, Task<T>> write, Action<T>? committed)
        {
            _write = write;
            _committed = committed;
        }

        public Task<T> Task => _done.Task;

        public override async Task ExecuteAsync(DbConnection connection, DbTransaction transaction)
        {
            _result = await _write(connection, transaction).ConfigureAwait(false);
        }

        public override void Succeed()
        {
            if (!_failed)
            {
                // Runs before the result is set, so a resumed caller already sees its effects.
                _committed?.Invoke(_result!);
                _done.TrySetResult(_result!);
            }
        }

        public override void Fail(Exception error)
        {
            _failed = true;
            // The first outcome stands: a later batch failure does not replace a write's own
            // error.
            _done.TrySetException(error);
        }
    }
}
