using System.Runtime.InteropServices;

namespace FruitRails.Desktop.Host;

/// <summary>
/// The C heap's setting for large blocks (glibc). By default glibc raises its threshold for serving a block from
/// mmap to the size of the largest block freed so far, up to 32 MB: after the first texture is released, Mesa's
/// texture storage, OpenAL's buffers and the font rasteriser's copies come from the main heap, whose holes are not
/// given back, and the process stays that much larger after every scene change. A fixed threshold keeps large
/// blocks in mappings of their own, returned to the system when freed.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3;

    /// <summary>glibc's initial threshold, kept from now on.</summary>
    private const int ThresholdBytes = 128 * 1024;

    /// <summary>Fixes the threshold; false where the C library is not glibc (nothing changed).</summary>
    public static bool KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            return Mallopt(MmapThreshold, ThresholdBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);
}
