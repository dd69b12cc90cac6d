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

    private static string? Find()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current) && Answers(current))
        {
            return current;
        }
        string? script = RepoFile("scripts/start-xvfb.sh");
        if (script is null || !File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }
        using Process? p = Process.Start(new ProcessStartInfo("bash", [script, FallbackDisplay]) { UseShellExecute = false });
        p?.WaitForExit(20_000);
        return p is { ExitCode: 0 } && Answers(FallbackDisplay) ? FallbackDisplay : null;
    }

    private static bool Answers(string display)
    {
        // the server's socket (not a regular file, so looked up by listing)
        string number = display.TrimStart(':').Split('.')[0];
        var sockets = new DirectoryInfo("/tmp/.X11-unix");
        return sockets.Exists && sockets.GetFileSystemInfos($"X{number}").Length > 0;
    }

    public static string? RepoFile(string relative)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "FruitRails.sln")))
            {
                string path = Path.Combine(d.FullName, relative);
                return File.Exists(path) ? path : null;
            }
        }
        return null;
    }
}
