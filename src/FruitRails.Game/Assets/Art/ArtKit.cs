using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Storage;
using SkiaSharp;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The procedural art machinery: named drawings are painted with SkiaSharp, packed into atlas pages and cached in
/// the data folder as PNG files under a key made of <see cref="Version"/> and the recipes' names and sizes.
/// Bump <see cref="Version"/> whenever a drawing changes, so caches are redrawn.
/// </summary>
public sealed class ArtKit
{
    public const int Version = 2;

    /// <summary>Atlas page edge; larger pictures get a texture of their own.</summary>
    public const int PageSize = 2048;

    /// <summary>Transparent pixels round each sprite (enough for a few mip levels).</summary>
    public const int Gutter = 8;

    private readonly List<ArtRecipe> _recipes = [];

    public IReadOnlyList<ArtRecipe> Recipes => _recipes;

    /// <summary>Adds (or replaces, by name) a recipe.</summary>
    public ArtKit Add(ArtRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        int existing = _recipes.FindIndex(r => r.Name == recipe.Name);
        if (existing >= 0)
        {
            _recipes[existing] = recipe;
        }
        else
        {
            _recipes.Add(recipe);
        }
        return this;
    }

    public ArtKit Add(string name, float worldWidth, float worldHeight, ArtDraw draw, Vector2? pivot = null,
        float pixelsPerUnit = ArtRecipe.DefaultPixelsPerUnit) =>
        Add(new ArtRecipe(name, new Vector2(worldWidth, worldHeight), draw, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit));

