using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Storage;

namespace FruitRails.Game.Replays;

/// <summary>
/// The data folder's replays: every finished run is written (atomically) to "replays/", where the best pass of each
/// level and the last <see cref="RecentKept"/> runs stay and the rest are removed; every pass (and every endless and
/// daily run) is also written to "replays/outbox/" for the server.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const string OutboxName = "outbox";
    public const int RecentKept = 20;

    public static string Folder(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Path.Combine(runtime.Folders.PersistentDataPath, FolderName);
    }

    public static string Outbox(Runtime runtime) => Path.Combine(Folder(runtime), OutboxName);

    /// <summary>Writes a finished run; a failure to write is logged, never thrown into play.</summary>
    public static string? Save(Runtime runtime, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(replay);
        try
        {
            return Save(Folder(runtime), replay, runtime.Clock.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Warning($"Replays: the run's replay was not kept ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Writes a replay into <paramref name="folder"/> (and a pass into its outbox), then prunes it; returns the file.</summary>
    public static string Save(string folder, Replay replay, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(replay);
        byte[] bytes = ReplayFile.Write(replay);
        string name = FileName(replay, utcNow);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        AtomicFile.WriteAllBytes(path, bytes);
        if (ForServer(replay))
        {
            string outbox = Path.Combine(folder, OutboxName);
            Directory.CreateDirectory(outbox);
            AtomicFile.WriteAllBytes(Path.Combine(outbox, name), bytes);
        }
        Prune(folder);
        return path;
    }

    /// <summary>What the server gets: every level pass, every endless and daily run.</summary>
    public static bool ForServer(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        return replay.Result.Passed || replay.Header.Mode != ReplayMode.Level;
    }

    /// <summary>
    /// "level-007-passed-000123456-20261225T061500123-1a2b3c4d.replay": mode, level (1-based), pass or fail, score,
    /// UTC time of the end, seed's low bits. Names sort by time within a level's passes and fails.
    /// </summary>
    public static string FileName(Replay replay, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ReplayHeader h = replay.Header;
        string what = h.Mode switch
        {
            ReplayMode.Level => "level-" + (h.LevelIndex + 1).ToString("D3", CultureInfo.InvariantCulture),
            ReplayMode.Daily => "daily-" + (h.DailyDate ?? default).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            _ => "endless",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}-{(replay.Result.Passed ? "passed" : "failed")}-{replay.Result.Score:D9}-{utcNow:yyyyMMdd'T'HHmmssfff}-{(uint)h.Seed:x8}{ReplayFile.Extension}");
    }

    /// <summary>Keeps the best pass of each level (by score, the earliest of equals) and the newest runs; removes the rest.</summary>
    public static void Prune(string folder)
    {
        var runs = new List<(string Path, Replay Replay, DateTime Written)>();
        foreach (string path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
        {
            try
            {
                runs.Add((path, ReplayFile.Read(File.ReadAllBytes(path)), File.GetLastWriteTimeUtc(path)));
            }
            catch (ReplayFormatException)
            {
                // not a replay this build reads: not ours to judge, left alone
            }
        }
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var recent in runs.OrderByDescending(r => r.Written).ThenByDescending(r => r.Path, StringComparer.Ordinal).Take(RecentKept))
        {
            keep.Add(recent.Path);
        }
        foreach (var level in runs.Where(r => r.Replay.Result.Passed).GroupBy(r => (r.Replay.Header.Mode, r.Replay.Header.LevelIndex, r.Replay.Header.DailyDate)))
        {
            keep.Add(level.OrderByDescending(r => r.Replay.Result.Score).ThenBy(r => r.Written).First().Path);
        }
        foreach (var run in runs)
        {
            if (!keep.Contains(run.Path))
            {
                File.Delete(run.Path);
            }
        }
    }
}
