/*
 * Load-tests the game server over HTTP, once for each database, and emits a row for score
 * submission and one for the leaderboard. RunAsync creates a throwaway database, seeds it, passes
 * it to RunStoreAsync and removes it afterwards, even after a failure. RunStoreAsync starts the
 * server process, logs the clients in, builds one request factory per endpoint, warms these up and
 * runs them through Phase, which puts collector readings around each timed load. The seeding must
 * come before the server starts, and the logins before the first submission, because its requests
 * carry the tokens.
 */
using System.Globalization;
using System.Text;
using FruitRails.Bench.Server;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Npgsql;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part server": per store (SQLite, and PostgreSQL when FRUITRAILS_TEST_PG is set), the real server in a process
/// of its own at 127.0.0.1 (the collector its runtime configuration names) on a board of 100,000 players seeded
/// before it starts. From this process, 16 concurrent clients: the trivial endpoint, submitScore's full path, loadLeaderBoard for random
/// players, the trivial endpoint again; then the server times its store's own lookups, to tell the store's share
/// of a request from HTTP's.
/// </summary>
public static class ServerRows
{
    /// <summary>
    /// Sets the number of concurrent callers, of logins and of HTTP connections together, so each
    /// caller can have a connection of its own.
    /// </summary>
    public const int Clients = 16;
    public const int Players = 100_000;
    /// <summary>
    /// Length of one timed phase. The server process stops itself after ten minutes, so the
    /// warm-ups, the four phases and the lookups must fit in that; now they need about 17 s.
    /// </summary>
    private const double Seconds = 3.0;
    /// <summary>
    /// Key for enciphering the request bodies; the server has to use the same one to read them.
    /// </summary>
    private static readonly byte[] s_key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    /// <summary>
    /// Blocks until the work is done; GetResult rethrows the first exception itself, not wrapped in
    /// an AggregateException.
    /// </summary>
    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fr-suite-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string sqlite = "Data Source=" + Path.Combine(folder, "bench.db");
            await BoardSeeder.SqliteAsync(sqlite, Players);
            await RunStoreAsync("SQLite", "sqlite", sqlite);
        }
        finally
        {
            // Pooled connections in this process can keep bench.db open, and on Windows an open
            // file makes the delete below fail. The server has already been shut down, as
            // RunStoreAsync disposes it before returning.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
        // An unset and an empty variable both skip PostgreSQL; past this test admin holds a
        // connection string that is not empty.
        if (Environment.GetEnvironmentVariable("FRUITRAILS_TEST_PG") is not { Length: > 0 } admin)
        {
            Console.WriteLine("server: PostgreSQL skipped (FRUITRAILS_TEST_PG is not set)");
            new SuiteRow($"server submitScore and loadLeaderBoard, PostgreSQL", "as for SQLite", "not run: no PostgreSQL", "", null).Emit();
            return;
        }
        // The "N" format has no hyphens, so the name can stand in the SQL statements without
        // quotes.
        string database = "fr_suite_" + Guid.NewGuid().ToString("N");
        // Stands before the try: if the creation fails there is no database to drop.
        await ServerLoad.AdminAsync(admin, $"CREATE DATABASE {database}");
        try
        {
            // Keeps the server and login of the admin string and changes only the database and the
            // pool size.
            string postgres = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 64 }.ConnectionString;
            await BoardSeeder.PostgresAsync(postgres, Players);
            await RunStoreAsync("PostgreSQL", "postgres", postgres);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            // Goes through the admin connection string, since PostgreSQL refuses to drop the
            // database a session is connected to. FORCE ends sessions that others still hold on
            // it.
            await ServerLoad.AdminAsync(admin, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }

    private static async Task RunStoreAsync(string label, string provider, string connectionString)
    {
        // Disposed when this method ends, also on an exception, so the process is gone before the
        // caller deletes its database.
        await using ServerProcess server = await ServerProcess.StartAsync(provider, connectionString, "server");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server [{label}]: took requests {server.StartSeconds:F1} s after its start ({Players:N0} players loaded)"));
        // The long idle timeout lets the connections opened during the warm-up live on through the
        // phases, so new ones need not be set up while a load is timed.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = server.Address,
        };
        string servlet = ServerFunctions.ServletPath + "?api=";
        var tokens = new (string Id, string Token)[Clients];
        // One account per client. The position in tokens is the client number that the submit
        // factory is called with.
        for (int i = 0; i < Clients; i++)
        {
            string id = "bench-" + i.ToString(CultureInfo.InvariantCulture);
            var login = new LoginInfoReq { funcName = ServerFunctions.FUNC_LOGIN, id = id, name = id, loginMode = 7, loginToken = string.Empty };
            string answer = await ServerLoad.PostAsync(http, servlet + ServerFunctions.FUNC_LOGIN, ProtocolJson.ToRequestBody(login, s_key), null);
            tokens[i] = (id, ProtocolJson.FromJson<LoginInfoResp>(answer).loginToken!);
        }
        // Makes a new message on every call, because HttpClient refuses to send the same one
        // twice.
        Func<int, long, HttpRequestMessage> trivial = (_, _) => new HttpRequestMessage(HttpMethod.Get, servlet + ServerFunctions.FUNC_NETWORK_TEST);
        Func<int, long, HttpRequestMessage> submit = (client, n) =>
        {
            (string id, string token) = tokens[client];
            // The score is the request number n, so the body differs from call to call and is
            // enciphered when it is sent, not ahead like the leaderboard bodies.
            var req = new SubmitScoreReq { funcName = ServerFunctions.FUNC_SUBMIT_SCORE, id = id, name = id, loginToken = token, totalScore = n, loginMode = 7 };
            return ServerLoad.Post(servlet + ServerFunctions.FUNC_SUBMIT_SCORE, ProtocolJson.ToRequestBody(req, s_key), token);
        };
        // enciphered ahead, so the clients' own cipher work stays out of the server's timing
        string[] bodies = [.. Enumerable.Range(0, 4096).Select(n => ProtocolJson.ToRequestBody(new LeaderBoardReq
        {
            funcName = ServerFunctions.FUNC_LOAD_LEADERBOARRD,
            id = BoardSeeder.SeedId((int)(n * 7919L % Players)),
        }, s_key))];
        // Spreads the clients over the prepared bodies: client 3 with n = 2 takes body 2 × 16 + 3
        // = 35, which asks for seeded player 35 × 7919 % 100,000 = 77,165. Each client walks its
        // own 256 of the 4,096 bodies, then starts over. As 7919 shares no factor with 100,000, no
        // two bodies have the same player number.
        Func<int, long, HttpRequestMessage> board = (client, n) =>
            ServerLoad.Post(servlet + ServerFunctions.FUNC_LOAD_LEADERBOARRD, bodies[(int)((n * Clients + client) % bodies.Length)], null);

        // The warm-up results are dropped; they let code get compiled and connections open before
        // the timed phases.
        await ServerLoad.LoadAsync(http, "warm-up", trivial, Clients, 1.5);
        await ServerLoad.LoadAsync(http, "warm-up", submit, Clients, 1.0);
        await ServerLoad.LoadAsync(http, "warm-up", board, Clients, 1.0);
        LoadResult baseline = await Phase(server, http, label, "trivial", trivial);
        LoadResult scores = await Phase(server, http, label, "submitScore", submit);
        LoadResult leaderboard = await Phase(server, http, label, "loadLeaderBoard", board);
        // Repeats the first phase after the heavy ones: if the two differ much, the machine or the
        // server changed during the run and the figures between them are less certain.
        LoadResult trivialAgain = await Phase(server, http, label, "trivial again", trivial);
        (double _, double lookupP99) = await server.LookupsAsync(Players);

        // Passes only with no failed request, since quick error answers would otherwise look like
        // good speed.
        new SuiteRow($"server submitScore full path (decipher, JSON, token check, store), {Clients} clients, {label}",
            "≥ 2,000 req/s, p99 ≤ 10 ms",
            string.Create(CultureInfo.InvariantCulture, $"{scores.PerSecond:N0} req/s, p99 {scores.P99Ms:F2} ms (p50 {scores.P50Ms:F2})"),
            string.Create(CultureInfo.InvariantCulture, $"trivial endpoint {baseline.PerSecond:N0} req/s, p99 {baseline.P99Ms:F2} ms; ratio {scores.PerSecond / baseline.PerSecond:F2}"),
            scores.PerSecond >= 2000 && scores.P99Ms <= 10 && scores.Failures == 0).Emit();
        // The lookup time arrives in milliseconds and is shown in microseconds: 0.05 becomes 50.0.
        // It is measured inside the server, so what the request's p99 has above it is mostly HTTP,
        // JSON and cipher work.
        new SuiteRow($"loadLeaderBoard request (rank + top 50), {Players:N0} players, {label}, {Clients} clients",
            "p99 ≤ 1 ms",
            string.Create(CultureInfo.InvariantCulture, $"p99 {leaderboard.P99Ms:F2} ms (p50 {leaderboard.P50Ms:F2}, {leaderboard.PerSecond:N0} req/s)"),
            string.Create(CultureInfo.InvariantCulture, $"trivial endpoint p99 {baseline.P99Ms:F2} / {trivialAgain.P99Ms:F2} ms (before / after); the store's lookup alone p99 {lookupP99 * 1000:F1} µs"),
            leaderboard.P99Ms <= 1.0 && leaderboard.Failures == 0).Emit();
    }

    /// <summary>
    /// Runs one timed load and prints its line. The collector is read before and after the load,
    /// not during it, so those commands do not compete with the requests; the difference gives the
    /// collections, pauses and bytes per request of this phase alone.
    /// </summary>
    private static async Task<LoadResult> Phase(ServerProcess server, HttpClient http, string label, string name, Func<int, long, HttpRequestMessage> request)
    {
        ServerProcess.GcCounts before = await server.GcAsync();
        LoadResult result = await ServerLoad.LoadAsync(http, name, request, Clients, Seconds);
        ServerProcess.GcCounts after = await server.GcAsync();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server [{label}] {name}: {result.PerSecond:F0} req/s, p50 {result.P50Ms:F3} ms, p99 {result.P99Ms:F3} ms, max {result.MaxMs:F2} ms, failures {result.Failures}; {after.Since(before, result.Requests)}"));
        return result;
    }
}
