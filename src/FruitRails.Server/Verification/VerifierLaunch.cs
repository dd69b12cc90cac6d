using System.Diagnostics;
using System.Globalization;

namespace FruitRails.Server.Verification;

/// <summary>
/// How the verifier process is started: the dotnet host running this server assembly with
/// <see cref="VerifierChild.Argument"/>, found from the assembly itself (under a test host the running process is not
/// the server), with a non-concurrent collector of a heap per worker thread, and an environment that holds no secret
/// of the server's (its settings and keys are not passed on).
/// </summary>
public static class VerifierLaunch
{
    /// <summary>What the verifier process inherits: where the runtime is, the paths, the locale, the runtime's own knobs.</summary>
    private static readonly string[] s_inherited = ["PATH", "HOME", "TMPDIR", "TMP", "TEMP", "LANG", "LC_ALL", "SYSTEMROOT"];

    /// <summary>The start of a verifier process of <paramref name="threads"/> worker threads, or null (and why) when this host cannot start one.</summary>
    public static ProcessStartInfo? StartInfo(int threads, string streamingAssets, out string? why)
    {
        string assembly = typeof(VerifierChild).Assembly.Location;
        string? host = DotnetHost();
        why = assembly.Length == 0 ? "the server assembly has no file (a single-file build)"
            : !File.Exists(Path.ChangeExtension(assembly, ".runtimeconfig.json")) ? "no FruitRails.Server.runtimeconfig.json beside " + assembly
            : host is null ? "no dotnet host found (neither this process, DOTNET_HOST_PATH, DOTNET_ROOT nor PATH)"
            : null;
        if (why is not null)
        {
            return null;
        }
        var start = new ProcessStartInfo(host!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
        };
        foreach (string argument in (string[])[assembly, VerifierChild.Argument, "--threads", threads.ToString(CultureInfo.InvariantCulture), "--streaming-assets", streamingAssets])
        {
            start.ArgumentList.Add(argument);
        }
        var inherited = start.Environment.Where(v => s_inherited.Contains(v.Key, StringComparer.OrdinalIgnoreCase) || IsRuntimeKnob(v.Key)).ToList();
        start.Environment.Clear();
        foreach (KeyValuePair<string, string?> variable in inherited)
        {
            start.Environment[variable.Key] = variable.Value;
        }
        // No background collector. One thread: the workstation collector. Several: a heap per thread, collected in
        // parallel; with one heap every thread stopped for each single-threaded collection of the others' garbage
        // (a verification allocates about 10 MB), and eight threads verified at 2.7x one instead of 4-5x
        // (bench/README.md). Hot methods are optimised as soon as they are hot (several threads keep compiling new code).
        int heaps = Math.Min(threads, Environment.ProcessorCount);
        start.Environment["DOTNET_gcServer"] = heaps > 1 ? "1" : "0";
        start.Environment["DOTNET_GCHeapCount"] = heaps.ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        start.Environment["DOTNET_gcConcurrent"] = "0";
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        // No profile-guided tier: its instrumented code bumps counters every thread shares, and one cache line passed
        // between cores made eight threads verify at about 2x one (and one thread 1.7x slower than without it).
        start.Environment["DOTNET_TieredPGO"] = "0";
        return start;
    }

    /// <summary>
    /// DOTNET_ and COMPlus_ variables set the runtime (where it is, its collector, its compiler); a name with "__" is a
    /// setting of the server's own configuration, which the verifier does not get.
    /// </summary>
    private static bool IsRuntimeKnob(string name) =>
        (name.StartsWith("DOTNET_", StringComparison.OrdinalIgnoreCase) || name.StartsWith("COMPlus_", StringComparison.OrdinalIgnoreCase))
        && !name.Contains("__", StringComparison.Ordinal);

    private static string? DotnetHost()
    {
        string executable = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is { } self && Path.GetFileName(self).Equals(executable, StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } hostPath && File.Exists(hostPath))
        {
            return hostPath;
        }
        if (Environment.GetEnvironmentVariable("DOTNET_ROOT") is { Length: > 0 } root && File.Exists(Path.Combine(root, executable)))
        {
            return Path.Combine(root, executable);
        }
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, executable)).FirstOrDefault(File.Exists);
    }
}
