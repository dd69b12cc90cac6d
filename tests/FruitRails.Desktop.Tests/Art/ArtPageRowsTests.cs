/*
 * Compares reading a cached art page row by row with decoding it whole, on intact and on damaged
 * files. Cached fills the cache in a temporary folder and answers a set with no pixels in memory;
 * the tests must open the rows before they touch a page's Pixels, since a page held in memory
 * gives none. xUnit makes a new instance for each test case, so the cases share no folder, and
 * Dispose removes it afterwards.
 */
using FruitRails.Desktop.Rendering;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using Xunit;

namespace FruitRails.Desktop.Tests.Art;

/// <summary>
/// Pages uploaded smaller than they are stored are read from the art cache row by row and halved as they arrive;
/// what reaches the GPU must be what decoding and halving the whole page gives.
/// </summary>
public sealed class ArtPageRowsTests : IDisposable
{
    /// <summary>
    /// Used for each build here, because the recipes and this resolution decide the page sizes, by
    /// which pages are matched. The backdrop's 3.37 units become 101 pixels, an odd number.
    /// </summary>
    private const float ScreenPixelsPerUnit = 30f;

    private readonly string _folder = Directory.CreateTempSubdirectory("fruitrails-page-rows-").FullName;

    // antialiased edges give every alpha; the backdrop (as wide as the field) gets a texture of its own, 701×101 here
    private static ArtKit Kit() => new ArtKit()
        .Add("apple", 0.5f, 0.5f, FruitArt.Apple)
        .Add("orange", 0.63f, 0.41f, FruitArt.Orange)
        .Add("bullet", 0.4f, 0.3f, BulletArt.Bullet)
        .Add("backdrop", Camera.DesignSize.X, 3.37f, FruitArt.Lemon);

    /// <summary>A set whose pages are all in the cache and none in memory.</summary>
    private ArtSet Cached()
    {
        // Reading Pixels paints the page and starts its storing; the value itself is not needed.
        foreach (TextureData page in Kit().Build(_folder, screenPixelsPerUnit: ScreenPixelsPerUnit).Textures)
        {
            _ = page.Pixels;
        }
        ArtCacheWrites.WaitAll();
        // A second set is needed because the first one's pages now hold their pixels.
        ArtSet cached = Kit().Build(_folder, screenPixelsPerUnit: ScreenPixelsPerUnit);
        Assert.True(cached.FromCache);
        return cached;
    }

    [Fact]
    public void Rows_read_from_the_cache_are_the_decoded_page_and_halving_them_as_they_arrive_gives_its_mip_levels()
    {
        ArtSet cached = Cached();
        // Halving an odd width or height leaves a column or row without a partner; this keeps that
        // case among the pages.
        Assert.Contains(cached.Textures, t => t.Width % 2 == 1 && t.Height % 2 == 1);

        foreach (TextureData page in cached.Textures)
        {
            byte[] rows = new byte[page.Width * page.Height * 4];
            using (PngRows png = ArtPageRows.Open(page) ?? throw new InvalidOperationException($"no rows for {page}"))
            {
                for (int y = 0; y < page.Height; y++)
                {
                    Assert.True(png.Read(rows.AsSpan(y * page.Width * 4)), $"{page}: row {y}");
                }
                // The end of the picture is told by false, not by an exception.
                Assert.False(png.Read(new byte[page.Width * 4]), $"{page}: a row past the last");
            }
            byte[] decoded = page.Pixels!;
            Assert.True(decoded.AsSpan().SequenceEqual(rows), $"{page}: rows differ from the decoded page");
            // its pixels in memory now, the page is not read again
            Assert.Null(ArtPageRows.Open(page));

            for (int stages = 1; stages <= 3; stages++)
            {
                (byte[] whole, int w, int h) = HalvedWhole(decoded, page.Width, page.Height, stages);
                // Nothing is called after the last Push, so the output must be complete by then.
                byte[] streamed = new byte[w * h * 4];
                var halving = new RowHalving(page.Width, page.Height, stages, streamed);
                for (int y = 0; y < page.Height; y++)
                {
                    // A range of an array is a copy: Push gets exactly one row, and nothing it
                    // does to that can change rows, which the next stage count reads again.
                    halving.Push(rows[(y * page.Width * 4)..((y + 1) * page.Width * 4)]);
                }
                Assert.Equal((w, h), (halving.Width, halving.Height));
                // Halving in place leaves the array at its full length, so only the first w × h ×
                // 4 bytes are the result.
                Assert.True(whole.AsSpan(0, w * h * 4).SequenceEqual(streamed), $"{page} halved {stages}×");
            }
        }
    }

