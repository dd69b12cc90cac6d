using System.Collections.Concurrent;
using Xunit;

namespace FruitRails.Desktop.Tests.Support;

/// <summary>Runs the showcase once per window size for the tests that look at it.</summary>
public sealed class ShowcaseRuns
{
    /// <summary>Late enough that every fruit has popped in, before the first break on the right.</summary>
    public const int Frames = 70;

    private readonly ConcurrentDictionary<(int, int), Lazy<string>> _shots = new();

    /// <summary>The path of the last frame's screenshot at this window size.</summary>
    public string Shot(int width, int height) => _shots.GetOrAdd((width, height), size => new Lazy<string>(() =>
    {
        string path = DesktopApp.TempFile($"showcase-{size.Item1}x{size.Item2}.png");
        DesktopApp.Result run = DesktopApp.Run(["--scene", "showcase", "--frames", $"{Frames}", "--size", $"{size.Item1}x{size.Item2}", "--screenshot", path]);
        Assert.False(run.TimedOut, "the window did not finish");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(path), "no screenshot was written");
        return path;
    })).Value;
}
