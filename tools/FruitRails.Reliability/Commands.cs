using System.Globalization;
using FruitRails.Reliability.Kill;

namespace FruitRails.Reliability;

/// <summary>The tool's commands; each long-running one is bounded by its arguments.</summary>
public static class Commands
{
    private const string Usage = """
        usage:
          kill <preferences|progress|profile|level|replays|all> <kills> [folder] [max-delay-ms]   kill save paths mid-write
          kill-server <kills> [folder]                                                   kill the SQLite server under load
          kill-replays <kills> [folder]                                                  kill the SQLite server while it queues and verifies replays
          store-faults [seconds-per-phase]                                               take the store away under load
          abuse [scale] [folder]                                                         abuse the server from other loopback addresses
          flood [descriptor-limit] [multiple] [seconds] [unlimited]                      idle-connection flood of a server under ulimit -n
          throttle-memory [addresses]                                                    one failed token check from each of many addresses
          fuzz <target>                                                                  run a fuzz target (under afl-fuzz)
          fuzz-replay <target> <file|folder>...                                          run inputs through a target once
          fuzz-seeds <folder>                                                            write the seed corpus
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        switch (args[0])
        {
            case "child":
                return SaveChild.Run(Enum.Parse<FileKind>(args[1], ignoreCase: true), args[2]);
            case "kill":
                return Kill(args);
            case "serve":
                return await Server.ServeCommand.RunAsync(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length > 3 && args[3] == "shipped-limits",
                    args.Skip(4)).ConfigureAwait(false);
            case "fuzz":
                return Fuzz.FuzzCommand.Run(args[1]);
            case "fuzz-seeds":
                Fuzz.SeedCorpus.Write(args[1]);
                return 0;
            case "fuzz-replay":
                return Fuzz.FuzzCommand.Replay(args[1], args[2..]);
            case "abuse":
                foreach (Abuse.AbuseResult result in await Abuse.AbuseRun.RunAsync(
                    args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "fruitrails-abuse-" + Environment.ProcessId),
                    args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1).ConfigureAwait(false))
                {
                    Console.WriteLine(result);
                }
                return 0;
            case "flood":
                Console.WriteLine(await Flood.FloodRun.RunAsync(
                    Path.Combine(Path.GetTempPath(), "fruitrails-flood-" + Environment.ProcessId),
                    args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1024,
                    args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2,
                    TimeSpan.FromSeconds(args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 20),
                    limited: !(args.Length > 4 && args[4] == "unlimited")).ConfigureAwait(false));
                return 0;
            case "throttle-memory":
                Console.WriteLine(await Abuse.ThrottleMemoryRun.RunAsync(
                    Path.Combine(Path.GetTempPath(), "fruitrails-throttle-" + Environment.ProcessId),
                    args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 18_000).ConfigureAwait(false));
                return 0;
            case "store-faults":
                return await StoreFaultsAsync(args).ConfigureAwait(false);
            case "kill-server":
                return await KillServerAsync(args).ConfigureAwait(false);
            case "kill-replays":
                return await KillReplaysAsync(args).ConfigureAwait(false);
            default:
                await Console.Error.WriteLineAsync(Usage).ConfigureAwait(false);
                return 2;
        }
    }

    private static async Task<int> StoreFaultsAsync(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        bool failed = false;
        foreach (Faults.StoreFault fault in Enum.GetValues<Faults.StoreFault>())
        {
            (Faults.FaultReport? report, string reason) = await Faults.StoreFaultRun.RunAsync(
                fault, TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
            Console.WriteLine(report?.ToString() ?? $"{fault}: skipped ({reason})");
            foreach (string failure in report?.Failures.Take(20) ?? [])
            {
                Console.WriteLine("  " + failure);
            }
            failed |= report?.Failures.Count > 0;
        }
        return failed ? 1 : 0;
    }

    private static Task<int> KillServerAsync(string[] args) =>
        KillServerAsync(args, "fruitrails-kill-server-", (folder, kills) => ServerKillHarness.RunAsync(folder, kills, seed: 77, Console.Out));

    private static Task<int> KillReplaysAsync(string[] args) =>
        KillServerAsync(args, "fruitrails-kill-replays-", (folder, kills) => ReplayKillHarness.RunAsync(folder, kills, seed: 78, Console.Out));

    /// <summary>"KILLS [FOLDER]": runs a server kill harness and prints its report.</summary>
    private static async Task<int> KillServerAsync(string[] args, string folderPrefix, Func<string, int, Task<KillReport>> harness)
    {
        int kills = int.Parse(args[1], CultureInfo.InvariantCulture);
        string folder = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), folderPrefix + Environment.ProcessId);
        KillReport report = await harness(folder, kills).ConfigureAwait(false);
        Console.WriteLine(report);
        foreach (string note in report.FailureNotes.Take(20))
        {
            Console.WriteLine("  " + note);
        }
        return report.Failures == 0 ? 0 : 1;
    }

    private static int Kill(string[] args)
    {
        FileKind[] kinds = args[1] == "all" ? Enum.GetValues<FileKind>() : [Enum.Parse<FileKind>(args[1], ignoreCase: true)];
        int kills = int.Parse(args[2], CultureInfo.InvariantCulture);
        string root = args.Length > 3 ? args[3] : Path.Combine(Path.GetTempPath(), "fruitrails-kill-" + Environment.ProcessId);
        int maxDelay = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 40;
        KillReport[] reports = new KillReport[kinds.Length];
        Parallel.For(0, kinds.Length, i =>
        {
            reports[i] = KillHarness.Run(kinds[i], Path.Combine(root, kinds[i].ToString().ToLowerInvariant()), kills, seed: 1000 + i, maxDelay, Console.Out);
        });
        foreach (KillReport report in reports)
        {
            Console.WriteLine(report);
            foreach (string note in report.FailureNotes.Take(20))
            {
                Console.WriteLine("  " + note);
            }
        }
        return reports.All(r => r.Failures == 0) ? 0 : 1;
    }
}
