using System.Globalization;

namespace FruitRails.Server.Hosting;

/// <summary>The process's limit of open file descriptors, and the connections the server takes under it.</summary>
public static class DescriptorLimit
{
    /// <summary>The soft "Max open files" of this process, or null where /proc does not tell it.</summary>
    public static long? Current()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    string[] parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// Connections at once under a descriptor limit: a quarter (at least 256) stays free for the store's connections,
    /// logs, the runtime's own files and connections being closed, so a flood never runs the process out of descriptors.
    /// </summary>
    public static int Connections(long? limit)
    {
        if (limit is not > 0)
        {
            return 10_000;
        }
        long headroom = Math.Max(256, limit.Value / 4);
        return (int)Math.Clamp(limit.Value - headroom, 32, 100_000);
    }
}
