using System.Globalization;
using System.Text.RegularExpressions;
using FruitRails.Desktop.Fonts;
using FruitRails.Desktop.Rendering;

namespace FruitRails.Desktop.Diagnostics;

/// <summary>
/// One log line of where the process's memory is: resident and peak resident (the kernel's), the managed heap
/// (<see cref="GC.GetGCMemoryInfo()"/>), the textures uploaded and the font atlases. bench/run reads it.
/// </summary>
internal static partial class MemoryReport
{
    public static string Line(string label, TextureCache textures, FontService fonts, int items)
    {
        (long rss, long peak) = Resident();
        // a full collection first: the heap figure is then what is alive, not what waits to be collected
        long live = GC.GetTotalMemory(forceFullCollection: true);
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        (int atlases, long atlasBytes) = fonts.Atlases;
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory {label}: rss {Mb(rss)} MB, peak {Mb(peak)} MB, gc heap {Mb(live)} MB live, gc committed {Mb(gc.TotalCommittedBytes)} MB, " +
            $"textures {textures.Count} ({Mb(textures.Bytes)} MB), font atlases {atlases} ({Mb(atlasBytes)} MB), items drawn {items}");
    }

    /// <summary>VmRSS and VmHWM of this process in bytes (0 where /proc is not there).</summary>
    public static (long Rss, long Peak) Resident()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return (0, 0);
        }
        string text = File.ReadAllText(status);
        return (Kb(text, "VmRSS") * 1024, Kb(text, "VmHWM") * 1024);
    }

    private static long Kb(string status, string field)
    {
        Match m = StatusField().Match(status[status.IndexOf(field + ":", StringComparison.Ordinal)..]);
        return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("F1", CultureInfo.InvariantCulture);

    [GeneratedRegex(@":\s+(\d+) kB")]
    private static partial Regex StatusField();
}
