using System.Diagnostics;
using System.Globalization;
using System.Text;
using FruitRails.Bench.Server;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Hosting;
using FruitRails.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part server": the real server on Kestrel at 127.0.0.1, per store (SQLite, and PostgreSQL when
/// FRUITRAILS_TEST_PG is set): submitScore's full path and loadLeaderBoard on a 100,000-player board from 16
/// concurrent clients, each beside the trivial endpoint on the same Kestrel; and the store's own leaderboard
/// lookup under the same concurrency, to tell the store's share of a request from HTTP's.
/// </summary>
public static class ServerRows
{
    public const int Clients = 16;
    public const int Players = 100_000;
    private const double Seconds = 3.0;
    private static readonly byte[] s_key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        Console.WriteLine($"server: GC {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, {Environment.ProcessorCount} cores");
        string folder = Path.Combine(Path.GetTempPath(), "fr-suite-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await RunStoreAsync("SQLite", "sqlite", "Data Source=" + Path.Combine(folder, "bench.db"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        if (Environment.GetEnvironmentVariable("FRUITRAILS_TEST_PG") is not { Length: > 0 } admin)
        {
            Console.WriteLine("server: PostgreSQL skipped (FRUITRAILS_TEST_PG is not set)");
            return;
        }
        string database = "fr_suite_" + Guid.NewGuid().ToString("N");
        await ServerLoad.AdminAsync(admin, $"CREATE DATABASE {database}");
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 64 };
            await RunStoreAsync("PostgreSQL", "postgres", builder.ConnectionString);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await ServerLoad.AdminAsync(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }

    private static async Task RunStoreAsync(string label, string provider, string connectionString)
    {
        WebApplication app = ServerHost.Build(
        [
            "--urls=http://127.0.0.1:0",
            "--Storage:Provider=" + provider,
            "--Storage:ConnectionString=" + connectionString,
            // every client shares one loopback address: the limiter would measure itself
            "--RateLimit:PermitsPerSecond=100000000",
            "--RateLimit:Burst=100000000",
            "--Logging:LogLevel:Default=Warning",
        ]);
        await app.StartAsync();
        try
        {
            var address = new Uri(app.Urls.First(u => u.StartsWith("http://127.0.0.1", StringComparison.Ordinal)));
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = address,
            };
            string servlet = ServerFunctions.ServletPath + "?api=";
            var tokens = new (string Id, string Token)[Clients];
            for (int i = 0; i < Clients; i++)
            {
                string id = "bench-" + i.ToString(CultureInfo.InvariantCulture);
                var login = new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = id, loginMode = 7, loginToken = string.Empty };
                string answer = await ServerLoad.PostAsync(http, servlet + ServerFunctions.FUNC_LOGIN, ProtocolJson.ToRequestBody(login, s_key), null);
                tokens[i] = (id, ProtocolJson.FromJson<LoginInfoResp>(answer).loginToken!);
            }
            Func<int, long, HttpRequestMessage> trivial = (_, _) => new HttpRequestMessage(HttpMethod.Get, servlet + ServerFunctions.FUNC_NETWORK_TEST);
            Func<int, long, HttpRequestMessage> submit = (client, n) =>
            {
                (string id, string token) = tokens[client];
                var req = new SubmitScoreReq { funcName = ServerFunctions.FUNC_SUBMIT_SCORE, id = id, name = id, loginToken = token, totalScore = n, loginMode = 7 };
                return ServerLoad.Post(servlet + ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolJson.ToRequestBody(req, s_key), token);
            };

            await ServerLoad.LoadAsync(http, "warm-up", trivial, Clients, 1.5);
            await ServerLoad.LoadAsync(http, "warm-up", submit, Clients, 1.0);
            LoadResult baseline = await Phase(http, "trivial", trivial);
            LoadResult scores = await Phase(http, "submitScore", submit);

