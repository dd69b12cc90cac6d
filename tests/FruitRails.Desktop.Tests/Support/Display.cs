using System.Diagnostics;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>
/// The X display window tests run on: the one in DISPLAY when it answers, else a private Xvfb started through
/// scripts/start-xvfb.sh; null when neither is possible (those tests then skip).
/// </summary>
internal static class Display
{
    private const string FallbackDisplay = ":99";

    private static readonly Lazy<string?> s_name = new(Find);

    public static string? Name => s_name.Value;

    public static string SkipReason => "No X display: DISPLAY is unset and Xvfb could not be started.";

    /// <summary>Why window tests skip; null when they run. With CI=true they never skip: a missing display fails them.</summary>
    public static string? Skip =>
        Name is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? SkipReason
            : null;

    private static string? Find()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) && Answers(current))
        {
            return current;
        }
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }
        if (RepoFile("scripts/start-xvfb.sh") is { } script)
        {
            using Process? p = Process.Start(new ProcessStartInfo("bash", [script, FallbackDisplay]) { UseShellExecute = false });
            p?.WaitForExit(20_000);
        }
        else if (!Answers(FallbackDisplay))
        {
            // built outside the repository: start the server directly; it outlives the test run like the script's
            Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", [FallbackDisplay, "-screen", "0", "1920x1080x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
            });
            for (int i = 0; i < 50 && !Answers(FallbackDisplay); i++)
            {
                Thread.Sleep(100);
            }
        }
        return Answers(FallbackDisplay) ? FallbackDisplay : null;
    }

    private static bool Answers(string display)
    {
        // the server's socket (not a regular file, so looked up by listing)
        string number = display.TrimStart(':').Split('.')[0];
        var sockets = new DirectoryInfo("/tmp/.X11-unix");
        return sockets.Exists && sockets.GetFileSystemInfos($"X{number}").Length > 0;
    }

    /// <summary>A file of the repository, found above the test binaries or the working folder.</summary>
    public static string? RepoFile(string relative)
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "FruitRails.sln")))
                {
                    string path = Path.Combine(d.FullName, relative);
                    if (File.Exists(path))
                    {
                        return path;
                    }
                    break;
                }
            }
        }
        return null;
    }
}
