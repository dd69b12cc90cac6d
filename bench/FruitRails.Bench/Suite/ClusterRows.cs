/*
 * Runs several server processes on one freshly created PostgreSQL database and measures whether
 * they agree on the leaderboard under load. RunAsync owns the database and the processes, and
 * removes them in its finally block. MeasureAsync holds one HttpClient per server and goes through
 * fixed phases: claims, baseline, board load with WriteScoresAsync beside it, ProbeAsync, then
 * CheckRanksAsync. Writing must be over before that last phase, because the answers are compared
 * with ranks read once from the table. A refused claim, a refused submission or a probe that times
 * out throws and ends the run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using FruitRails.Bench.Server;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Storage;
using Npgsql;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part cluster": a 1,000,000-player board on PostgreSQL shared by three server processes. Each process loads the
/// board at start; 16 clients ask all three for the leaderboard while scores are written through all three; then
/// probes time how soon a score written through one process shows on another, and every process's ranks and top
/// rows are compared with the store's own order.
/// </summary>
public static class ClusterRows
{
    /// <summary>
    /// Also the modulus and upper bound for picking seeded ids below, so those ids exist in the
    /// board.
    /// </summary>
    public const int Players = 1_000_000;
    private const int Servers = 3;
    private const int Clients = 16;
    private const double Seconds = 3.0;
    private const int Probes = 20;
    private static readonly byte[] s_key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        // The variable holds an administrator's connection string. Unset or empty, the part still
        // emits a row, with null where the measured rows carry pass or fail.
        if (Environment.GetEnvironmentVariable("FRUITRAILS_TEST_PG") is not { Length: > 0 } admin)
        {
            Console.WriteLine("cluster: skipped (FRUITRAILS_TEST_PG is not set)");
            new SuiteRow($"loadLeaderBoard, {Players:N0} players, PostgreSQL shared by {Servers} server processes", "p99 ≤ 5 ms, correct ranks",
                "not run: no PostgreSQL", "", null).Emit();
            return;
        }
        // The GUID gives each run a database of its own. Format "N" yields only hex digits, so the
        // name can stand unquoted in CREATE DATABASE, which takes no parameters.
        string database = "fr_cluster_" + Guid.NewGuid().ToString("N");
        await ServerLoad.AdminAsync(admin, $"CREATE DATABASE {database}");
        // The servers get this same string. Npgsql pools connections per process, so the cap of 32
        // counts separately in each.
        string store = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 32 }.ConnectionString;
        var servers = new List<ServerProcess>();
        try
        {
            var seeding = Stopwatch.StartNew();
            await BoardSeeder.PostgresAsync(store, Players);
            Console.WriteLine($"cluster: seeded {Players:N0} players by COPY in {seeding.Elapsed.TotalSeconds:F1} s");
            var starting = Stopwatch.StartNew();
            servers.AddRange(await Task.WhenAll(Enumerable.Range(0, Servers).Select(i => ServerProcess.StartAsync("postgres", store, "cluster " + i))));
            Console.WriteLine($"cluster: {Servers} servers took requests after {string.Join(", ", servers.Select(s => s.StartSeconds.ToString("F1", CultureInfo.InvariantCulture)))} s (all within {starting.Elapsed.TotalSeconds:F1} s)");
            // The slowest start is passed on, so the report can give it as an upper limit for
            // loading the board.
            await MeasureAsync(store, [.. servers.Select(s => s.Address)], servers.Max(s => s.StartSeconds));
        }
        finally
        {
            foreach (ServerProcess server in servers)
            {
                await server.DisposeAsync();
            }
            // PostgreSQL refuses to drop a database that is in use, so the servers stop first and
            // this process's idle pooled connections are closed next; FORCE ends any session still
            // left.
            NpgsqlConnection.ClearAllPools();
            await ServerLoad.AdminAsync(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }

    private static async Task MeasureAsync(string store, Uri[] addresses, double loadSeconds)
    {
        // Allows as many connections per server as there are clients in total, so requests do not
        // queue for a connection and inflate the latencies.
        HttpClient[] http = [.. addresses.Select(a => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = a })];
        try
        {
            string servlet = ServerFunctions.ServletPath + "?api=";
            var writers = new List<(string Id, string Token)>();
            for (int i = 0; i < 32; i++)
            {
                string id = "live-" + i.ToString(CultureInfo.InvariantCulture);
                writers.Add((id, await ClaimAsync(http[i % Servers], id)));
            }
            // Bodies are built beforehand to keep serialising out of the timed requests. Stepping
            // by the prime 7919, which shares no factor with 1,000,000, gives 4,096 different ids
            // spread over the board: n = 1 gives seed-7919, n = 127 gives 1,005,713 and wraps to
            // seed-5713.
            string[] bodies = [.. Enumerable.Range(0, 4096).Select(n => Body(SeedId((int)(n * 7919L % Players))))];
            // Client 3 with n = 2 takes body 2 * 16 + 3 = 35. Client numbers below 16 thus never
            // share a body, and a client comes back to its first one after 256 requests.
            Func<int, long, HttpRequestMessage> board = (client, n) =>
                ServerLoad.Post(servlet + ServerFunctions.FUNC_LOAD_LEADERBOARRD, bodies[(int)((n * Clients + client) % bodies.Length)], null);
            Func<int, long, HttpRequestMessage> trivial = (_, _) => new HttpRequestMessage(HttpMethod.Get, servlet + ServerFunctions.FUNC_NETWORK_TEST);

            // every client keeps to one server; the clients spread over all of them
            await Spread(http, "warm-up", trivial, 1.0);
            // The trivial endpoint shows what the HTTP round trip costs without the board. Each
            // endpoint gets its own warm-up, whose result is dropped.
            LoadResult baseline = await Spread(http, "trivial", trivial, Seconds);
            await Spread(http, "warm-up", board, 1.0);
            using var stopWriting = new CancellationTokenSource();
            // Runs beside the measured phase and is not awaited here, so the board is read while
            // its ranks are changing.
            Task<int> writing = WriteScoresAsync(http, writers, stopWriting.Token);
            LoadResult leaderboard = await Spread(http, "loadLeaderBoard", board, Seconds);
            await stopWriting.CancelAsync();
            // Waits for the submission in flight to finish, so no write from this phase overlaps
            // the probes, and rethrows any error the writer met.
            int written = await writing;
            Console.WriteLine($"cluster: {written} scores written through the {Servers} servers during the leaderboard phase");

            List<double> delays = await ProbeAsync(http);
            // Sorted so that the last entry is the maximum and the entry at Count / 2 is the
            // median; with 20 probes that is index 10, the upper of the two middle values.
            delays.Sort();
            // give the last writes a second to reach every process, as the goal allows
            await Task.Delay(TimeSpan.FromSeconds(1));
            (int correct, int asked, int topsAlike) = await CheckRanksAsync(store, http, writers);
            Console.WriteLine($"cluster: ranks correct {correct}/{asked}; top 50 alike on {topsAlike}/{Servers}; visibility delays {string.Join(", ", delays.Select(d => d.ToString("F0", CultureInfo.InvariantCulture)))} ms");

            // Passes only if the p99 is within 5 ms, no request failed, every sampled answer was
            // right and all three servers returned the same top rows as the store.
            new SuiteRow($"loadLeaderBoard request, {Players:N0} players, PostgreSQL shared by {Servers} server processes, {Clients} clients, scores written meanwhile",
                "p99 ≤ 5 ms, correct ranks",
                string.Create(CultureInfo.InvariantCulture, $"p99 {leaderboard.P99Ms:F2} ms (p50 {leaderboard.P50Ms:F2}, {leaderboard.PerSecond:N0} req/s); ranks {correct}/{asked} correct, top 50 alike on {topsAlike}/{Servers}"),
                string.Create(CultureInfo.InvariantCulture, $"trivial endpoint p99 {baseline.P99Ms:F2} ms; each process loaded the board in ≤ {loadSeconds:F1} s"),
                leaderboard.P99Ms <= 5 && leaderboard.Failures == 0 && correct == asked && topsAlike == Servers).Emit();
            // Judged by the slowest probe, not the median, so a single late one fails the row.
            new SuiteRow($"a score written through one server process, seen by another ({Players:N0} players, PostgreSQL)",
                "≤ 1 s",
                string.Create(CultureInfo.InvariantCulture, $"max {delays[^1]:F0} ms (median {delays[delays.Count / 2]:F0} ms, {Probes} probes)"),
                string.Create(CultureInfo.InvariantCulture, $"catch-up poll every {PostgresLeaderboardFeed.PollInterval.TotalMilliseconds:F0} ms for lost notifications"),
                delays[^1] <= 1000).Emit();
        }
        finally
        {
            foreach (HttpClient client in http)
            {
                client.Dispose();
            }
        }

        // Loads the servers side by side and merges their results into one. The remainder of the
        // division goes to the first servers: 16 clients over 3 servers make 6, 5 and 5.
        async Task<LoadResult> Spread(HttpClient[] clients, string name, Func<int, long, HttpRequestMessage> request, double seconds)
        {
            LoadResult[] parts = await Task.WhenAll(Enumerable.Range(0, Servers).Select(s =>
                ServerLoad.LoadAsync(clients[s], name, request, Clients / Servers + (s < Clients % Servers ? 1 : 0), seconds)));
            LoadResult all = LoadResult.Merge(name, parts);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cluster {name}: {all.PerSecond:F0} req/s, p50 {all.P50Ms:F3} ms, p99 {all.P99Ms:F3} ms, max {all.MaxMs:F2} ms, failures {all.Failures}"));
            return all;
        }
    }

    /// <summary>One writer through the servers in turn, until told to stop; bounded in count.</summary>
    private static async Task<int> WriteScoresAsync(HttpClient[] http, List<(string Id, string Token)> writers, CancellationToken stop)
    {
        int n = 0;
        // The token is checked only between submissions, so a started one is never cut short.
        while (!stop.IsCancellationRequested && n < 100_000)
        {
            (string id, string token) = writers[n % writers.Count];
            // Since 32 is not a multiple of 3, an id moves between servers: writer 0 submits to
            // server 0 at n = 0, server 2 at n = 32 and server 1 at n = 64, so a token claimed on
            // one server must work on the others. Scores stay within 100,000 to 249,999, which
            // reaches past the seeded maximum of 199,999; n = 19 gives 150,461, wrapped to
            // 100,461.
            await SubmitAsync(http[n % Servers], id, token, 100_000 + (n * 7919L % 150_000));
            n++;
        }
        return n;
    }

    /// <summary>Milliseconds from a committed submission through one server to its top rank showing on the next.</summary>
    private static async Task<List<double>> ProbeAsync(HttpClient[] http)
    {
        var delays = new List<double>();
        for (int k = 0; k < Probes; k++)
        {
            string id = "fresh-" + k.ToString(CultureInfo.InvariantCulture);
            // The pair shifts with k, so each server takes both roles in turn: probe 2 writes to
            // server 2 and reads from server 0.
            HttpClient writer = http[k % Servers];
            HttpClient reader = http[(k + 1) % Servers];
            string token = await ClaimAsync(writer, id);
            // Far above the seeded and live scores, and one higher per probe, so each new id must
            // take rank 1 from the one before.
            long score = 10_000_000 + k;
            await SubmitAsync(writer, id, token, score);
            // Started after the submission was answered, so the delay leaves out the write itself
            // but includes at least one board request.
            var watch = Stopwatch.StartNew();
            while (true)
            {
                LeaderBoardResp answer = await BoardAsync(reader, id);
                if (answer.totalScore == score && answer.ranking == 1)
                {
                    break;
                }
                if (watch.Elapsed > TimeSpan.FromSeconds(10))
                {
                    throw new InvalidOperationException($"probe {id} never showed on the other server");
                }
                // This pause and the request time set the resolution: a score may have been
                // visible slightly before the delay recorded for it.
                await Task.Delay(2);
            }
            delays.Add(watch.Elapsed.TotalMilliseconds);
        }
        return delays;
    }

    /// <summary>Every server's rank and best total for a sample of players, against the store's own order.</summary>
    private static async Task<(int Correct, int Asked, int TopsAlike)> CheckRanksAsync(string store, HttpClient[] http, List<(string Id, string Token)> writers)
    {
        var random = new Random(31);
        // Random picks can repeat, hence Distinct. With 32 writers and 20 probe ids the sample
        // holds at most 352 players, or 1,056 questions over three servers.
        List<string> sample = [.. Enumerable.Range(0, 300).Select(_ => SeedId(random.Next(Players))).Distinct(), .. writers.Select(w => w.Id),
            .. Enumerable.Range(0, Probes).Select(k => "fresh-" + k.ToString(CultureInfo.InvariantCulture))];
        var truth = new Dictionary<string, (long Score, int Rank)>(StringComparer.Ordinal);
        var top = new List<(string Name, long Score)>();
        await using (var connection = new NpgsqlConnection(store))
        {
            await connection.OpenAsync();
            // The ranking has to sit in the inner query: filtering by id first would number only
            // the sampled players. row_number gives tied totals different ranks, settled by
            // earlier time and then by id, so a server must break ties in the same way to count as
            // correct.
            await using var ranks = new NpgsqlCommand(
                """
                SELECT user_id, score, rank FROM (
                    SELECT user_id, score, row_number() OVER (ORDER BY score DESC, achieved_at, user_id) AS rank FROM leaderboard) AS ordered
                WHERE user_id = ANY($1)
                """, connection);
            // The parameter has no name because Npgsql binds $1 by position; the string array
            // becomes the SQL array that ANY searches.
            ranks.Parameters.Add(new NpgsqlParameter { Value = sample.ToArray() });
            // The braces close this reader before the next query, as an Npgsql connection serves
            // one open reader at a time.
            await using (NpgsqlDataReader reader = await ranks.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                {
                    truth[reader.GetString(0)] = (reader.GetInt64(1), (int)reader.GetInt64(2));
                }
            }
            await using var best = new NpgsqlCommand("SELECT name, score FROM leaderboard ORDER BY score DESC, achieved_at, user_id LIMIT 50", connection);
            await using NpgsqlDataReader rows = await best.ExecuteReaderAsync();
            while (await rows.ReadAsync())
            {
                top.Add((rows.GetString(0), rows.GetInt64(1)));
            }
        }
        int correct = 0;
        int topsAlike = 0;
        foreach (HttpClient server in http)
        {
            foreach (string id in sample)
            {
                // A sampled id without a row, such as a writer whose turn never came, defaults to
                // total 0 and rank 0, and the server must answer exactly that.
                LeaderBoardResp answer = await BoardAsync(server, id);
                (long score, int rank) = truth.GetValueOrDefault(id);
                if (answer.totalScore == score && answer.ranking == rank)
                {
                    correct++;
                }
            }
            // Only the shared top list is read from this answer, so the id asked for need not be
            // on the board.
            LeaderBoardResp any = await BoardAsync(server, "nobody");
            // The list arrives as JSON inside a string field and is parsed a second time.
            // SequenceEqual needs the same length, order, names and totals, so one swapped pair
            // makes the server differ.
            if (ProtocolJson.FromJson<RankList>(any.rankingDetail!).rankList!.Select(r => (r.name!, r.totalScore)).SequenceEqual(top))
            {
                topsAlike++;
            }
        }
        return (correct, sample.Count * http.Length, topsAlike);
    }

    private static string SeedId(int i) => BoardSeeder.SeedId(i);

    private static string Body(string id) => ProtocolJson.ToRequestBody(new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, id = id }, s_key);

    /// <summary>
    /// Registers the id with its own text as the name and returns the token that later submissions
    /// need. An answer without a token throws, with the answer in the message.
    /// </summary>
    private static async Task<string> ClaimAsync(HttpClient http, string id)
    {
        var login = new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = id, loginMode = 7, loginToken = string.Empty };
        string answer = await ServerLoad.PostAsync(http, ServerFunctions.ServletPath + "?api=" + ServerFunctions.FUNC_LOGIN, ProtocolJson.ToRequestBody(login, s_key), null);
        return ProtocolJson.FromJson<LoginInfoResp>(answer).loginToken ?? throw new InvalidOperationException("claim refused: " + answer);
    }

    /// <summary>
    /// Returns only once the server has accepted the score, which is what lets ProbeAsync start its
    /// clock afterwards. A non-zero errCode throws, so a refused score cannot pass for a slow one.
    /// </summary>
    private static async Task SubmitAsync(HttpClient http, string id, string token, long score)
    {
        var req = new SubmitScoreReq { funcName = ServerFunctions.FUNC_SUBMIT_SCORE, id = id, name = id, loginToken = token, totalScore = score, loginMode = 7 };
        string answer = await ServerLoad.PostAsync(http, ServerFunctions.ServletPath + "?api=" + ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolJson.ToRequestBody(req, s_key), token);
        if (ProtocolJson.FromJson<SubmitScoreResp>(answer).errCode != 0)
        {
            throw new InvalidOperationException("submission refused: " + answer);
        }
    }

    private static async Task<LeaderBoardResp> BoardAsync(HttpClient http, string id)
    {
        string answer = await ServerLoad.PostAsync(http, ServerFunctions.ServletPath + "?api=" + ServerFunctions.FUNC_LOAD_LEADERBOARRD, Body(id), null);
        return ProtocolJson.FromJson<LeaderBoardResp>(answer);
    }
}
