using System.Runtime.InteropServices;
using FruitRails.Engine.Logging;
using SkiaSharp;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The pixels of one page, made when asked for: read from the cache file when it is there and sound, else painted
/// (its recipes side by side on all cores) and handed to <see cref="ArtCacheWrites"/> to be stored.
/// </summary>
internal sealed class ArtPage(ArtPagePlan plan, string? path, EngineLog? log)
{
    private readonly Lock _lock = new();

    /// <summary>Premultiplied RGBA rows of the whole page.</summary>
    public byte[] Pixels()
    {
        lock (_lock)
        {
            if (path is not null)
            {
                if (ArtCacheWrites.Pending(path) is { } writing)
                {
                    return writing;
                }
                if (File.Exists(path) && TryDecode(path) is { } cached)
                {
                    return cached;
                }
            }
            byte[] painted = Paint();
            if (path is not null)
            {
                ArtCacheWrites.Store(path, plan.Width, plan.Height, painted, log);
            }
            return painted;
        }
    }

    /// <summary>Paints and stores the page unless the cache holds it already (filling the cache ahead of need).</summary>
    public void EnsureStored()
    {
        lock (_lock)
        {
            if (path is not null && !File.Exists(path) && ArtCacheWrites.Pending(path) is null)
            {
                ArtCacheWrites.Store(path, plan.Width, plan.Height, Paint(), log);
            }
        }
    }

    /// <summary>The cache file the page is read from and stored to (null: no cache).</summary>
    public string? CacheFile => path;

    private SKImageInfo Info => InfoOf(plan.Width, plan.Height);

    internal static SKImageInfo InfoOf(int width, int height) => new(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);

    private byte[] Paint()
    {
        // zeroed memory is transparent; each recipe paints through its own surface, clipped to its own rectangle
        byte[] pixels = new byte[plan.Width * plan.Height * 4];
        GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            nint at = pin.AddrOfPinnedObject();
            SKImageInfo info = Info;
            Parallel.ForEach(plan.Places, place =>
            {
                (ArtRecipe r, int x, int y) = place;
                using SKSurface surface = SKSurface.Create(info, at, info.RowBytes)
                    ?? throw new InvalidOperationException($"No surface for an art page of {plan.Width}×{plan.Height}.");
                SKCanvas canvas = surface.Canvas;
                canvas.Translate(x, y);
                canvas.ClipRect(new SKRect(0, 0, r.PixelWidth, r.PixelHeight));
                r.Draw(canvas, r.PixelWidth, r.PixelHeight);
                canvas.Flush();
            });
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    /// <summary>The cached page straight into one array, or null (and the file removed) when it is not this page.</summary>
    private byte[]? TryDecode(string file)
    {
        try
        {
            using SKCodec? codec = SKCodec.Create(file);
            if (codec is null || codec.Info.Width != plan.Width || codec.Info.Height != plan.Height)
            {
                throw new InvalidDataException($"{file} is not a {plan.Width}×{plan.Height} image.");
            }
            byte[] pixels = new byte[plan.Width * plan.Height * 4];
            GCHandle pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                if (codec.GetPixels(Info, pin.AddrOfPinnedObject()) != SKCodecResult.Success)
                {
                    throw new InvalidDataException($"{file} could not be decoded.");
                }
            }
            finally
            {
                pin.Free();
            }
            return pixels;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log?.Warning($"Art cache page {file} is unusable ({ex.Message}); drawing again.");
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            return null;
        }
    }
}
