namespace FruitRails.Reliability.Faults;

/// <summary>A small tmpfs mounted for one run (root only) and unmounted when disposed.</summary>
public sealed class Tmpfs : IDisposable
{
    public Tmpfs(int sizeMiB)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fruitrails-tmpfs-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
        Shell.Run("mount", "-t", "tmpfs", "-o", $"size={sizeMiB}m,mode=0777", "tmpfs", Path);
    }

    public string Path { get; }

    /// <summary>Fills the file system to the last byte; returns the filler's path.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        byte[] block = new byte[64 * 1024];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // full: write what still fits, byte-sized, so nothing is left for anyone
            try
            {
                while (true)
                {
                    stream.Write(block, 0, 1);
                }
            }
            catch (IOException)
            {
            }
        }
        return filler;
    }

    public void Dispose()
    {
        try
        {
            Shell.Run("umount", Path);
        }
        catch (InvalidOperationException)
        {
            // still busy (a handle not yet closed): detach it now, the kernel frees it when the last handle goes
            Shell.Run("umount", "-l", Path);
        }
        Directory.Delete(Path);
    }
}
