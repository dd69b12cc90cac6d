using System.Globalization;
using FruitRails.Reliability.Kill;

namespace FruitRails.Reliability;

/// <summary>The tool's commands; each long-running one is bounded by its arguments.</summary>
public static class Commands
{
    private const string Usage = """
        usage:
          kill <preferences|progress|profile|level|all> <kills> [folder] [max-delay-ms]   kill save paths mid-write
          kill-server <kills> [folder]                                                   kill the SQLite server under load
          fuzz <target>                                                                  run a fuzz target (under afl-fuzz)
          fuzz-replay <target> <file|folder>...                                          run inputs through a target once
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
            default:
                await Console.Error.WriteLineAsync(Usage).ConfigureAwait(false);
                return 2;
        }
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
