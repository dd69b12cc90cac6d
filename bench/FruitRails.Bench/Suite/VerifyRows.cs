using System.Globalization;
using FruitRails.Game.Replays;
using Microsoft.Data.Sqlite;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part verify": verified replays per second of the real server (SQLite) on the bot's replay mix, sent four times
/// over, with 1 worker beside 8 workers, each on a fresh store: in the server's verifier process (measured once it is
/// warm), and beside that on the server's own threads.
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
            // the shipped way (a warmed verifier process), then on the workers' threads of the server process
            var rates = new Dictionary<(string, int), (double Rate, long Matched, double WarmUp)>();
            foreach (string isolation in (string[])["process", "inline"])
            {
                foreach (int workers in (int[])[1, 8])
                {
                    string connection = "Data Source=" + Path.Combine(folder, $"verify-{isolation}-{workers}.db");
                    await using ServerProcess server = await ServerProcess.StartAsync("sqlite", connection, $"verify {isolation} {workers}",
                        "--Verification:Workers=" + workers.ToString(CultureInfo.InvariantCulture), "--Verification:Poll=00:00:00.010",
                        "--Verification:Isolation=" + isolation,
                        // one id sends the whole mix at once
                        "--Verification:QueuePerId=100000");
                    // the verifier's start and warm-up are paid once per process, before the measured window
                    double warmUp = await server.WaitVerifierReadyAsync();
                    double seconds = await BotReplayMix.VerifyAsync(server, connection, jobs);
                    (long matched, List<string> others) = await BotReplayMix.MatchedAsync(connection);
                    rates[(isolation, workers)] = (jobs.Length / seconds, matched, warmUp);
                    others.ForEach(line => Console.WriteLine("verify: " + line));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: {isolation}, {workers} workers, warm-up {warmUp:F2} s, {jobs.Length} replays in {seconds:F2} s"));
                }
            }
            double Ratio(string isolation) => rates[(isolation, 8)].Rate / rates[(isolation, 1)].Rate;
            // the ratio needs eight free cores: say how busy the machine was
            string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            string what = string.Create(CultureInfo.InvariantCulture, $"the bot's mix: {mix.Count} passing runs of 12 levels × 2 seeds, sent {Rounds}× ({jobs.Length} jobs), {Environment.ProcessorCount} cores, load average {load}");
            var process1 = rates[("process", 1)];
            var process8 = rates[("process", 8)];
            var inline1 = rates[("inline", 1)];
            var inline8 = rates[("inline", 8)];
            new SuiteRow("verified replays per second, 8 workers beside 1 (SQLite server, verifier process)", "8 workers ≥ 6× one",
                string.Create(CultureInfo.InvariantCulture, $"{process8.Rate:F1}/s = {Ratio("process"):F2}× ({process8.Matched}/{jobs.Length} matched)"),
                string.Create(CultureInfo.InvariantCulture,
                    $"1 worker {process1.Rate:F1}/s ({process1.Matched}/{jobs.Length} matched); verifier start and warm-up before the window: {process1.WarmUp:F1} s (1 thread), {process8.WarmUp:F1} s (8 threads); in the server process (inline): 1 worker {inline1.Rate:F1}/s, 8 workers {inline8.Rate:F1}/s = {Ratio("inline"):F2}×; {what}"),
                Ratio("process") >= 6 && rates.Values.All(r => r.Matched == jobs.Length)).Emit();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