    /// <summary>Version plus a digest of every recipe's name, size, pivot and resolution.</summary>
    public string CacheKey
    {
        get
        {
            string joined = string.Join('\n', _recipes.Select(r => r.Signature).Order(StringComparer.Ordinal));
            byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(joined));
            return $"v{Version}-{Convert.ToHexStringLower(hash)[..12]}";
        }
    }

    /// <summary>Reads the pages from <paramref name="cacheFolder"/> when a matching cache is there, else draws and stores them.</summary>
    public ArtSet Build(string? cacheFolder = null, EngineLog? log = null)
    {
        string? folder = cacheFolder is null ? null : Path.Combine(cacheFolder, "art-" + CacheKey);
        if (folder is not null && TryLoad(folder, log) is { } cached)
        {
            return cached;
        }
        (List<SKBitmap> pages, List<(ArtRecipe Recipe, int Page, int X, int Y)> layout) = Paint();
        try
        {
            if (folder is not null)
            {
                Store(folder, pages, layout, log);
            }
            return Assemble(pages, layout, fromCache: false);
        }
        finally
        {
            foreach (SKBitmap page in pages)
            {
                page.Dispose();
            }
        }
    }

    private (List<SKBitmap> Pages, List<(ArtRecipe, int, int, int)> Layout) Paint()
    {
        var pages = new List<SKBitmap>();
        var layout = new List<(ArtRecipe, int, int, int)>();
        // the play group first: its pages come first and hold everything a level draws
        foreach (IGrouping<string, ArtRecipe> group in _recipes.Where(Fits).GroupBy(r => r.AtlasGroup).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var packed = group.ToList();
            (AtlasPacker.Placement[] places, int pageCount) =
                AtlasPacker.Pack([.. packed.Select(r => (r.PixelWidth, r.PixelHeight))], PageSize, Gutter);
            int first = pages.Count;
            for (int p = 0; p < pageCount; p++)
            {
                // pages are cut to the height they use
                int used = places.Where(pl => pl.Page == p).Max(pl => pl.Y + packed[pl.Index].PixelHeight + Gutter);
                pages.Add(NewBitmap(PageSize, used));
            }
            foreach (AtlasPacker.Placement pl in places)
            {
                ArtRecipe r = packed[pl.Index];
                PaintInto(pages[first + pl.Page], r, pl.X, pl.Y);
                layout.Add((r, first + pl.Page, pl.X, pl.Y));
            }
        }
        foreach (ArtRecipe r in _recipes.Where(r => !Fits(r)))
        {
            SKBitmap page = NewBitmap(r.PixelWidth, r.PixelHeight);
            PaintInto(page, r, 0, 0);
            layout.Add((r, pages.Count, 0, 0));
            pages.Add(page);
        }
        return (pages, layout);
    }

    /// <summary>Wide, short pictures (ribbons, banners) still share pages; tall or huge ones get their own.</summary>
    private static bool Fits(ArtRecipe r) =>
        r.PixelWidth + (2 * Gutter) <= PageSize && r.PixelHeight + (2 * Gutter) <= PageSize / 2;

    private static SKBitmap NewBitmap(int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    private static void PaintInto(SKBitmap page, ArtRecipe r, int x, int y)
    {
        using var canvas = new SKCanvas(page);
        canvas.Translate(x, y);
        canvas.ClipRect(new SKRect(0, 0, r.PixelWidth, r.PixelHeight));
        r.Draw(canvas, r.PixelWidth, r.PixelHeight);
        canvas.Flush();
    }

    private ArtSet Assemble(List<SKBitmap> pages, List<(ArtRecipe Recipe, int Page, int X, int Y)> layout, bool fromCache)
    {
        string key = CacheKey;
        var textures = new List<TextureData>(pages.Count);
        for (int i = 0; i < pages.Count; i++)
        {
            textures.Add(new TextureData($"art:{key}:{i}", pages[i].Width, pages[i].Height, PixelsOf(pages[i])));
        }
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach ((ArtRecipe r, int page, int x, int y) in layout)
        {
            sprites[r.Name] = new Sprite(r.Name, textures[page], new PixelRect(x, y, r.PixelWidth, r.PixelHeight), r.Pivot, r.PixelsPerUnit);
        }
        return new ArtSet(textures, sprites, fromCache);
    }

    private static byte[] PixelsOf(SKBitmap bitmap)
    {
        if (bitmap.RowBytes != bitmap.Width * 4 || bitmap.ColorType != SKColorType.Rgba8888)
        {
            throw new InvalidOperationException("Art pages must be tightly packed RGBA.");
        }
        return bitmap.GetPixelSpan().ToArray();
    }

    private void Store(string folder, List<SKBitmap> pages, List<(ArtRecipe Recipe, int Page, int X, int Y)> layout, EngineLog? log)
    {
        try
        {
            string parent = Path.GetDirectoryName(folder)!;
            Directory.CreateDirectory(parent);
            string temp = Path.Combine(parent, $".tmp-{Path.GetFileName(folder)}-{Environment.ProcessId}");
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, true);
            }
            Directory.CreateDirectory(temp);
            for (int i = 0; i < pages.Count; i++)
            {
                using SKData png = pages[i].Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(Path.Combine(temp, $"page{i}.png"), png.ToArray());
            }
            var index = new StringBuilder();
            index.Append(CultureInfo.InvariantCulture, $"{pages.Count}\n");
            foreach ((ArtRecipe r, int page, int x, int y) in layout)
            {
                index.Append(CultureInfo.InvariantCulture, $"{r.Name} {page} {x} {y}\n");
            }
            AtomicFile.WriteAllText(Path.Combine(temp, "index.txt"), index.ToString());
            if (Directory.Exists(folder))
            {
                Directory.Delete(temp, true);
                return;
            }
            Directory.Move(temp, folder);
        }
        catch (IOException ex)
        {
            log?.Warning($"Art cache not written to {folder}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            log?.Warning($"Art cache not written to {folder}: {ex.Message}");
        }
    }

    private ArtSet? TryLoad(string folder, EngineLog? log)
    {
        string indexPath = Path.Combine(folder, "index.txt");
        if (!File.Exists(indexPath))
        {
            return null;
        }
        var pages = new List<SKBitmap>();
        try
        {
            string[] lines = File.ReadAllLines(indexPath);
            int pageCount = int.Parse(lines[0], CultureInfo.InvariantCulture);
            for (int i = 0; i < pageCount; i++)
            {
                pages.Add(Decode(Path.Combine(folder, $"page{i}.png")));
            }
            var byName = _recipes.ToDictionary(r => r.Name, StringComparer.Ordinal);
            var layout = new List<(ArtRecipe, int, int, int)>();
            foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
            {
                string[] f = line.Split(' ');
                layout.Add((byName[f[0]], int.Parse(f[1], CultureInfo.InvariantCulture),
                    int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture)));
            }
            if (layout.Count != _recipes.Count)
            {
                throw new InvalidDataException("The art index does not list every recipe.");
            }
            return Assemble(pages, layout, fromCache: true);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or KeyNotFoundException or IndexOutOfRangeException or ArgumentException)
        {
            log?.Warning($"Art cache at {folder} is unusable ({ex.Message}); drawing again.");
            TryDelete(folder);
            return null;
        }
        finally
        {
            foreach (SKBitmap page in pages)
            {
                page.Dispose();
            }
        }
    }

    private static SKBitmap Decode(string path)
    {
        using SKCodec codec = SKCodec.Create(path) ?? throw new InvalidDataException($"{path} is not an image.");
        SKImageInfo info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success)
        {
            bitmap.Dispose();
            throw new InvalidDataException($"{path} could not be decoded.");
        }
        return bitmap;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
