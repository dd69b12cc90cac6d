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
        long bytes = new FileInfo(Path.Combine(root, "streaming", ConstDef.CFG_LEVEL_PATH_1)).Length;
        string self = Environment.ProcessPath!;
        string dll = typeof(ColdLoadYaml).Assembly.Location;
        var inside = new List<double>();
        var whole = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                {
                    info.ArgumentList.Add(dll);
                }
                info.ArgumentList.Add(ChildMode);
                info.ArgumentList.Add(root);
                var watch = Stopwatch.StartNew();
                using Process child = Process.Start(info)!;
                string output = child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                watch.Stop();
                inside.Add(double.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture));
                whole.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        inside.Sort();
        whole.Sort();
        Console.WriteLine($"cold loadYaml, \"{size}\" level list ({bytes / 1024} KiB file), {runs} fresh processes:");
        Console.WriteLine($"  first loadYaml in process: median {inside[runs / 2]:F1} ms, min {inside[0]:F1}, max {inside[^1]:F1}");
        Console.WriteLine($"  whole process (start to exit): median {whole[runs / 2]:F1} ms");
    }
}
