/*
 * Hosts the server inside the bench process and loads it over loopback HTTP, once on SQLite in a
 * temporary folder and, if a connection is given, once more on a throwaway PostgreSQL database.
 * RunAsync creates and removes those stores. RunStoreAsync runs the phases in an order that
 * matters: clients log in, the trivial GET and score submission are timed on a small board, then
 * the board is seeded and leaderboard loading is timed. LoadAsync drives each phase and hands its
 * latencies to LoadResult. Clients and server compete for the same cores, so the ratio to the
 * trivial GET tells more than the absolute rates.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Hosting;
using FruitRails.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace FruitRails.Bench.Server;

/// <summary>
/// Bounded loopback load against the real server on Kestrel at 127.0.0.1: a trivial GET beside the full
/// submitScore path, then loadLeaderBoard with a large board, from a fixed number of concurrent clients.
/// Usage: server [--seconds N] [--clients N] [--players N] [--postgres CONNECTION] (default FRUITRAILS_TEST_PG).
/// </summary>
public static class ServerLoad
{
    private static readonly byte[] s_key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    public static void Run(string[] args)
    {
        RunAsync(args).GetAwaiter().GetResult();
    }

    public static async Task RunAsync(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        double seconds = Option(args, "--seconds", 5.0);
        int clients = (int)Option(args, "--clients", 16);
        int players = (int)Option(args, "--players", 100_000);
        // The command line wins over the environment variable; with neither, the PostgreSQL half
        // is skipped.
        string? postgres = OptionText(args, "--postgres") ?? Environment.GetEnvironmentVariable("FRUITRAILS_TEST_PG");

        Console.WriteLine($"Server load: {clients} clients, {seconds} s per phase, {players} players on the board; {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}");
        string folder = Path.Combine(Path.GetTempPath(), "fr-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Console.WriteLine($"GC: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}");
            await RunStoreAsync("sqlite", "Data Source=" + Path.Combine(folder, "bench.db"), seconds, clients, players);
            if (!string.IsNullOrEmpty(postgres))
            {
                // The name goes into the SQL as text, since CREATE DATABASE takes no parameters
                // for it; lower-case hex digits let it stand unquoted.
                string database = "fr_bench_" + Guid.NewGuid().ToString("N");
                await AdminAsync(postgres, $"CREATE DATABASE {database}");
                try
                {
                    // The pool holds 64 connections, as many as SeedAsync has submissions running
                    // at once.
                    var builder = new NpgsqlConnectionStringBuilder(postgres) { Database = database, MaxPoolSize = 64 };
                    await RunStoreAsync("postgres", builder.ConnectionString, seconds, clients, players);
                }
                finally
                {
                    // Idle pooled connections would still hold the database open. The drop then
                    // goes through the admin connection, because a database can't be dropped from
                    // a session connected to it.
                    NpgsqlConnection.ClearAllPools();
                    await AdminAsync(postgres, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
                }
            }
            else
            {
                Console.WriteLine("PostgreSQL skipped: no --postgres and no FRUITRAILS_TEST_PG.");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task RunStoreAsync(string provider, string connectionString, double seconds, int clients, int players)
    {
        // Port 0 lets the system pick a free port, so the real address is known only from app.Urls
        // after StartAsync.
        WebApplication app = ServerHost.Build(
        [
            "--urls=http://127.0.0.1:0",
            "--Storage:Provider=" + provider,
            "--Storage:ConnectionString=" + connectionString,
            // Every client shares one loopback address: the limiter would measure itself.
            "--RateLimit:PermitsPerSecond=100000000",
            "--RateLimit:Burst=100000000",
            // the submitted total counts up with every request, past any total a player reaches
            "--Leaderboard:MaxTotal=9223372036854775807",
            "--Logging:LogLevel:Default=Warning",
        ]);
        await app.StartAsync();
        try
        {
            var baseAddress = new Uri(app.Urls.First(u => u.StartsWith("http://127.0.0.1", StringComparison.Ordinal)));
            // One connection per client keeps requests from queueing in the client, which would
            // count as server latency. The long idle timeout lets connections outlive a seeding
            // pause between phases.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = baseAddress,
            };
            string servlet = ServerFunctions.ServletPath + "?api=";

            // One player per client for score submission, each with its token.
            var tokens = new (string Id, string Token)[clients];
            // Logins finish before any load starts, because submit reads its client's slot of
            // tokens without a check.
            for (int i = 0; i < clients; i++)
            {
                string id = "bench-" + i.ToString(CultureInfo.InvariantCulture);
                var login = new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = id, loginMode = 7, loginToken = string.Empty };
                string answer = await PostAsync(http, servlet + ServerFunctions.FUNC_LOGIN, ProtocolJson.ToRequestBody(login, s_key), null);
                tokens[i] = (id, ProtocolJson.FromJson<LoginInfoResp>(answer).loginToken!);
            }

            Func<int, long, HttpRequestMessage> trivial = (_, _) => new HttpRequestMessage(HttpMethod.Get, servlet + ServerFunctions.FUNC_NETWORK_TEST);
            Func<int, long, HttpRequestMessage> submit = (client, n) =>
            {
                (string id, string token) = tokens[client];
                // Each client submits for its own player. The total is the request number, which
                // rises by one per request and starts at 1 again in each phase.
                var req = new SubmitScoreReq { funcName = ServerFunctions.FUNC_SUBMIT_SCORE, id = id, name = id, loginToken = token, totalScore = n, loginMode = 7 };
                return Post(servlet + ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolJson.ToRequestBody(req, s_key), token);
            };

            // Results of warm-up phases are dropped; they let compilation and connection setup
            // happen outside the timed phases.
            await LoadAsync(http, "warm-up", trivial, clients, 2.0);
            await LoadAsync(http, "warm-up", submit, clients, 1.0);
            LoadResult baseline = await LoadAsync(http, "GET networkTest (trivial)", trivial, clients, seconds);
            LoadResult scores = await LoadAsync(http, "POST submitScore (full path)", submit, clients, seconds);

            var seeding = Stopwatch.StartNew();
            // Seeds through the store itself rather than over HTTP, and only now, so that the
            // submissions above ran on a board of just the bench players.
            await SeedAsync(app.Services.GetRequiredService<IGameStore>(), players);
            if (provider == "postgres")
            {
                // As autovacuum would in steady state: the visibility map lets rank counts stay in the index.
                await AdminAsync(connectionString, "VACUUM ANALYZE leaderboard");
            }
            Console.WriteLine($"[{provider}] seeded {players} players in {seeding.Elapsed.TotalSeconds:F1} s");
            Func<int, long, HttpRequestMessage> board = (client, n) =>
            {
                // Spreads the reads over the seeded ids: client 1, request 2 and 100,000 players
                // give 15,838 + 104,729 = 120,567, so seed-20567. The number of players must not
                // be zero, as the remainder would throw.
                string id = "seed-" + ((n * 7919 + client * 104_729) % players).ToString(CultureInfo.InvariantCulture);
                var req = new LeaderBoardReq { funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD, id = id };
                return Post(servlet + ServerFunctions.FUNC_LOAD_LEADERBOARRD, ProtocolJson.ToRequestBody(req, s_key), null);
            };
            await LoadAsync(http, "warm-up", board, clients, 1.0);
            LoadResult leaderboard = await LoadAsync(http, $"POST loadLeaderBoard ({players} players)", board, clients, seconds);
            // Repeats the first phase with the large board in place; a ratio far from 1.00 shows
            // that conditions drifted during the run.
            LoadResult trivialAgain = await LoadAsync(http, "GET networkTest (trivial, again)", trivial, clients, seconds);

            Console.WriteLine();
            Console.WriteLine($"[{provider}]");
            Console.WriteLine("| phase                              |     req/s | p50 ms  | p99 ms  | max ms  | failures | ratio  |");
            Console.WriteLine("|------------------------------------|-----------|---------|---------|---------|----------|--------|");
            foreach (LoadResult result in new[] { baseline, scores, leaderboard, trivialAgain })
            {
                Console.WriteLine(result.Row(result == baseline ? null : baseline));
            }
            Console.WriteLine();
        }
        finally
        {
            // The server is shut down before RunAsync drops the database or deletes the folder
            // under it.
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    /// <summary>
    /// Runs a closed loop per client: the next request waits for the last answer, so at most as
    /// many requests are in flight as there are clients. A transport exception isn't counted as a
    /// failure but ends the phase by throwing.
    /// </summary>
    internal static async Task<LoadResult> LoadAsync(HttpClient http, string name, Func<int, long, HttpRequestMessage> request, int clients, double seconds)
    {
        // Bounds the stored latencies, at 8 bytes each about 4 MB per client; a very fast phase
        // may thus stop before its deadline.
        const int maxPerClient = 500_000;
        long deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var latencies = new List<long>[clients];
        int failures = 0;
        long started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = new List<long>(100_000);
            // Each task fills only its own slot and list, so these need no lock, unlike the shared
            // failure count.
            latencies[client] = mine;
            for (long n = 1; n <= maxPerClient && Stopwatch.GetTimestamp() < deadline; n++)
            {
                using HttpRequestMessage message = request(client, n);
                // The clock starts after the message is built and stops once the body is read.
                // Building the body lowers the throughput but stays out of the latency.
                long t0 = Stopwatch.GetTimestamp();
                using HttpResponseMessage response = await http.SendAsync(message);
                await response.Content.ReadAsByteArrayAsync();
                long t1 = Stopwatch.GetTimestamp();
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    mine.Add(t1 - t0);
                }
                else
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));
        // Measured rather than taken from the seconds asked for, because requests under way at the
        // deadline still finish and count.
        double elapsed = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        return LoadResult.From(name, latencies.SelectMany(l => l).ToList(), failures, elapsed);
    }

    internal static async Task SeedAsync(IGameStore store, int players)
    {
        const int parallel = 64;
        var scores = new Random(17);
        // Drawn in order before the parallel part, since Random isn't thread-safe; the fixed seed
        // gives each player the same total in each run, from 0 to 1,999,999.
        long[] totals = Enumerable.Range(0, players).Select(_ => (long)scores.Next(0, 2_000_000)).ToArray();
        await Parallel.ForAsync(0, players, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, ct) =>
            await store.SubmitScoreAsync("seed-" + i.ToString(CultureInfo.InvariantCulture), "Seed " + i.ToString(CultureInfo.InvariantCulture), totals[i], ct));
    }

    /// <summary>
    /// The caller owns the message and disposes it; a null bearer leaves the Authorization header
    /// out.
    /// </summary>
    internal static HttpRequestMessage Post(string path, string body, string? bearer)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (bearer is not null)
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        return message;
    }

    internal static async Task<string> PostAsync(HttpClient http, string path, string body, string? bearer)
    {
        using HttpRequestMessage message = Post(path, body, bearer);
        using HttpResponseMessage response = await http.SendAsync(message);
        // Returns the body whatever the status code, so an error answer shows up only when the
        // caller parses it.
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Sends the statement outside any transaction, as CREATE DATABASE, DROP DATABASE and VACUUM
    /// require.
    /// </summary>
    internal static async Task AdminAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static double Option(string[] args, string name, double fallback)
    {
        string? text = OptionText(args, name);
        // Reads a dot as the decimal sign on any machine and throws on text that isn't a number;
        // callers wanting an int cut the fraction off.
        return text is null ? fallback : double.Parse(text, CultureInfo.InvariantCulture);
    }

    private static string? OptionText(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        // The value is the word after the first occurrence of the name; a name that ends the line
        // counts as not given.
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }
}
