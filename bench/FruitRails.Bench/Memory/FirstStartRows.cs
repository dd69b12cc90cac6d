/*
 * Times the game's start on an empty data folder against its start on a used one and emits a
 * result row for each build that exists. Run makes the folders and alternates the two kinds of
 * start, StartOnce launches the game through DesktopRows and hands back its frame time in
 * milliseconds, and the medians decide whether the goal is met. Without a display or the first
 * executable, it emits a single "not run" row instead.
 */
using System.Globalization;
using FruitRails.Bench.Suite;

namespace FruitRails.Bench.Memory;

/// <summary>
/// "part firststart EXE [R2R-EXE]": the game's first start on an empty data folder (no art cache, no preferences)
/// beside a warm start of the same build, alternately, 5 of each after one unmeasured start of each: from the
/// process start to the first frame presented (the game logs it).
/// </summary>
public static class FirstStartRows
{
    private const int Runs = 5;

    public static void Run(string[] args)
    {
        // A missing argument becomes an empty path, which File.Exists answers with false, so that
        // build is skipped.
        string plain = args.Length > 0 ? args[0] : string.Empty;
        string r2r = args.Length > 1 ? args[1] : string.Empty;
        const string metric = "first start on an empty data folder, process start to first drawn frame (window 1280×720)";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !File.Exists(plain))
        {
            new SuiteRow(metric, "≤ 1.25× a warm start and ≤ 1.5 s", "not run: no DISPLAY or no desktop build", "", null).Emit();
            return;
        }
        foreach ((string name, string exe) in (IEnumerable<(string, string)>)[("Release build (JIT)", plain), ("ReadyToRun publish", r2r)])
        {
            if (!File.Exists(exe))
            {
                continue;
            }
            string warm = Folder();
            var first = new List<double>();
            var warmTimes = new List<double>();
            try
            {
                // These two starts are not counted. The second also fills the warm folder, so it
                // must come before the loop or the first warm time would be a first start.
                StartOnce(exe, Folder(), deleteAfter: true);
                StartOnce(exe, warm, deleteAfter: false);
                for (int i = 0; i < Runs; i++)
                {
                    // Taking turns spreads a slow spell of the machine over both lists.
                    first.Add(StartOnce(exe, Folder(), deleteAfter: true));
                    warmTimes.Add(StartOnce(exe, warm, deleteAfter: false));
                }
            }
            finally
            {
                Directory.Delete(warm, recursive: true);
            }
            Console.WriteLine($"firststart: {name}: empty folder {string.Join(", ", first.Select(F0))} ms; warm {string.Join(", ", warmTimes.Select(F0))} ms");
            double f = Statistics.Median(first);
            double w = Statistics.Median(warmTimes);
            new SuiteRow($"{metric}, {name}", "≤ 1.25× a warm start and ≤ 1.5 s",
                string.Create(CultureInfo.InvariantCulture, $"{f / 1000:F2} s = {f / w:F2}× (median of {Runs})"),
                string.Create(CultureInfo.InvariantCulture, $"warm start of the same build {w / 1000:F2} s (median of {Runs})"),
                f <= 1.25 * w && f <= 1500).Emit();
        }
    }

    /// <summary>
    /// Creates a new, uniquely named folder on each call; the caller has to delete it.
    /// </summary>
    private static string Folder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fruitrails-suite-first-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static double StartOnce(string exe, string data, bool deleteAfter)
    {
        try
        {
            return DesktopRows.StartOnce(exe, data).Frame;
        }
        finally
        {
            // Runs in the finally block, so a throwaway folder goes even when the start throws;
            // the warm folder is kept for the next start.
            if (deleteAfter)
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static string F0(double ms) => ms.ToString("F0", CultureInfo.InvariantCulture);
}
