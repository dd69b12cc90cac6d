/*
 * Measures the level-file loader warm, by repeated calls in this process, and cold, through
 * ColdLoadYaml, and emits one row for each. Run first prepares a preset under a temporary root,
 * which both measurements read and which is deleted only after the cold one. The YamlDotNet time
 * is shown for comparison and does not affect the verdict.
 */
using System.Diagnostics;
using System.Globalization;
using FruitRails.Bench.Config;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using FruitRails.Protocol;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part loadyaml": <c>loadYaml</c> of the shipped 60-level file (or the catalogue-shaped list when none ships), warm
/// beside the full YamlDotNet reader of the same text, and cold as the first call in fresh processes.
/// </summary>
public static class LoadYamlRows
{
    private const int ColdRuns = 9;

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "fruitrails-suite-yaml-" + Guid.NewGuid().ToString("N"));
        string? shipped = BenchCatalogue.ShippedLevelFile();
        AppFolders folders = shipped is null ? BenchCatalogue.WritePreset(root, "catalogue") : BenchCatalogue.CopyShippedPreset(root, shipped);
        string file = shipped is null ? "the catalogue-shaped 60-level list" : "the shipped 60-level file";
        try
        {
            var config = new ConfigOperator(folders);
            int levels = config.loadYaml().mLevelInfoList.Count;
            // Read and decrypted once, outside the timing, so the YamlDotNet figure covers parsing
            // alone.
            string yaml = EncryptionHelper.Decrypt(File.ReadAllText(config.getStreamingFilePath()));
            var ours = new List<double>();
            var yamlDotNet = new List<double>();
            for (int i = 0; i < 40; i++)
            {
                ours.Add(Time(() => config.loadYaml()));
                // The baseline runs in rounds 0, 4 and so on up to 36, giving 10 samples spread
                // among the loader's 40. Skipping the first leaves 9 for its median, while the
                // loader keeps 30 after its first 10.
                if (i % 4 == 0)
                {
                    yamlDotNet.Add(Time(() => YamlLayout.Deserialize<LevelInfoDesList>(yaml)));
                }
            }
            // the first rounds warm the JIT
            double warm = Statistics.Median(ours.Skip(10));
            double baseline = Statistics.Median(yamlDotNet.Skip(1));
            long bytes = new FileInfo(config.getStreamingFilePath()).Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loadyaml: {file}, {levels} levels, {bytes / 1024} KiB: warm {warm:F2} ms, YamlDotNet {baseline:F2} ms"));
            new SuiteRow($"loadYaml of {file} ({levels} levels, {bytes / 1024} KiB), warm", "≤ 20 ms",
                string.Create(CultureInfo.InvariantCulture, $"{warm:F2} ms (median of 30)"),
                string.Create(CultureInfo.InvariantCulture, $"YamlDotNet reading the same text {baseline:F1} ms"),
                warm <= 20).Emit();

            // Uses the same root, so it has to finish before the finally block removes the folder.
            ColdLoadYaml.ColdResult cold = ColdLoadYaml.Measure(root, ColdRuns);
            new SuiteRow($"loadYaml of {file}, first call in a fresh process", "≤ 150 ms",
                string.Create(CultureInfo.InvariantCulture, $"{cold.Median:F0} ms (median of {ColdRuns}; min {cold.Min:F0}, max {cold.Max:F0})"),
                string.Create(CultureInfo.InvariantCulture, $"whole process start to exit {cold.WholeMedian:F0} ms"),
                cold.Median <= 150).Emit();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Times a single call by the high-resolution clock, including the small cost of invoking the
    /// delegate.
    /// </summary>
    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
