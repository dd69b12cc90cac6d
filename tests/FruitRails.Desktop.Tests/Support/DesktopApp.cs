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
        using Running app = Start(arguments, audioDriver, dataDir, streamingAssetsDir, environment);
        return app.Wait(timeoutSeconds);
    }

    /// <summary>Starts the app and returns at once, for tests that act while it runs.</summary>
    public static Running Start(IEnumerable<string> arguments, string audioDriver = "null", string? dataDir = null, string? streamingAssetsDir = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "FruitRails.Desktop.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(app);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir ?? NewDataDir());
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        if (streamingAssetsDir is not null)
        {
            info.Environment["FRUITRAILS_STREAMING_ASSETS_DIR"] = streamingAssetsDir;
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
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        return new Running(info);
    }

    /// <summary>A locale for the child as a player's desktop would set it, with nothing above LANG.</summary>
    public static IReadOnlyDictionary<string, string> Locale(string lang) =>
        new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    public static string TempFile(string name) => Path.Combine(Directory.CreateTempSubdirectory("fruitrails-shot-").FullName, name);

    /// <summary>The app while it runs: its output is collected until it exits.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _errors = new();

        internal Running(ProcessStartInfo info)
        {
            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            _process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        /// <summary>Ends the app at once, as a crash or a kill -9 would.</summary>
        public void Kill() => _process.Kill(entireProcessTree: true);

        public Task WaitForExitAsync() => _process.WaitForExitAsync();

        /// <summary>Waits for the exit (killing the app after the time-out) and answers what it did.</summary>
        public Result Wait(int timeoutSeconds)
        {
            bool exited = _process.WaitForExit(timeoutSeconds * 1000);
            if (!exited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.WaitForExit();
            lock (_output)
            {
                lock (_errors)
                {
                    return new Result(exited ? _process.ExitCode : -1, _output.ToString(), _errors.ToString(), !exited);
                }
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
            _process.Dispose();
        }

        private static void Append(StringBuilder to, string? line)
        {
            if (line is not null)
            {
                lock (to)
                {
                    to.AppendLine(line);
                }
            }
        }
    }
}
