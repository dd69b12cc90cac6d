/*
 * Records four bot runs once, then works in rounds on one database folder: start a server, let
 * clients post the recordings, kill it after a random delay and read the SQLite file directly
 * while no server runs. User tokens and accepted job numbers are carried through the rounds, so
 * each check also covers jobs queued earlier. RunAsync drives the rounds and DrainAsync follows
 * them, letting one more server finish the waiting jobs before file and server are compared.
 * Failed checks are collected as notes for the report, not thrown.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dapper;
using FruitRails.Catalogue.Bot;
using FruitRails.Game.Replays;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;
using FruitRails.Server.Storage;
using Microsoft.Data.Sqlite;

namespace FruitRails.Reliability.Kill;

/// <summary>
/// Kills the SQLite-backed server with SIGKILL while clients send real replays and its workers verify them. After
/// every kill the database must pass integrity_check, hold every job it answered as queued, and its verified boards
/// must equal the sums of the verified level bests; after the last one a restarted server verifies every job left.
/// </summary>
public static class ReplayKillHarness
{
    private const int Users = 8;
    private const int Clients = 4;

    // a short queue: the clients fill it, so kills find it full as often as draining, and the last drain is short
    private const int QueueLength = 24;

    public static async Task<KillReport> RunAsync(string folder, int kills, int seed, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        // Levels 0 to 3 are played once; the send loops reuse these recordings and change only the
        // user id in the header.
        Replay[] runs = [.. Enumerable.Range(0, 4).Select(level => Record(level))];
        var notes = new List<string>();
        var tokens = new string?[Users];
        // Filled by several send loops at once, hence the concurrent bag, and not emptied between
        // kills.
        var accepted = new ConcurrentBag<long>();
        int killsWithJobsOpen = 0;
        int openAtKills = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            (Process server, ProtocolClient client) = await StartAsync(folder).ConfigureAwait(false);
            using (server)
            using (client)
            {
                for (int u = 0; u < Users; u++)
                {
                    // A user is claimed only while no token is held, so a token from an earlier
                    // round is used again with the restarted server.
                    tokens[u] ??= await client.ClaimAsync(UserId(u), "P" + u).ConfigureAwait(false);
                }
                using var stop = new CancellationTokenSource();
                Task[] load = [.. Enumerable.Range(0, Clients).Select(c => Task.Run(() => SendLoopAsync(client, c, tokens, runs, accepted, stop.Token)))];
                // The upper bound is exclusive, so the kill comes 200 to 2999 ms after the clients
                // start; the seed fixes the sequence of delays.
                await Task.Delay(random.Next(200, 3000)).ConfigureAwait(false);
                // The child processes must be listed before the kill, because the server's entry
                // under /proc goes away with it and its children get another parent.
                List<int> verifiers = Children(server.Id);
                server.Kill();
                await server.WaitForExitAsync().ConfigureAwait(false);
                notes.AddRange((await OutlivingAsync(verifiers).ConfigureAwait(false)).Select(pid => $"kill {kill}: verifier process {pid} outlived its server"));
                // The clients are stopped only after the server is dead, so they are still sending
                // when the kill lands. Waiting for all of them before the checks makes sure that
                // each answer they received is in the accepted list.
                await stop.CancelAsync().ConfigureAwait(false);
                await Task.WhenAll(load).ConfigureAwait(false);
            }
            // Counted after the server's exit and before the next start, so no worker changes the
            // number meanwhile.
            int open = OpenJobs(folder);
            openAtKills += open;
            killsWithJobsOpen += open > 0 ? 1 : 0;
            notes.AddRange(Check(folder, accepted).Select(note => $"kill {kill}: {note}"));
            if (progress is not null && kill % 10 == 0)
            {
                progress.WriteLine($"replays: {kill} kills, {accepted.Count} replays queued, {notes.Count} failures");
            }
        }
        notes.AddRange(await DrainAsync(folder, accepted).ConfigureAwait(false));
        // RequestsInFlight carries the sum of jobs found open after each kill here, not a count of
        // HTTP requests; a job still open after two kills is counted twice.
        return new KillReport("SQLite replay jobs", kills, killsWithJobsOpen, accepted.Count, notes.Count, 0, notes) { RequestsInFlight = openAtKills };
    }

    private static Replay Record(int level)
    {
        using var session = new LevelSession(level, seed: 1);
        LevelPlayer.Play(session, new LevelBot(5));
        // The run is taken from the session's own runtime, so it has to be read before the session
        // is disposed on return.
        return ReplayChannel.Of(session.Runtime).LastRun ?? throw new InvalidOperationException("The bot's run left no replay.");
    }

    /// <summary>
    /// Starts a server on the folder and returns once its health check succeeds, giving up after 60
    /// seconds or when the process exits. The caller owns the returned process and client and
    /// disposes both.
    /// </summary>
    private static async Task<(Process Server, ProtocolClient Client)> StartAsync(string folder)
    {
        int port = FreePort.Next();
        Process server = ChildProcess.Start(["serve", folder, port.ToString(CultureInfo.InvariantCulture), "lifted-limits",
            "--Leaderboard:Mode", "verified", "--Verification:Workers", "4", "--Verification:QueueLength", QueueLength.ToString(CultureInfo.InvariantCulture),
            // kills every second or so land in the same job's verification again and again: the poison guard (a
            // replay refused after so many takes) would refuse good replays here, which no real server sees
            "--Verification:MaxAttempts", "1000"]);
        var client = new ProtocolClient(new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(10));
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && !server.HasExited)
        {
            try
            {
                using HttpResponseMessage health = await client.Http.GetAsync(new Uri("/healthz", UriKind.Relative)).ConfigureAwait(false);
                if (health.IsSuccessStatusCode)
                {
                    return (server, client);
                }
            }
            catch (HttpRequestException)
            {
            }
            // A refused connection is normal while the server is still starting, so it ends up
            // here and is tried again after 20 ms.
            await Task.Delay(20).ConfigureAwait(false);
        }
        throw new InvalidOperationException("the server did not start: " + await server.StandardError.ReadToEndAsync().ConfigureAwait(false));
    }

    private static string UserId(int u) => "replay-kill-user-" + u.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each client strides over the users by the number of clients, so with 8 users and 4 clients a
    /// user belongs to one client only. Client 1 takes i = 1, 5, 9, 13, which are users 1, 5, 1, 5
    /// with recordings 0, 0, 1, 1.
    /// </summary>
    private static async Task SendLoopAsync(ProtocolClient client, int worker, string?[] tokens, Replay[] runs, ConcurrentBag<long> accepted, CancellationToken stop)
    {
        for (int i = worker; !stop.IsCancellationRequested; i += Clients)
        {
            int u = i % Users;
            if (tokens[u] is not { } token)
            {
                continue;
            }
            Replay run = runs[(i / Users) % runs.Length];
            var request = new SubmitReplayReq
            {
                funcName = ServerFunctions.FUNC_SUBMIT_REPLAY,
                id = UserId(u),
                loginToken = token,
                replay = Convert.ToBase64String(ReplayFile.Write(run with { Header = run.Header with { UserId = UserId(u) } })),
            };
            // The post does not take the stop token: a cancelled request could hide an answer
            // already on its way, and its job would then be missing from the accepted list.
            ProtocolClient.Reply reply = await client.PostAsync(ServerFunctions.FUNC_SUBMIT_REPLAY, request, token, CancellationToken.None).ConfigureAwait(false);
            // Status 0 is handled as no answer, which ends this client for the round. The job is
            // not recorded, since the server may or may not have stored it.
            if (reply.Status == 0)
            {
                return;
            }
            if (reply.Ok)
            {
                // The answered job number is the seq value that Check later looks for in
                // replay_jobs.
                accepted.Add(long.Parse(reply.Member("job")!, CultureInfo.InvariantCulture));
            }
            else
            {
                // 503 errCode 12: the queue is full; a client waits as the game's back-off would, shorter
                await Task.Delay(20, CancellationToken.None).ConfigureAwait(false);
            }
        }
    }

    /// <summary>The processes <paramref name="pid"/> started (the server's verifier process).</summary>
    private static List<int> Children(int pid) =>
        [.. Directory.GetDirectories($"/proc/{pid}/task").SelectMany(task => File.Exists(Path.Combine(task, "children"))
            ? File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => int.Parse(c, CultureInfo.InvariantCulture))
            : [])];

    /// <summary>Those of <paramref name="pids"/> still running 10 s after their server died (ended then, so the next round starts clean).</summary>
    private static async Task<List<int>> OutlivingAsync(List<int> pids)
    {
        // Polls until the processes have ended or 10 seconds have passed, so a verifier that needs
        // a moment to notice its server's death is not reported.
        var watch = Stopwatch.StartNew();
        while (pids.Any(Running) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            await Task.Delay(20).ConfigureAwait(false);
        }
        List<int> outliving = [.. pids.Where(Running)];
        foreach (int pid in outliving)
        {
            using Process process = Process.GetProcessById(pid);
            process.Kill();
        }
        return outliving;
    }

    /// <summary>Running, not a zombie waiting for its parent.</summary>
    private static bool Running(int pid)
    {
        try
        {
            // The state letter follows the process name, which stands in parentheses and may
            // itself contain ") ". Taking the last piece copes with that: "12 (a) b) Z 1" splits
            // into "12 (a", "b" and "Z 1", so the process is a zombie.
            return !File.ReadAllText($"/proc/{pid}/stat").Split(") ")[^1].StartsWith('Z');
        }
        catch (IOException)
        {
            // A stat file that cannot be read is taken to mean that the process is gone.
            return false;
        }
    }

    private static SqliteConnection Open(string folder)
    {
        // Without pooling the connection is really closed on dispose, so the harness keeps no
        // handle on the database when the next server starts.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, StoreFactory.DatabaseFileName), Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static int OpenJobs(string folder)
    {
        using SqliteConnection connection = Open(folder);
        return connection.ExecuteScalar<int>("SELECT COUNT(*) FROM replay_jobs WHERE state = 0");
    }

    /// <summary>
    /// Returns one note per broken rule and an empty list when all hold. It only reads, and
    /// DrainAsync also runs it while a server is up.
    /// </summary>
    private static List<string> Check(string folder, IEnumerable<long> accepted)
    {
        var notes = new List<string>();
        using SqliteConnection connection = Open(folder);
        string integrity = connection.ExecuteScalar<string>("PRAGMA integrity_check") ?? string.Empty;
        if (integrity != "ok")
        {
            notes.Add("integrity_check: " + integrity);
        }
        var stored = connection.Query<long>("SELECT seq FROM replay_jobs").ToHashSet();
        // Compared in one direction only: a stored job that no client saw accepted is allowed,
        // because the kill can fall between the commit and the answer.
        notes.AddRange(accepted.Where(job => !stored.Contains(job)).Select(job => $"the queued job {job} is lost"));
        // A user's total must equal the sum of that user's level rows, so bests of 100 and 250
        // need a total of 350. COALESCE turns the missing sum of a user without level rows into 0,
        // which keeps the comparison free of NULL.
        notes.AddRange(connection.Query<(string, long, long)>(
            """
            SELECT b.user_id, b.score, (SELECT COALESCE(SUM(score), 0) FROM verified_levels l WHERE l.user_id = b.user_id)
            FROM verified_boards b WHERE b.board = 'total'
            """).Where(row => row.Item2 != row.Item3).Select(row => $"{row.Item1}'s verified total {row.Item2} is not its level bests' sum {row.Item3}"));
        // The left join keeps level rows whose job is missing. For those j.state is NULL, and IS
        // NOT 1 is still true, whereas <> 1 would give NULL and drop the row.
        notes.AddRange(connection.Query<(string, long)>(
            "SELECT l.user_id, l.job FROM verified_levels l LEFT JOIN replay_jobs j ON j.seq = l.job WHERE j.state IS NOT 1 OR j.score <> l.score")
            .Select(row => $"{row.Item1}'s verified level best comes from job {row.Item2}, which is no match of that score"));
        return notes;
    }

    /// <summary>A last server, not killed, verifies every job left; its board then answers the store's totals.</summary>
    private static async Task<List<string>> DrainAsync(string folder, ConcurrentBag<long> accepted)
    {
        var notes = new List<string>();
        (Process server, ProtocolClient client) = await StartAsync(folder).ConfigureAwait(false);
        using (server)
        using (client)
        {
            var watch = Stopwatch.StartNew();
            // The database is polled from outside while the server works on it; five minutes bound
            // the wait if the jobs stop moving.
            while (OpenJobs(folder) > 0 && watch.Elapsed < TimeSpan.FromMinutes(5))
            {
                await Task.Delay(200).ConfigureAwait(false);
            }
            await Task.Delay(500).ConfigureAwait(false);
            // Counted afresh after the pause, so this number decides and not the one that ended
            // the loop.
            if (OpenJobs(folder) is int open and > 0)
            {
                notes.Add($"{open} jobs still waiting after the last restart");
            }
            notes.AddRange(Check(folder, accepted).Select(note => "after the last restart: " + note));
            using (SqliteConnection connection = Open(folder))
            {
                // Each job comes from a real bot run, so any end state but 1 is a failure; a job
                // still waiting is listed here too.
                notes.AddRange(connection.Query<(long, int, string)>("SELECT seq, state, reason FROM replay_jobs WHERE state <> 1")
                    .Select(row => $"job {row.Item1} of a bot run ended {row.Item2}: {row.Item3}"));
                foreach ((string id, long total) in connection.Query<(string, long)>("SELECT user_id, score FROM verified_boards WHERE board = 'total'"))
                {
                    ProtocolClient.Reply board = await client.PostAsync(ServerFunctions.FUNC_LOAD_LEADERBOARRD,
                        new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, id = id }, null).ConfigureAwait(false);
                    // The server's answer is text, so the stored total is formatted with the
                    // invariant culture before the two are compared.
                    if (board.Member("totalScore") != total.ToString(CultureInfo.InvariantCulture))
                    {
                        notes.Add($"the restarted server ranks {id} at {board.Member("totalScore")}, the store holds {total}");
                    }
                }
            }
            // Killed only now, because the board requests above need the server running.
            server.Kill();
        }
        return notes;
    }
}
