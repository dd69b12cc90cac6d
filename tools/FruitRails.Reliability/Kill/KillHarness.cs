using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace FruitRails.Reliability.Kill;

/// <summary>
/// Runs a file kind's save path in a child process and kills it with SIGKILL at a random moment, again and again.
/// After every kill the file must load (without being moved aside) and hold the generation last answered as saved,
/// or the one whose save had started.
/// </summary>
public static class KillHarness
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(60);

    public static KillReport Run(FileKind kind, string folder, int kills, int seed, int maxDelayMs, TextWriter? progress = null)
    {
        var random = new Random(seed);
        var notes = new List<string>();
        int duringSave = 0;
        int saves = 0;
        using SavedFile probe = SavedFile.Open(kind, folder);
        int known = probe.Load();
        for (int kill = 1; kill <= kills; kill++)
        {
            (int? loaded, int lastStarted, int lastDone, string error) = KillOnce(kind, folder, random.Next(maxDelayMs + 1));
            if (loaded is null)
            {
                notes.Add($"kill {kill}: the child did not load the file: {error}");
                known = Recover(probe);
                continue;
            }
            if (loaded != known)
            {
                notes.Add($"kill {kill}: a fresh process loaded generation {loaded}, the harness had seen {known}");
            }
            lastDone = Math.Max(lastDone, loaded.Value);
            if (lastStarted > lastDone)
            {
                duringSave++;
            }
            saves += lastDone - loaded.Value;
            try
            {
                int found = probe.Load();
                if (found != lastDone && !(lastStarted == lastDone + 1 && found == lastStarted))
                {
                    notes.Add($"kill {kill}: found generation {found}; saved {lastDone}, started {lastStarted}");
                }
                known = found;
            }
            catch (Exception e) when (e is KillCheckException or IOException or InvalidOperationException or FormatException)
            {
                notes.Add($"kill {kill}: after saved {lastDone}, started {lastStarted}: {e.Message}");
                known = Recover(probe);
            }
            if (progress is not null && kill % 100 == 0)
            {
                progress.WriteLine($"{kind}: {kill} kills, {notes.Count} failures");
            }
        }
        // a killed writer's temporary file is swept by the next save, not by the kill: count what a save after the
        // last kill leaves (a child killed before its first save leaves the earlier one standing too)
        probe.Save(known + 1);
        return new KillReport(kind.ToString(), kills, duringSave, saves, notes.Count, probe.CountTemporaries(), notes);
    }

    private static (int? Loaded, int LastStarted, int LastDone, string Error) KillOnce(FileKind kind, string folder, int delayMs)
    {
        using Process child = ChildProcess.Start(["child", kind.ToString(), folder]);
        var lines = new BlockingCollection<string>();
        Task reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }
            lines.CompleteAdding();
        });
        Task<string> errors = child.StandardError.ReadToEndAsync();
        int? loaded = null;
        if (lines.TryTake(out string? first, s_startTimeout) && first.StartsWith("R ", StringComparison.Ordinal))
        {
            loaded = Number(first);
            Thread.Sleep(delayMs);
        }
        child.Kill();
        child.WaitForExit();
        reader.Wait();
        int lastStarted = 0;
        int lastDone = 0;
        foreach (string line in lines)
        {
            if (line.StartsWith("S ", StringComparison.Ordinal))
            {
                lastStarted = Number(line);
            }
            else if (line.StartsWith("D ", StringComparison.Ordinal))
            {
                lastDone = Number(line);
            }
        }
        return (loaded, lastStarted, lastDone, loaded is null ? first + errors.Result : string.Empty);
    }

    // After a failure: put the damaged file's remains out of the way so the run can go on counting.
    private static int Recover(SavedFile probe)
    {
        File.Delete(probe.FilePath + ".bad");
        try
        {
            return probe.Load();
        }
        catch (KillCheckException)
        {
            File.Delete(probe.FilePath + ".bad");
            return 0;
        }
    }

    private static int Number(string line) => int.Parse(line.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture);
}
