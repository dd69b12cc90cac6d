using System.Text;

namespace FruitRails.Engine.Storage;

/// <summary>Writes a file so that a crash leaves the old or the new content, never a torn file.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            // rename over the old file: readers see the old or the new content, never a mix
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // the rename lives in the folder's entries: flushed too, so a power loss cannot bring back the old name
        FolderSync.Flush(dir);
        RemoveStaleTemporaries(dir, Path.GetFileName(full));
    }

    /// <summary>How many damaged copies of one file are kept: "name.bad" (newest), "name.bad.1" … "name.bad.4" (oldest).</summary>
    public const int KeptAside = 5;

    /// <summary>
    /// Moves a damaged file aside as "name.bad" and returns that path; earlier ones shift to "name.bad.1" and on, the
    /// oldest beyond <see cref="KeptAside"/> is dropped, so a second damage never destroys the first one's evidence.
    /// </summary>
    public static string MoveAside(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string bad = path + ".bad";
        for (int i = KeptAside - 1; i >= 1; i--)
        {
            string older = i == 1 ? bad : $"{bad}.{i - 1}";
            if (File.Exists(older))
            {
                File.Move(older, $"{bad}.{i}", overwrite: true);
            }
        }
        File.Move(path, bad, overwrite: true);
        return bad;
    }

    /// <summary>Temporary files of writers that were killed mid-write; those of live processes are left alone.</summary>
    private static void RemoveStaleTemporaries(string dir, string name)
    {
        IEnumerable<string> temporaries;
        try
        {
            temporaries = Directory.EnumerateFiles(dir, $".{name}.*.tmp").ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string temporary in temporaries)
        {
            string[] parts = Path.GetFileName(temporary)[(name.Length + 2)..].Split('.');
            if (parts.Length == 3 && int.TryParse(parts[0], out int pid) && pid != Environment.ProcessId && !IsRunning(pid))
            {
                TryDelete(temporary);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
