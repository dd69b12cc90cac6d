using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using FruitRails.Game.Replays;

namespace FruitRails.Catalogue;

/// <summary>
/// Verifies every replay of a folder against the shipped level file, several at once: one line per replay (name,
/// outcome, run frames, milliseconds, reason) in name order, then the count matched. Exit code 0 only when all matched.
/// </summary>
public static class ReplayFolderCheck
{
    public static int Run(string folder, int threads, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayFile.Extension) : [];
        if (files.Length == 0)
        {
            output.WriteLine($"No replays in {folder}.");
            return 1;
        }
        string streamingAssets = Path.GetDirectoryName(RepoPaths.PresetLevelFile)!;
        var lines = new ConcurrentDictionary<string, (ReplayVerification Verdict, long Frames, double Ms)>();
        // the longest first, so the cores stay busy to the end
        Parallel.ForEach(files.OrderByDescending(f => new FileInfo(f).Length),
            new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount },
            file =>
            {
                byte[] bytes = File.ReadAllBytes(file);
                long started = Stopwatch.GetTimestamp();
                ReplayVerification verdict = ReplayVerifier.Verify(bytes, streamingAssets);
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                long frames = 0;
                try
                {
                    frames = ReplayFile.Read(bytes).FrameCount;
                }
                catch (ReplayFormatException)
                {
                    // refused already: no frames to tell
                }
                lines[file] = (verdict, frames, ms);
            });
        foreach (string file in files.Order(StringComparer.Ordinal))
        {
            (ReplayVerification verdict, long frames, double ms) = lines[file];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(file)}\t{verdict.Outcome}\t{frames}\t{ms:0}\t{verdict.Reason}{(verdict.FirstDivergedFrame is { } f ? $" (frame {f})" : "")}"));
        }
        int matched = lines.Values.Count(l => l.Verdict.Outcome == ReplayOutcome.Matched);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{matched} of {files.Length} matched"));
        return matched == files.Length ? 0 : 1;
    }
}
