using System.Globalization;
using FruitRails.Game.Replays;
using Microsoft.Data.Sqlite;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part verify": verified replays per second of the real server (SQLite) on the bot's replay mix, sent four times
/// over, with 1 worker beside 8 workers, each on a fresh store.
/// </summary>
public static class VerifyRows
{
    private const int Rounds = 4;

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        IReadOnlyList<Replay> mix = BotReplayMix.Record();
        Replay[] jobs = [.. Enumerable.Repeat(mix, Rounds).SelectMany(m => m)];
        string folder = Path.Combine(Path.GetTempPath(), "fr-suite-verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var rates = new Dictionary<int, (double Rate, long Matched)>();
            foreach (int workers in (int[])[1, 8])
            {
                string connection = "Data Source=" + Path.Combine(folder, $"verify-{workers}.db");
                await using ServerProcess server = await ServerProcess.StartAsync("sqlite", connection, $"verify {workers}",
                    "--Verification:Workers=" + workers.ToString(CultureInfo.InvariantCulture), "--Verification:Poll=00:00:00.010",
                    // one id sends the whole mix at once
                    "--Verification:QueuePerId=100000");
                double seconds = await BotReplayMix.VerifyAsync(server, connection, jobs);
                (long matched, List<string> others) = await BotReplayMix.MatchedAsync(connection);
                rates[workers] = (jobs.Length / seconds, matched);
                others.ForEach(line => Console.WriteLine("verify: " + line));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: {workers} workers, {jobs.Length} replays in {seconds:F2} s"));
            }
            double ratio = rates[8].Rate / rates[1].Rate;
            // the ratio needs eight free cores: say how busy the machine was
            string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            string what = string.Create(CultureInfo.InvariantCulture, $"the bot's mix: {mix.Count} passing runs of 12 levels × 2 seeds, sent {Rounds}× ({jobs.Length} jobs), {Environment.ProcessorCount} cores, load average {load}");
            new SuiteRow("verified replays per second, 8 workers beside 1 (SQLite server)", "8 workers ≥ 6× one",
                string.Create(CultureInfo.InvariantCulture, $"{rates[8].Rate:F1}/s = {ratio:F2}× ({rates[8].Matched}/{jobs.Length} matched)"),
                string.Create(CultureInfo.InvariantCulture, $"1 worker {rates[1].Rate:F1}/s ({rates[1].Matched}/{jobs.Length} matched); {what}"),
                ratio >= 6 && rates[8].Matched == jobs.Length && rates[1].Matched == jobs.Length).Emit();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
