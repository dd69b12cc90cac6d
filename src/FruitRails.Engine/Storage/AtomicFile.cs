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
            // rename over the old file: readers see the old or the new content, never a mix. The folder entry is not
            // flushed: .NET refuses to open folders on Unix (UnauthorizedAccessException), so it reaches the disk
            // with the file system's next commit; the content itself is already there.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves a damaged file aside as "name.bad" (replacing an older one) and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        string bad = path + ".bad";
        File.Move(path, bad, overwrite: true);
        return bad;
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
