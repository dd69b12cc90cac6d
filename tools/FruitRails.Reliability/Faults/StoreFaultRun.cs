/*
 * Stages one store fault against a server hosted in this process and checks that writes answered
 * as done survive it. RunAsync prepares the store and a pair of actions that take it away and give
 * it back; LoadAsync runs the server and the workers through the three phases; CheckAsync reads
 * the tables directly after the server has stopped. Workers share per-user marks of what was sent
 * and what was answered as done, and a stored value must lie between the two. Broken expectations
 * are queued as failures and end up in the FaultReport.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;
using FruitRails.Server.Hosting;
using FruitRails.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace FruitRails.Reliability.Faults;

/// <summary>
/// Runs the server on a store, keeps a load of score submissions, snapshot uploads and leaderboard reads going, takes
/// the store away and gives it back. Every answer must be JSON with an errCode; while the store is away writes answer
/// 503; nothing answered as done may be missing afterwards; the server must serve again by itself.
/// </summary>
public sealed class StoreFaultRun
{
    private const int Users = 16;
    private const int Clients = 8;

    private readonly StoreFault _fault;
    /// <summary>
    /// The sent counters rise before a request leaves and the done marks only after an OK reply, so
    /// done never exceeds sent. A write whose answer was lost may lie anywhere between them.
    /// </summary>
    private readonly long[] _scoreSent = new long[Users];
    private readonly long[] _scoreDone = new long[Users];
    private readonly long[] _snapshotSent = new long[Users];
    private readonly long[] _snapshotDone = new long[Users];
    private readonly ConcurrentDictionary<string, int> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _failures = new();
    private readonly ConcurrentBag<string> _claimsDone = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Index into s_phases. LoadAsync alone writes it while the workers read it, hence volatile.
    /// </summary>
    private volatile int _phase;
    /// <summary>
    /// Ticks of _clock, as is _recoveredAt; long.MaxValue means that the moment has not come yet.
    /// </summary>
    private long _restoredAt = long.MaxValue;
    private long _recoveredAt = long.MaxValue;
    private int _writesDone;

    private StoreFaultRun(StoreFault fault)
    {
        _fault = fault;
    }

    private static readonly string[] s_phases = ["before", "during", "after"];

    /// <summary>Null when this machine cannot stage the fault (not root, no PostgreSQL); the reason is then set.</summary>
    public static async Task<(FaultReport? Report, string Reason)> RunAsync(StoreFault fault, TimeSpan before, TimeSpan during, TimeSpan after)
    {
        if (!Shell.IsRoot)
        {
            return (null, "staging store faults needs root (mount, chattr, pg_ctl as postgres)");
        }
        var run = new StoreFaultRun(fault);
        if (fault == StoreFault.PostgresStopped)
        {
            using PrivatePostgres? postgres = PrivatePostgres.TryCreate(out string reason);
            if (postgres is null)
            {
                return (null, reason);
            }
            string[] store = ["--Storage:Provider", "postgres", "--Storage:ConnectionString", postgres.ConnectionString];
            // LoadAsync has restarted the cluster and stopped the server by the time it returns,
            // so the check below reads tables that no longer change.
            await run.LoadAsync(store, before, during, after, postgres.Stop, postgres.Start).ConfigureAwait(false);
            await using var connection = new NpgsqlConnection(postgres.ConnectionString);
            await connection.OpenAsync().ConfigureAwait(false);
            await run.CheckAsync(connection).ConfigureAwait(false);
            await connection.CloseAsync().ConfigureAwait(false);
            // Connection pools belong to the process, not to the connection, so idle connections
            // are dropped here before the cluster is disposed.
            NpgsqlConnection.ClearAllPools();
        }
        else
        {
            using var tmpfs = new Tmpfs(fault == StoreFault.SqliteDiskFull ? 12 : 64);
            string folder = Path.Combine(tmpfs.Path, "server");
            Directory.CreateDirectory(folder);
            string[] store = ["--Storage:Provider", "sqlite", "--Storage:DataFolder", folder];
            string? filler = null;
            // The disk-full pair shares the captured filler path: take sets it and give deletes
            // that file, so give must run after take.
            Action take = fault == StoreFault.SqliteDiskFull
                ? () => filler = tmpfs.Fill()
                : () => Immutable(folder, true);
            Action give = fault == StoreFault.SqliteDiskFull
                ? () => File.Delete(filler!)
                : () => Immutable(folder, false);
            await run.LoadAsync(store, before, during, after, take, give).ConfigureAwait(false);
            // Without pooling, disposing the connection really closes the database file. It is
            // declared after the tmpfs and so disposed first, which leaves the mount free to be
            // unmounted.
            var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, StoreFactory.DatabaseFileName), Pooling = false };
            await using var connection = new SqliteConnection(builder.ToString());
            await connection.OpenAsync().ConfigureAwait(false);
            await using (SqliteCommand integrity = connection.CreateCommand())
            {
                integrity.CommandText = "PRAGMA integrity_check";
                string result = Convert.ToString(await integrity.ExecuteScalarAsync().ConfigureAwait(false), CultureInfo.InvariantCulture) ?? "";
                if (result != "ok")
                {
                    run._failures.Enqueue("integrity_check: " + result);
                }
            }
            await run.CheckAsync(connection).ConfigureAwait(false);
        }
        // No recorded recovery gives null, which the report prints as "never". Otherwise it is the
        // gap between the two stamps: a store back at 3.0 s and a first write at 3.4 s give 400
        // ms.
        TimeSpan? recovery = run._recoveredAt == long.MaxValue ? null : TimeSpan.FromTicks(Math.Max(0, run._recoveredAt - run._restoredAt));
        return (new FaultReport(fault, new Dictionary<string, int>(run._answers), run._writesDone, recovery, [.. run._failures]), "");
    }

    /// <summary>
    /// Flags the existing files and then the folder itself. The file flags stop writes to the
    /// database, and the folder flag stops SQLite from creating or deleting journal files beside
    /// it.
    /// </summary>
    private static void Immutable(string folder, bool on)
    {
        string flag = on ? "+i" : "-i";
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            Shell.Run("chattr", flag, file);
        }
        Shell.Run("chattr", flag, folder);
    }

    private async Task LoadAsync(string[] store, TimeSpan before, TimeSpan during, TimeSpan after, Action take, Action give)
    {
        int port = FreePort.Next();
        // The limits are raised far above what the load can reach, because WorkAsync counts any
        // status other than 200 and 503 as a failure, a rate-limit refusal included.
        WebApplication app = ServerHost.Build(
        [
            "--urls", $"http://127.0.0.1:{port}",
            .. store,
            "--RateLimit:PermitsPerSecond", "1000000",
            "--RateLimit:Burst", "1000000",
            "--Limits:SnapshotWritesPerId", "1000000",
            "--Limits:ClaimsPerAddress", "1000000",
            "--Logging:LogLevel:Default", "None",
        ]);
        await app.StartAsync().ConfigureAwait(false);
        try
        {
            using var client = new ProtocolClient(new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(10));
            string?[] tokens = new string?[Users];
            // Each user is claimed while the store is still healthy, since the workers need the
            // tokens. A failed claim aborts the run, and the finally block still stops the server.
            for (int u = 0; u < Users; u++)
            {
                tokens[u] = await client.ClaimAsync(UserId(u), "P" + u).ConfigureAwait(false)
                    ?? throw new InvalidOperationException("claiming a user failed before the fault");
            }
            using var stop = new CancellationTokenSource();
            Task[] load = [.. Enumerable.Range(0, Clients).Select(c => Task.Run(() => WorkAsync(client, c, tokens!, stop.Token)))];
            await Task.Delay(before).ConfigureAwait(false);
            // The phase changes before the store goes, so a request that starts while take is
            // still working is already labelled "during".
            _phase = 1;
            take();
            await Task.Delay(during).ConfigureAwait(false);
            give();
            // Stamp first, phase second: Written records a recovery only for requests begun in
            // phase 2, so the recovery stamp cannot come before this one.
            Interlocked.Exchange(ref _restoredAt, _clock.Elapsed.Ticks);
            _phase = 2;
            var waited = Stopwatch.StartNew();
            // Polls until a worker records the first successful write, for at most 30 s, so a
            // server that stays down cannot hang the run.
            while (Interlocked.Read(ref _recoveredAt) == long.MaxValue && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                await Task.Delay(20).ConfigureAwait(false);
            }
            await Task.Delay(after).ConfigureAwait(false);
            // Cancelling only ends the workers' loops. Their requests carry no cancellation, so
            // every one in flight is still answered and counted before the server stops.
            await stop.CancelAsync().ConfigureAwait(false);
            await Task.WhenAll(load).ConfigureAwait(false);
            if (Interlocked.Read(ref _recoveredAt) == long.MaxValue)
            {
                _failures.Enqueue("no write succeeded within 30 s of the store's return");
            }
        }
        finally
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task WorkAsync(ProtocolClient client, int worker, string[] tokens, CancellationToken stop)
    {
        // Steps by the number of workers, so no two share an i. Worker 3 gets 3, 11, 19, 27 and
        // thus users 3, 11, 3, 11; as each user belongs to one worker, its writes go out one at a
        // time.
        for (int i = worker; !stop.IsCancellationRequested; i += Clients)
        {
            int u = i % Users;
            // Read before sending, so an answer is filed under the phase its request began in. A
            // write started during the fault does not count as recovery, even if it succeeds after
            // the store's return.
            int phase = _phase;
            ProtocolClient.Reply reply;
            // i / Clients is the worker's round number. Rounds repeat in fours: two scores, one
            // snapshot, then either a read or a new player.
            switch (i / Clients % 4)
            {
                case 0:
                case 1:
                    long score = Interlocked.Increment(ref _scoreSent[u]);
                    reply = await client.PostAsync(ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolClient.Submit(UserId(u), tokens[u], score), tokens[u], CancellationToken.None).ConfigureAwait(false);
                    Written(reply, phase, ref _scoreDone[u], score);
                    break;
                case 2:
                    long version = Interlocked.Increment(ref _snapshotSent[u]);
                    reply = await client.PostAsync(ServerFunctions.FUNC_UPLOAD_SNAPSHOT, ProtocolClient.Upload(UserId(u), tokens[u], Snapshot(u, version)), tokens[u], CancellationToken.None).ConfigureAwait(false);
                    Written(reply, phase, ref _snapshotDone[u], version);
                    break;
                default:
                    // Rounds 3, 11, 19 read the leaderboard and rounds 7, 15, 23 log in a new
                    // player. For worker 2, i = 26 is round 3 and i = 58 is round 7.
                    if (i / Clients % 8 == 3)
                    {
                        reply = await client.PostAsync(ServerFunctions.FUNC_LOAD_LEADERBOARRD, ProtocolClient.Leaderboard(UserId(u)), null, CancellationToken.None).ConfigureAwait(false);
                        break;
                    }
                    // a new player: a row that needs new space in the file
                    string fresh = $"fault-new-{worker}-{i}";
                    reply = await client.PostAsync(ServerFunctions.FUNC_LOGIN, ProtocolClient.Login(fresh, new string('n', 120), ""), null, CancellationToken.None).ConfigureAwait(false);
                    if (reply.Ok)
                    {
                        Interlocked.Increment(ref _writesDone);
                        // Only names answered as done are kept; CheckAsync later demands a players
                        // row for each. Worker and i together make the name unique within the run.
                        _claimsDone.Add(fresh);
                    }
                    break;
            }
            // Counts answers by phase, status and errCode, with "-" where the reply had no
            // errCode.
            string key = $"{s_phases[phase]} {(int)reply.Status}/{reply.ErrCode?.ToString(CultureInfo.InvariantCulture) ?? "-"}";
            _answers.AddOrUpdate(key, 1, (_, n) => n + 1);
            // Status 0 is passed over here because the next check reports it anyway, being neither
            // 200 nor 503.
            if (reply.Status != 0 && reply.ErrCode is null)
            {
                _failures.Enqueue($"an answer without a JSON errCode: {(int)reply.Status} {reply.Body[..Math.Min(80, reply.Body.Length)]}");
            }
            if (reply.Status is not (HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable))
            {
                _failures.Enqueue($"{s_phases[phase]}: answered {(int)reply.Status}: {reply.Body[..Math.Min(80, reply.Body.Length)]}");
            }
            if (reply.Status == HttpStatusCode.ServiceUnavailable)
            {
                // Refusals can come back at once, so a short pause keeps the worker from spinning
                // while the store is away.
                await Task.Delay(5, CancellationToken.None).ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Takes the done mark by reference to its array element, so scores and snapshots share this
    /// code. A reply that is not OK leaves every mark as it was.
    /// </summary>
    private void Written(ProtocolClient.Reply reply, int phase, ref long done, long value)
    {
        if (!reply.Ok)
        {
            return;
        }
        Interlocked.Increment(ref _writesDone);
        if (phase == 2)
        {
            long now = _clock.Elapsed.Ticks;
            // Swaps only while the field still holds long.MaxValue, so the first successful write
            // wins and later ones cannot move the stamp.
            Interlocked.CompareExchange(ref _recoveredAt, now, long.MaxValue);
        }
        long seen;
        // Raises the mark to the highest value answered. With 5 stored, 7 replaces it, while a
        // late 4 ends the loop unchanged; a failed exchange means another thread got in between,
        // so it reads again.
        do
        {
            seen = Interlocked.Read(ref done);
        }
        while (value > seen && Interlocked.CompareExchange(ref done, value, seen) != seen);
    }

    private async Task CheckAsync(DbConnection connection)
    {
        Dictionary<string, long> scores = await ReadAsync(connection, "SELECT user_id, score FROM leaderboard", r => r.GetInt64(1)).ConfigureAwait(false);
        Dictionary<string, long> snapshots = await ReadAsync(connection, "SELECT user_id, snapshot FROM snapshots",
            r => VersionOf(r.GetString(1))).ConfigureAwait(false);
        // Only the keys matter here, so the dictionary serves as a set and its values are a
        // constant 0.
        Dictionary<string, long> players = await ReadAsync(connection, "SELECT user_id, 0 FROM players", _ => 0).ConfigureAwait(false);
        foreach (string id in _claimsDone.Where(id => !players.ContainsKey(id)))
        {
            _failures.Enqueue($"the claim of {id} was answered as done and is missing");
        }
        for (int u = 0; u < Users; u++)
        {
            // A user without a row counts as 0, which passes only if no write of that kind was
            // answered as done.
            Compare("score", UserId(u), scores.GetValueOrDefault(UserId(u)), _scoreDone[u], _scoreSent[u]);
            Compare("snapshot", UserId(u), snapshots.GetValueOrDefault(UserId(u)), _snapshotDone[u], _snapshotSent[u]);
        }
    }

    private void Compare(string what, string id, long stored, long done, long sent)
    {
        // With 7 done and 9 sent, a stored 7, 8 or 9 passes. A 6 means an acknowledged write was
        // lost, and a 10 was never sent.
        if (stored < done)
        {
            _failures.Enqueue($"{id}'s {what} is {stored}, below the {done} answered as done");
        }
        if (stored > sent)
        {
            _failures.Enqueue($"{id}'s {what} is {stored}, above anything sent ({sent})");
        }
    }

    /// <summary>
    /// The query must return the user id as text in its first column; the callback turns the
    /// current row into the number. If an id came twice, the last row would win.
    /// </summary>
    private static async Task<Dictionary<string, long>> ReadAsync(DbConnection connection, string sql, Func<DbDataReader, long> value)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        await using DbDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
        {
            result[reader.GetString(0)] = value(reader);
        }
        return result;
    }

    private static string UserId(int u) => "fault-user-" + u.ToString(CultureInfo.InvariantCulture);

    // a few kilobytes, so uploads move pages rather than rewrite one in place
    private static string Snapshot(int u, long version) =>
        ProtocolClient.Profile(UserId(u), "snap-" + version.ToString(CultureInfo.InvariantCulture) + "-" + new string('s', 1000 + (int)(version % 3000)));

    /// <summary>
    /// Reverses Snapshot: decrypts the stored text and parses the digits between "snap-" and the
    /// next dash, so "snap-42-sss" gives 42.
    /// </summary>
    private static long VersionOf(string snapshot)
    {
        string text = EncryptionHelper.Decrypt(snapshot, ProtocolClient.DefaultKey);
        int start = text.IndexOf("snap-", StringComparison.Ordinal) + 5;
        return long.Parse(text.AsSpan(start, text.IndexOf('-', start) - start), CultureInfo.InvariantCulture);
    }
}
