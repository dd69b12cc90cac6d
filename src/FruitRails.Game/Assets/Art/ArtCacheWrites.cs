using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Storage;
using SkiaSharp;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// Painted pages on their way into the cache: encoded and written in the background, so the frame that first needs
/// a page does not wait for the PNG encoder; <see cref="WaitAll"/> before the process ends. While held
/// (<see cref="Hold"/>, until the first frame is on screen) writes wait, so they take no processor from it.
/// </summary>
public static class ArtCacheWrites
{
    private static readonly ConcurrentDictionary<string, (Task Write, byte[] Pixels)> s_pending = new(StringComparer.Ordinal);
    private static TaskCompletionSource s_gate = Open();

    /// <summary>Writes from now on wait for <see cref="Resume"/>.</summary>
    public static void Hold() => s_gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Lets the waiting writes (and every later one) run.</summary>
    public static void Resume() => s_gate.TrySetResult();

    private static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    /// <summary>The pixels of a page still being written to <paramref name="path"/>, or null.</summary>
    internal static byte[]? Pending(string path) => s_pending.TryGetValue(path, out (Task Write, byte[] Pixels) entry) ? entry.Pixels : null;

    internal static void Store(string path, int width, int height, byte[] pixels, EngineLog? log)
    {
        // the entry is in place before the write can finish and remove it
        var start = new TaskCompletionSource();
        Task gate = s_gate.Task;
        Task write = Task.WhenAll(start.Task, gate).ContinueWith(_ => Write(path, width, height, pixels, log), TaskScheduler.Default);
        s_pending[path] = (write, pixels);
        start.SetResult();
    }

    /// <summary>
    /// Waits for every page being written (at exit: a page not written is painted again next time), at most
    /// <see cref="ExitWait"/>.
    /// </summary>
    public static void WaitAll()
    {
        Resume();
        Task.WaitAll([.. s_pending.Values.Select(e => e.Write)], ExitWait);
    }

    /// <summary>How long an exit waits for the cache; a slow disk must not keep the window from closing.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(10);

    private static void Write(string path, int width, int height, byte[] pixels, EngineLog? log)
    {
        try
        {
            GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
                using SKData png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                    ?? throw new IOException("the PNG encoder gave nothing");
                AtomicFile.WriteAllBytes(path, png.AsSpan());
            }
            finally
            {
                pin.Free();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Art cache page not written to {path}: {ex.Message}");
        }
        finally
        {
            s_pending.TryRemove(path, out _);
        }
    }
}
