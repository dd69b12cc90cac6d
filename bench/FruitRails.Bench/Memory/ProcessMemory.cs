using System.Globalization;
using System.Text.RegularExpressions;

namespace FruitRails.Bench.Memory;

/// <summary>Resident and peak resident memory of a process, as the kernel counts them (/proc/PID/status).</summary>
public static partial class ProcessMemory
{
    /// <summary>VmRSS and VmHWM in bytes; zeros where /proc is not there or the process is gone.</summary>
    public static (long Rss, long Peak) Of(string pid = "self")
    {
        string status = $"/proc/{pid}/status";
        try
        {
            string text = File.ReadAllText(status);
            return (Field(text, "VmRSS"), Field(text, "VmHWM"));
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }

    public static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("F0", CultureInfo.InvariantCulture) + " MB";

    private static long Field(string status, string name)
    {
        Match m = Regex.Match(status, name + @":\s+(\d+) kB", RegexOptions.CultureInvariant);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1024 : 0;
    }
}
