using System.Diagnostics;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;

namespace FruitRails.Bench.Config;

/// <summary>
/// "cold-loadyaml [catalogue|worst] [runs]": times the first <c>loadYaml</c> in fresh processes (the JIT, YamlDotNet's
/// reflection and AES set-up all included). Goal: under 150 ms.
/// </summary>
public static class ColdLoadYaml
{
    private const string ParentMode = "cold-loadyaml";
    private const string ChildMode = "cold-loadyaml-child";

    public static bool TryRun(string[] args)
    {
        if (args.Length >= 2 && args[0] == ChildMode)
        {
            RunChild(args[1]);
            return true;
        }
        if (args.Length >= 1 && args[0] == ParentMode)
        {
            RunParent(args.Length > 1 ? args[1] : "catalogue", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
            return true;
        }
        return false;
    }

    private static void RunChild(string root)
    {
        var watch = Stopwatch.StartNew();
        var folders = new AppFolders(Path.Combine(root, "data"), Path.Combine(root, "streaming"));
        CheckLevelCount(new ConfigOperator(folders).loadYaml());
        watch.Stop();
        Console.WriteLine(watch.Elapsed.TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void CheckLevelCount(ConfigOperator.LevelInfoDesList list)
    {
        if (list.mLevelInfoList.Count != 60)
        {
            throw new InvalidOperationException("expected 60 levels");
        }
    }

    private static void RunParent(string size, int runs)
    {
        string root = Path.Combine(Path.GetTempPath(), "fruitrails-cold-" + Guid.NewGuid().ToString("N"));
        BenchCatalogue.WritePreset(root, size);
        try
        {
            ColdResult result = Measure(root, runs);
            Console.WriteLine($"cold loadYaml, \"{size}\" level list ({result.FileBytes / 1024} KiB file), {runs} fresh processes:");
            Console.WriteLine($"  first loadYaml in process: median {result.Median:F1} ms, min {result.Min:F1}, max {result.Max:F1}");
            Console.WriteLine($"  whole process (start to exit): median {result.WholeMedian:F1} ms");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Starts fresh processes that each time their first loadYaml of the preset under <paramref name="root"/>; from the
    /// second on the working copy exists, as on every start of the game after the first.
    /// </summary>
    public static ColdResult Measure(string root, int runs)
    {
        long bytes = new FileInfo(Path.Combine(root, "streaming", ConstDef.CFG_LEVEL_PATH_1)).Length;
        string self = Environment.ProcessPath!;
        string dll = typeof(ColdLoadYaml).Assembly.Location;
        var inside = new List<double>();
        var whole = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            {
                info.ArgumentList.Add(dll);
            }
            info.ArgumentList.Add(ChildMode);
            info.ArgumentList.Add(root);
            info.Environment["DOTNET_gcServer"] = "0";
            var watch = Stopwatch.StartNew();
            using Process child = Process.Start(info)!;
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            watch.Stop();
            inside.Add(double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture));
            whole.Add(watch.Elapsed.TotalMilliseconds);
        }
        inside.Sort();
        whole.Sort();
        return new ColdResult(bytes, inside[runs / 2], inside[0], inside[^1], whole[runs / 2]);
    }

    /// <summary>Milliseconds of the first loadYaml in a fresh process (median, min, max) and of the whole process.</summary>
    public sealed record ColdResult(long FileBytes, double Median, double Min, double Max, double WholeMedian);
}
