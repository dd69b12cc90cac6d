using System.Diagnostics;
using System.Text;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>Runs the real desktop app as a child process on the test display and collects what it did.</summary>
internal static class DesktopApp
{
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    /// <summary>One art cache for the whole run, so the art is drawn once.</summary>
    private static readonly string SharedCacheDir = Directory.CreateTempSubdirectory("fruitrails-desktop-tests-cache-").FullName;

    /// <summary>
    /// A data folder of its own (one game per data folder: runs in parallel cannot share one) whose art cache is the
    /// shared one.
    /// </summary>
    public static string NewDataDir()
    {
        string folder = Directory.CreateTempSubdirectory("fruitrails-desktop-tests-").FullName;
        Directory.CreateSymbolicLink(Path.Combine(folder, "cache"), SharedCacheDir);
        return folder;
    }

    /// <param name="audioDriver">ALSOFT_DRIVERS for the child: "null" plays into nothing, empty leaves OpenAL to find a device.</param>
    /// <param name="streamingAssetsDir">Preset files for the child in place of the ones shipped beside it.</param>
    /// <param name="environment">Variables set for the child (an empty value clears one).</param>
    public static Result Run(IEnumerable<string> arguments, string audioDriver = "null", string? dataDir = null, int timeoutSeconds = 120,
        string? streamingAssetsDir = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        ProcessStartInfo info = StartInfo(arguments, audioDriver, dataDir ?? NewDataDir(), streamingAssetsDir, environment);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = new Process { StartInfo = info };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { lock (output) { output.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { lock (errors) { errors.AppendLine(e.Data); } } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool exited = process.WaitForExit(timeoutSeconds * 1000);
        if (!exited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.WaitForExit();
        return new Result(exited ? process.ExitCode : -1, output.ToString(), errors.ToString(), !exited);
    }

    /// <summary>Starts the app without waiting or reading its output (for runs that are ended from outside).</summary>
    public static Process Start(IEnumerable<string> arguments, string dataDir) =>
        Process.Start(StartInfo(arguments, "null", dataDir, null, null)) ?? throw new InvalidOperationException("The app did not start.");

    private static ProcessStartInfo StartInfo(IEnumerable<string> arguments, string audioDriver, string dataDir, string? streamingAssetsDir,
        IReadOnlyDictionary<string, string>? environment)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "FruitRails.Desktop.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false };
        info.ArgumentList.Add(app);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        if (streamingAssetsDir is not null)
        {
            info.Environment["FRUITRAILS_STREAMING_ASSETS_DIR"] = streamingAssetsDir;
        }
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        info.Environment["DISPLAY"] = Display.Name ?? throw new InvalidOperationException(Display.SkipReason);
        if (string.IsNullOrEmpty(audioDriver))
        {
            info.Environment.Remove("ALSOFT_DRIVERS");
        }
        else
        {
            info.Environment["ALSOFT_DRIVERS"] = audioDriver;
        }
        return info;
    }

    /// <summary>A locale for the child as a player's desktop would set it, with nothing above LANG.</summary>
    public static IReadOnlyDictionary<string, string> Locale(string lang) =>
        new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    public static string TempFile(string name) => Path.Combine(Directory.CreateTempSubdirectory("fruitrails-shot-").FullName, name);
}