            IGameStore store = app.Services.GetRequiredService<IGameStore>();
            var seeding = Stopwatch.StartNew();
            await ServerLoad.SeedAsync(store, Players);
            Console.WriteLine($"server [{label}]: seeded {Players} players in {seeding.Elapsed.TotalSeconds:F1} s");
            // the bodies are enciphered ahead, so the clients' own cipher work stays out of the server's timing
            string[] bodies = [.. Enumerable.Range(0, 4096).Select(n => ProtocolJson.ToRequestBody(new LeaderBoardReq
            {
                funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD,
                id = "seed-" + ((n * 7919L) % Players).ToString(CultureInfo.InvariantCulture),
            }, s_key))];
            Func<int, long, HttpRequestMessage> board = (client, n) =>
                ServerLoad.Post(servlet + ServerFunctions.FUNC_LOAD_LEADERBOARRD, bodies[(int)((n * Clients + client) % bodies.Length)], null);
            await ServerLoad.LoadAsync(http, "warm-up", board, Clients, 1.0);
            LoadResult leaderboard = await Phase(http, "loadLeaderBoard", board);
            LoadResult trivialAgain = await Phase(http, "trivial again", trivial);
            LoadResult lookups = await StoreLookupsAsync(store);

            new SuiteRow($"server submitScore full path (decipher, JSON, token check, store), {Clients} clients, {label}",
                "≥ 2,000 req/s, p99 ≤ 10 ms",
                string.Create(CultureInfo.InvariantCulture, $"{scores.PerSecond:N0} req/s, p99 {scores.P99Ms:F2} ms (p50 {scores.P50Ms:F2})"),
                string.Create(CultureInfo.InvariantCulture, $"trivial endpoint {baseline.PerSecond:N0} req/s, p99 {baseline.P99Ms:F2} ms; ratio {scores.PerSecond / baseline.PerSecond:F2}"),
                scores.PerSecond >= 2000 && scores.P99Ms <= 10 && scores.Failures == 0).Emit();
            new SuiteRow($"loadLeaderBoard request (rank + top 50), {Players:N0} players, {label}, {Clients} clients",
                "p99 ≤ 1 ms",
                string.Create(CultureInfo.InvariantCulture, $"p99 {leaderboard.P99Ms:F2} ms (p50 {leaderboard.P50Ms:F2}, {leaderboard.PerSecond:N0} req/s)"),
                string.Create(CultureInfo.InvariantCulture, $"trivial endpoint p99 {Math.Min(baseline.P99Ms, trivialAgain.P99Ms):F2} ms; store lookup p99 {lookups.P99Ms * 1000:F1} µs"),
                leaderboard.P99Ms <= 1.0 && leaderboard.Failures == 0).Emit();
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }

        async Task<LoadResult> Phase(HttpClient http, string name, Func<int, long, HttpRequestMessage> request)
        {
            int[] before = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            TimeSpan paused = GC.GetTotalPauseDuration();
            long allocated = GC.GetTotalAllocatedBytes();
            LoadResult result = await ServerLoad.LoadAsync(http, name, request, Clients, Seconds);
            allocated = GC.GetTotalAllocatedBytes() - allocated;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server [{label}] {name}: {result.PerSecond:F0} req/s, p50 {result.P50Ms:F3} ms, p99 {result.P99Ms:F3} ms, max {result.MaxMs:F2} ms, failures {result.Failures}; " +
                $"GCs {GC.CollectionCount(0) - before[0]}/{GC.CollectionCount(1) - before[1]}/{GC.CollectionCount(2) - before[2]}, paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F0} ms, " +
                $"{allocated / Math.Max(1, result.Requests + result.Failures) / 1024.0:F1} KiB allocated per request (clients included)"));
            return result;
        }
    }

    /// <summary>The store's leaderboard answer alone, from the same number of concurrent callers.</summary>
    private static async Task<LoadResult> StoreLookupsAsync(IGameStore store)
    {
        long deadline = Stopwatch.GetTimestamp() + (long)(1.5 * Stopwatch.Frequency);
        var latencies = new List<long>[Clients];
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            var mine = new List<long>(200_000);
            latencies[client] = mine;
            for (long n = client; n < 2_000_000 && Stopwatch.GetTimestamp() < deadline; n += Clients)
            {
                string id = "seed-" + ((n * 7919) % Players).ToString(CultureInfo.InvariantCulture);
                long t0 = Stopwatch.GetTimestamp();
                await store.GetLeaderboardAsync(id, 50, CancellationToken.None);
                mine.Add(Stopwatch.GetTimestamp() - t0);
            }
        })));
        return LoadResult.From("store lookup", [.. latencies.SelectMany(l => l)], 0, 1.5);
    }
}
