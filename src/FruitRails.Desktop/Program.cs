using System.CommandLine;
using System.Globalization;
using FruitRails.Desktop.Bench;

namespace FruitRails.Desktop;

/// <summary>Reads the command line and runs the window (or the drawing benchmark).</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to start at." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as PNG to this path." };
        var input = new Option<string?>("--input") { Description = "Replay an input script (docs/input-script.md)." };
        var size = new Option<string?>("--size") { Description = "Window size, WIDTHxHEIGHT." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (preferences, caches, logs)." };
        var bench = new Option<string?>("--bench") { Description = "Run the drawing benchmark; write results to this file ('-' for standard output)." };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display." };
        var root = new RootCommand("FruitRails") { scene, frames, screenshot, input, size, dataDir, bench, noVsync };
        root.SetAction(result =>
        {
            (int, int)? parsedSize = null;
            if (result.GetValue(size) is { } s)
            {
                parsedSize = ParseSize(s);
                if (parsedSize is null)
                {
                    Console.Error.WriteLine($"--size takes WIDTHxHEIGHT (at least 64x64), not '{s}'.");
                    return 1;
                }
            }
            var options = new DesktopOptions(result.GetValue(scene), result.GetValue(frames), result.GetValue(screenshot),
                result.GetValue(input), parsedSize, result.GetValue(dataDir), result.GetValue(bench), result.GetValue(noVsync));
            if (options.Frames is <= 0)
            {
                Console.Error.WriteLine("--frames takes a positive number.");
                return 1;
            }
            if (options.Bench is not null)
            {
                using var benchGame = new BenchGame(options);
                benchGame.Run();
                return benchGame.ExitCode;
            }
            using var game = new DesktopGame(options);
            game.Run();
            return game.ExitCode;
        });
        return root.Parse(args).Invoke();
    }

    internal static (int Width, int Height)? ParseSize(string text)
    {
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }
        return null;
    }
}
