/*
 * Runs rounds on one database folder: start a server, claim users, let clients submit scores that
 * rise by one per user, kill the server after a random delay and read the SQLite file while no
 * server runs. Two arrays carried through the rounds hold, per user, the highest score sent and
 * the highest score answered. SubmitLoopAsync moves these bounds and Check requires the stored
 * score to lie between them. RunAsync ties the steps together and collects failed checks as notes
 * for the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;
using FruitRails.Server.Storage;
using Microsoft.Data.Sqlite;

namespace FruitRails.Reliability.Kill;

/// <summary>
/// Kills the SQLite-backed server with SIGKILL while clients submit rising scores. After every kill the database must
/// pass integrity_check and hold every claim and every score the server had answered as done.
/// </summary>
public static class ServerKillHarness
{
    private const int Users = 32;
    private const int Clients = 16;

    public static async Task<KillReport> RunAsync(string folder, int kills, int seed, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var notes = new List<string>();
        var tokens = new string?[Users];
        // Neither array is reset between kills, so scores go on rising after a restart and older
        // answers stay binding.
        long[] attempted = new long[Users];
        long[] answered = new long[Users];
        int answeredTotal = 0;
        int killsInFlight = 0;
        int inFlightTotal = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            int port = FreePort.Next();
            using Process server = ChildProcess.Start(["serve", folder, port.ToString(CultureInfo.InvariantCulture)]);
            using var client = new ProtocolClient(new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(5));
            if (!await WaitHealthyAsync(client, server).ConfigureAwait(false))
            {
                notes.Add($"kill {kill}: the server did not start: {await ErrorOfAsync(server).ConfigureAwait(false)}");
                // A server that does not start ends the run with a note; the remaining rounds
                // would use the same folder.
                break;
            }
            for (int u = 0; u < Users; u++)
            {
                // Held tokens are kept across restarts, so a user is claimed again only if the
                // earlier claim gave no token.
                tokens[u] ??= await client.ClaimAsync(UserId(u), "P" + u).ConfigureAwait(false);
            }
            using var stop = new CancellationTokenSource();
            // Async methods cannot take ref parameters, so the shared counter sits in a box whose
            // field Interlocked can address.
            var pending = new StrongBox<int>();
            Task<int>[] load = [.. Enumerable.Range(0, Clients).Select(c => Task.Run(() => SubmitLoopAsync(client, c, tokens, attempted, answered, pending, stop.Token)))];
            // The delay is 50 to 649 ms at first sight, but Next excludes its upper bound, so it
            // lies between 50 and 599 ms.
            await Task.Delay(random.Next(50, 600)).ConfigureAwait(false);
            // sent and not yet answered at the moment of the kill
            int inFlight = Volatile.Read(ref pending.Value);
            server.Kill();
            await server.WaitForExitAsync().ConfigureAwait(false);
            await stop.CancelAsync().ConfigureAwait(false);
            // All loops must have ended before Check runs, so that the last answers are in the
            // array it compares with.
            foreach (Task<int> worker in load)
            {
                answeredTotal += await worker.ConfigureAwait(false);
            }
            inFlightTotal += inFlight;
            killsInFlight += inFlight > 0 ? 1 : 0;
            notes.AddRange(Check(folder, tokens, answered, attempted).Select(note => $"kill {kill}: {note}"));
            if (progress is not null && kill % 50 == 0)
            {
                progress.WriteLine($"sqlite: {kill} kills, {answeredTotal} submissions answered, {notes.Count} failures");
            }
        }
        return new KillReport("SQLite", kills, killsInFlight, answeredTotal, notes.Count, 0, notes) { RequestsInFlight = inFlightTotal };
    }

    private static string UserId(int u) => "kill-user-" + u.ToString(CultureInfo.InvariantCulture);

    /// <returns>Submissions answered as done.</returns>
    private static async Task<int> SubmitLoopAsync(ProtocolClient client, int worker, string?[] tokens, long[] attempted, long[] answered, StrongBox<int> pending, CancellationToken stop)
    {
        int count = 0;
        for (int i = worker; !stop.IsCancellationRequested; i += Clients)
        {
            // With 32 users and 16 clients each user belongs to one client: client 3 takes i = 3,
            // 19, 35, which are users 3, 19 and 3 again.
            int u = i % Users;
            if (tokens[u] is not { } token)
            {
                continue;
            }
            // Raised before the post, so the upper bound already covers a score that the server
            // stores but does not get to answer. The first score of a user is 1.
            long score = Interlocked.Increment(ref attempted[u]);
            Interlocked.Increment(ref pending.Value);
            // The stop token is not passed on, so a request already sent runs to its answer or its
            // failure.
            ProtocolClient.Reply reply = await client.PostAsync(ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolClient.Submit(UserId(u), token, score), token, CancellationToken.None).ConfigureAwait(false);
            Interlocked.Decrement(ref pending.Value);
            // Status 0 is handled as no answer: the score stays counted as attempted but not as
            // answered, and the client ends for this round.
            if (reply.Status == 0)
            {
                return count;
            }
            if (reply.Ok)
            {
                count++;
                long seen;
                do
                {
                    // Raises the answered score but does not lower it: with 7 recorded, 9 replaces
                    // it and 5 leaves it alone. If another writer changed the value between read
                    // and exchange, the step is repeated.
                    seen = Interlocked.Read(ref answered[u]);
                }
                while (score > seen && Interlocked.CompareExchange(ref answered[u], score, seen) != seen);
            }
        }
        return count;
    }

    /// <summary>
    /// With 11 answered and 12 sent, a stored 11 or 12 passes, because the last submission may have
    /// been committed without its answer arriving; 10 is a lost score and 13 one that was not sent.
    /// </summary>
    private static List<string> Check(string folder, string?[] tokens, long[] answered, long[] attempted)
    {
        var notes = new List<string>();
        // Pooling is off so that disposing the connection closes the database file before the next
        // server opens it.
        var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, StoreFactory.DatabaseFileName), Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (SqliteCommand integrity = connection.CreateCommand())
        {
            integrity.CommandText = "PRAGMA integrity_check";
            string result = Convert.ToString(integrity.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
            if (result != "ok")
            {
                notes.Add("integrity_check: " + result);
            }
        }
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        using (SqliteCommand players = connection.CreateCommand())
        {
            players.CommandText = "SELECT user_id FROM players";
            using SqliteDataReader reader = players.ExecuteReader();
            while (reader.Read())
            {
                claimed.Add(reader.GetString(0));
            }
        }
        var scores = new Dictionary<string, long>(StringComparer.Ordinal);
        using (SqliteCommand board = connection.CreateCommand())
        {
            board.CommandText = "SELECT user_id, score FROM leaderboard";
            using SqliteDataReader reader = board.ExecuteReader();
            while (reader.Read())
            {
                scores[reader.GetString(0)] = reader.GetInt64(1);
            }
        }
        for (int u = 0; u < tokens.Length; u++)
        {
            string id = UserId(u);
            // A held token means that the claim was answered, so the player's row has to be there.
            if (tokens[u] is not null && !claimed.Contains(id))
            {
                notes.Add($"the answered claim of {id} is lost");
            }
            // A user without a leaderboard row counts as 0, which passes only while no score of
            // that user has been answered.
            long stored = scores.GetValueOrDefault(id);
            if (stored < Interlocked.Read(ref answered[u]))
            {
                notes.Add($"{id} holds {stored}, below the answered {answered[u]}");
            }
            if (stored > Interlocked.Read(ref attempted[u]))
            {
                notes.Add($"{id} holds {stored}, above anything sent ({attempted[u]})");
            }
        }
        return notes;
    }

    private static async Task<bool> WaitHealthyAsync(ProtocolClient client, Process server)
    {
        var watch = Stopwatch.StartNew();
        // Stops early when the process exits, so a server that fails at once does not cost the
        // full 60 seconds.
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && !server.HasExited)
        {
            try
            {
                using HttpResponseMessage health = await client.Http.GetAsync(new Uri("/healthz", UriKind.Relative)).ConfigureAwait(false);
                if (health.IsSuccessStatusCode)
                {
                    return true;
                }
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(20).ConfigureAwait(false);
        }
        return false;
    }

    private static async Task<string> ErrorOfAsync(Process server)
    {
        // Reading to the end finishes only when the stream closes, so a server still running is
        // killed first.
        if (!server.HasExited)
        {
            server.Kill();
        }
        return await server.StandardError.ReadToEndAsync().ConfigureAwait(false);
    }
}
