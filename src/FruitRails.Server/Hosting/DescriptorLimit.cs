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

    /// <summary>Descriptors this process holds now (assemblies, logs, pipes), or 0 where /proc does not tell it.</summary>
    public static int Open()
    {
        try
        {
            return Directory.GetFiles("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Connections at once under a descriptor limit: what the process holds already, and a quarter of the limit (at
    /// least 256) for the store's connections, logs, assemblies loaded later and connections being closed, stay free,
    /// so a flood never runs the process out of descriptors.
    /// </summary>
    public static int Connections(long? limit, int open)
    {
        if (limit is not > 0)
        {
            return 10_000;
        }
        long headroom = open + Math.Max(256, limit.Value / 4);
        return (int)Math.Clamp(limit.Value - headroom, 32, 100_000);
    }
}