    /// <summary>
    /// Truncated and FlippedDataByte leave the PNG header whole, so the damage may show only while
    /// rows are read; the other two can be noticed on opening.
    /// </summary>
    public enum Damage
    {
        Truncated,
        FlippedDataByte,
        NotAPng,
        Missing,
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.FlippedDataByte)]
    [InlineData(Damage.NotAPng)]
    [InlineData(Damage.Missing)]
    public void A_damaged_cache_page_gives_no_rows_and_is_still_read_the_usual_way(Damage damage)
    {
        ArtSet cached = Cached();
        TextureData page = cached.Textures.MaxBy(t => t.Width * t.Height)!;
        // Built without a folder, so painted and not read from the cache. Asking page itself for
        // its pixels here would leave Open nothing to do.
        byte[] expected = Kit().Build(screenPixelsPerUnit: ScreenPixelsPerUnit).Textures.Single(t => t.Width == page.Width && t.Height == page.Height).Pixels!;
        // The file is found by its picture size, and each reader is closed at once so that the
        // file can be overwritten or deleted.
        string file = Directory.GetFiles(_folder, "*.png", SearchOption.AllDirectories)
            .Single(f => PngRows.Open(f) is { } png && Dispose(png, png.Width == page.Width && png.Height == page.Height));
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case Damage.Truncated:
                File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case Damage.FlippedDataByte:
                bytes[bytes.Length / 2] ^= 0x20;
                File.WriteAllBytes(file, bytes);
                break;
            case Damage.NotAPng:
                File.WriteAllBytes(file, [.. "not a picture"u8]);
                break;
            case Damage.Missing:
                File.Delete(file);
                break;
        }

        // Both answers are accepted: no reader at all, or one that stops early.
        using (PngRows? png = ArtPageRows.Open(page))
        {
            if (png is not null)
            {
                byte[] row = new byte[page.Width * 4];
                int read = 0;
                // The bound ends the loop after page.Height + 1 rows, so a reader that never
                // reports an end fails the test instead of hanging it.
                while (read <= page.Height && png.Read(row))
                {
                    read++;
                }
                Assert.True(read < page.Height, $"{damage}: all {read} rows read from a damaged file");
            }
        }
        // the page's own loader mends it: painted again, as it was
        Assert.Equal(expected, page.Pixels);
    }

    /// <summary>
    /// Lets a single expression close the reader: result is evaluated before the call, while the
    /// reader is still open.
    /// </summary>
    private static bool Dispose(PngRows png, bool result)
    {
        png.Dispose();
        return result;
    }

    /// <summary>
    /// Source and target of Halve are the same array, so it works on a clone; the caller's pixels
    /// are needed again for the next stage count.
    /// </summary>
    private static (byte[] Pixels, int Width, int Height) HalvedWhole(byte[] pixels, int w, int h, int times)
    {
        byte[] level = (byte[])pixels.Clone();
        for (int i = 0; i < times; i++)
        {
            (w, h) = TextureCache.Halve(level, w, h, level);
        }
        return (level, w, h);
    }

    /// <summary>
    /// Pending writes finish first, as a late one would meet a folder that is being deleted.
    /// </summary>
    public void Dispose()
    {
        ArtCacheWrites.WaitAll();
        Directory.Delete(_folder, recursive: true);
    }
}
