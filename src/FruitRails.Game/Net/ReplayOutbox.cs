using FruitRails.Game.Replays;

namespace FruitRails.Game.Net;

/// <summary>
/// The replays the server has still to get ("replays/outbox/" in the data folder): each file stays until the server
/// took it (errCode 0) or refused it for good (400, 413), so an upload waits out any number of restarts.
/// </summary>
public static class ReplayOutbox
{
    /// <summary>The outbox's replays recorded by <paramref name="userId"/>, oldest first; a file no build could read is removed.</summary>
    public static IReadOnlyList<string> FilesOf(string folder, string userId, Action<string>? warn = null)
    {
        if (userId.Length == 0 || !Directory.Exists(folder))
        {
            return [];
        }
        var files = new List<(string Path, DateTime Written)>();
        // the atomic writer's temporary files end otherwise: a replay half written is never listed
        foreach (string path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
        {
            try
            {
                if (ReplayFile.Read(File.ReadAllBytes(path)).Header.UserId == userId)
                {
                    files.Add((path, File.GetLastWriteTimeUtc(path)));
                }
            }
            catch (ReplayFormatException ex)
            {
                warn?.Invoke($"Replays: {Path.GetFileName(path)} in the outbox is no readable replay ({ex.Reason}); removed.");
                Remove(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // being written or removed right now: the next look finds it
            }
        }
        return [.. files.OrderBy(f => f.Written).ThenBy(f => f.Path, StringComparer.Ordinal).Select(f => f.Path)];
    }

    public static void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // left for the next look
        }
    }
}
