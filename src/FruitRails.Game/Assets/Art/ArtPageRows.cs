using System.Runtime.CompilerServices;
using FruitRails.Engine.Rendering;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The rows of an art page read one at a time from its cache file: a front end that uploads a smaller copy of a
/// page can make it without holding the whole page in memory.
/// </summary>
public static class ArtPageRows
{
    private static readonly ConditionalWeakTable<TextureData, ArtPage> s_pages = [];

    /// <summary>
    /// The rows of <paramref name="texture"/>'s page, or null where they are not to be had that way: not an art page,
    /// its pixels in memory (just painted, or not yet written), or no usable cache file (the caller then asks
    /// <see cref="TextureData.Pixels"/>, which paints the page, or reports and mends a damaged file).
    /// </summary>
    public static PngRows? Open(TextureData texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.PixelsLoaded || !s_pages.TryGetValue(texture, out ArtPage? page) || page.CacheFile is not { } file
            || ArtCacheWrites.Pending(file) is not null)
        {
            return null;
        }
        PngRows? png = PngRows.Open(file);
        if (png is not null && (png.Width != texture.Width || png.Height != texture.Height))
        {
            png.Dispose();
            return null;
        }
        return png;
    }

    internal static void Remember(TextureData texture, ArtPage page) => s_pages.AddOrUpdate(texture, page);
}
