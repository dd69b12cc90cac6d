using System.Globalization;
using FruitRails.Game.Replays;
using Microsoft.Data.Sqlite;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part verify": verified replays per second of the real server (SQLite) on the bot table's passing runs (all 60
/// levels, five seeds each), with 1 worker beside 8 workers, each on a fresh store: in the server's verifier process
/// (measured once it is warm; the median of three rounds, the two servers taking turns), and beside that on the
/// server's own threads.
/// </summary>
public static class VerifyRows
{
    public static void Run() => RunAsync().GetAwaiter().GetResult();

    /// <summary>Rounds of the whole mix through each verifier-process server, taken in turns; each rate is their median.</summary>
    private const int Rounds = 3;

    /// <summary>Requests in flight at once while the replays are sent, as from several players: one client alone bounds the rate.</summary>
    private const int Senders = 4;

    private static async Task RunAsync()
    {
        IReadOnlyList<Replay> jobs = BotReplayMix.RecordTable();
        string folder = Path.Combine(Path.GetTempPath(), "fr-suite-verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // the shipped way (a warmed verifier process), then on the workers' threads of the server process
            var rates = new Dictionary<(string, int), (double Rate, long Matched, double WarmUp)>();
            foreach (string isolation in (string[])["process", "inline"])
            {
                int rounds = isolation == "process" ? Rounds : 1;
                var started = new List<ServerProcess>();
                var servers = new Dictionary<int, (ServerProcess Server, string Connection, string Token, double WarmUp, List<double> Rates)>();
                try
                {
                    foreach (int workers in (int[])[1, 8])
                    {
                        string connection = "Data Source=" + Path.Combine(folder, $"verify-{isolation}-{workers}.db");
                        ServerProcess server = await ServerProcess.StartAsync("sqlite", connection, $"verify {isolation} {workers}",
                            "--Verification:Workers=" + workers.ToString(CultureInfo.InvariantCulture), "--Verification:Poll=00:00:00.010",
                            "--Verification:Isolation=" + isolation,
                            // one id sends the whole mix at once
                            "--Verification:QueuePerId=100000");
                        started.Add(server);
                        // the verifier's start and warm-up are paid once per process, before the measured window
                        double warmUp = await server.WaitVerifierReadyAsync();
                        servers[workers] = (server, connection, await BotReplayMix.ClaimAsync(server), warmUp, []);
                    }
                    // in turns, so that a busy spell of the machine falls on both counts of workers alike
                    for (int round = 0; round < rounds; round++)
                    {
                        foreach ((int workers, var s) in servers)
                        {
                            double seconds = await BotReplayMix.VerifyAsync(s.Server, s.Connection, jobs, s.Token, Senders);
                            s.Rates.Add(jobs.Count / seconds);
                            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: {isolation}, {workers} workers, warm-up {s.WarmUp:F2} s, round {round + 1}: {jobs.Count} replays in {seconds:F2} s"));
                        }
                    }
                    foreach ((int workers, var s) in servers)
                    {
                        (long matched, List<string> others) = await BotReplayMix.MatchedAsync(s.Connection);
                        others.ForEach(line => Console.WriteLine("verify: " + line));
                        rates[(isolation, workers)] = (Statistics.Median(s.Rates), matched / rounds, s.WarmUp);
                    }
                }
                finally
                {
                    foreach (ServerProcess server in started)
                    {
                        await server.DisposeAsync();
                    }
                }
            }
            double Ratio(string isolation) => rates[(isolation, 8)].Rate / rates[(isolation, 1)].Rate;
            // the ratio needs eight free cores: say how busy the machine was
            string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            string what = string.Create(CultureInfo.InvariantCulture, $"the bot's {jobs.Count} passing runs of 60 levels × 5 seeds, sent by {Senders} clients at once, median of {Rounds} rounds taken in turns (inline: one), {Environment.ProcessorCount} cores, load average {load}");
            var process1 = rates[("process", 1)];
            var process8 = rates[("process", 8)];
            var inline1 = rates[("inline", 1)];
            var inline8 = rates[("inline", 8)];
            new SuiteRow("verified replays per second, 8 workers beside 1 (SQLite server, verifier process)", "8 workers ≥ 6× one",
                string.Create(CultureInfo.InvariantCulture, $"{process8.Rate:F1}/s = {Ratio("process"):F2}× ({process8.Matched}/{jobs.Count} matched)"),
                string.Create(CultureInfo.InvariantCulture,
                    $"1 worker {process1.Rate:F1}/s ({process1.Matched}/{jobs.Count} matched); verifier start and warm-up before the window: {process1.WarmUp:F1} s (1 thread), {process8.WarmUp:F1} s (8 threads); in the server process (inline): 1 worker {inline1.Rate:F1}/s, 8 workers {inline8.Rate:F1}/s = {Ratio("inline"):F2}×; {what}"),
                Ratio("process") >= 6 && rates.Values.All(r => r.Matched == jobs.Count)).Emit();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
