using System.Globalization;
using FruitRails.Bench.Suite;
using FruitRails.Game.Replays;
using FruitRails.Protocol.Messages;
using Microsoft.Data.Sqlite;

namespace FruitRails.Bench.Memory;

/// <summary>
/// "part servermemory": peak resident memory of the real server process (its own collector settings) on SQLite,
/// idle on an empty board and then loaded with 100,000 and 1,000,000 players (seeded before it starts; the server
/// loads the board into its index at start), a few leaderboard-sized requests later; beside the board's own
/// bytes (ids, names and the two 8-byte numbers of every row).
/// </summary>
public static class ServerMemoryRows
{
    /// <summary>Pairs of servers, without and with replays, taken in turns.</summary>
    private const int MemoryRounds = 3;

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fr-suite-server-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            (long idle, _, _) = await PeakAsync(folder, 0);
            Console.WriteLine($"servermemory: idle peak {ProcessMemory.Mb(idle)}");
            foreach (int players in (int[])[100_000, 1_000_000])
            {
                (long peak, long board, long verifierPeak) = await PeakAsync(folder, players);
                long allowed = (3 * board) + idle;
                new SuiteRow(string.Create(CultureInfo.InvariantCulture, $"server peak resident memory, {players:N0}-player board (SQLite)"), "≤ 3× the board's data + idle",
                    string.Create(CultureInfo.InvariantCulture, $"{ProcessMemory.Mb(peak)} = idle + {(peak - idle) / (double)board:F2}× the board"),
                    string.Create(CultureInfo.InvariantCulture, $"board data {board / (1024.0 * 1024):F1} MB; idle server (empty board) {ProcessMemory.Mb(idle)}; allowed {ProcessMemory.Mb(allowed)}; its verifier process (warm, idle) {ProcessMemory.Mb(verifierPeak)}"),
                    peak <= allowed).Emit();
            }
            // the same 100,000-player server, once more, verifying the bot's replay mix (its default workers) in its
            // verifier process, whose own peak is shown beside the server's; pairs in turns, each figure their median
            // (one process's peak varies by a megabyte or two from start to start)
            IReadOnlyList<Replay> mix = BotReplayMix.Record();
            var pairs = new List<(long Before, long VerifierBefore, long With, long Verifier)>();
            for (int round = 0; round < MemoryRounds; round++)
            {
                (long before100k, _, long verifierBefore) = await PeakAsync(folder, 100_000, claim: true, round: round);
                (long withReplays, _, long verifier) = await PeakAsync(folder, 100_000, mix, claim: true, round: round);
                pairs.Add((before100k, verifierBefore, withReplays, verifier));
                Console.WriteLine($"servermemory: round {round + 1}: no replay {ProcessMemory.Mb(before100k)}, replays verified {ProcessMemory.Mb(withReplays)}");
            }
            long Median(Func<(long Before, long VerifierBefore, long With, long Verifier), long> of) => Statistics.Median(pairs.Select(of));
            long before = Median(p => p.Before);
            long with = Median(p => p.With);
            new SuiteRow("server process peak resident memory with replays verified, 100,000-player board (SQLite); its verifier process beside it", "server process ≤ 5 % above the same server before",
                string.Create(CultureInfo.InvariantCulture, $"server {ProcessMemory.Mb(with)} = {(with / (double)before) - 1:+0.0 %;-0.0 %}; verifier process {ProcessMemory.Mb(Median(p => p.Verifier))}"),
                string.Create(CultureInfo.InvariantCulture, $"the same board and requests (the id that sends them claimed), no replay sent: server {ProcessMemory.Mb(before)}, its warm idle verifier process {ProcessMemory.Mb(Median(p => p.VerifierBefore))}; medians of {MemoryRounds} pairs of processes (servers with replays {string.Join(", ", pairs.Select(p => ProcessMemory.Mb(p.With)))}; without {string.Join(", ", pairs.Select(p => ProcessMemory.Mb(p.Before)))}); {mix.Count} bot replays verified by min(4, cores) workers"),
                with <= before * 1.05).Emit();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The server process's peak resident bytes on a board of <paramref name="players"/>, the board's bytes, and the
    /// peak of the processes it started (its verifier process), measured from when that is warm.
    /// </summary>
    private static async Task<(long Peak, long Board, long Children)> PeakAsync(string folder, int players, IReadOnlyList<Replay>? replays = null, bool claim = false, int round = 0)
    {
        string connection = "Data Source=" + Path.Combine(folder, $"board-{players}{(replays is null ? "" : "-replays")}{(claim ? "-claim" : "")}-{round}.db");
        await BoardSeeder.SqliteAsync(connection, players);
        long board = await BoardBytesAsync(connection);
        SqliteConnection.ClearAllPools();
        await using ServerProcess server = await ServerProcess.StartAsync("sqlite", connection, $"servermemory {players}");
        await server.WaitVerifierReadyAsync();
        using var http = new HttpClient { BaseAddress = server.Address };
        for (int i = 0; i < 50; i++)
        {
            using HttpResponseMessage _ = await http.GetAsync(new Uri(ServerFunctions.ServletPath + "?api=" + ServerFunctions.FUNC_NETWORK_TEST, UriKind.Relative));
        }
        // the server the replays are compared with claims the id that sends them too: only the replays differ
        string? token = claim ? await BotReplayMix.ClaimAsync(server) : null;
        if (replays is not null)
        {
            ServerProcess.GcCounts before = await server.GcAsync();
            (long rss, long peak) = ProcessMemory.Of(server.ProcessId.ToString(CultureInfo.InvariantCulture));
            await BotReplayMix.VerifyAsync(server, connection, replays, token);
            Console.WriteLine($"servermemory: {players} players, resident before the replays {ProcessMemory.Mb(rss)} (peak {ProcessMemory.Mb(peak)}); {replays.Count} replays verified: {(await server.GcAsync()).Since(before, replays.Count)}");
        }
        // the board settles; the peak is the kernel's high-water mark since the process started
        await Task.Delay(500);
        long children = server.ChildProcessIds().Sum(pid => ProcessMemory.Of(pid.ToString(CultureInfo.InvariantCulture)).Peak);
        return (ProcessMemory.Of(server.ProcessId.ToString(CultureInfo.InvariantCulture)).Peak, board, children);
    }

    private static async Task<long> BoardBytesAsync(string connectionString)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using SqliteCommand sum = connection.CreateCommand();
        sum.CommandText = "SELECT COALESCE(SUM(length(CAST(user_id AS BLOB)) + length(CAST(name AS BLOB)) + 16), 0) FROM leaderboard";
        return Convert.ToInt64(await sum.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }
}
