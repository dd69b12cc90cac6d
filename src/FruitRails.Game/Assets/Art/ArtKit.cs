using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Storage;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// The procedural art machinery: named drawings are painted with SkiaSharp, packed into atlas pages and cached in
/// the data folder as PNG files under a key made of <see cref="Version"/> and the recipes' names and sizes.
/// Bump <see cref="Version"/> whenever a drawing changes, so caches are redrawn.
/// A page is painted (or read from the cache) only when its pixels are first asked for, so a start draws only what
/// its first scene shows; its pixels can be dropped after upload and read again from the cache.
/// </summary>
public sealed class ArtKit
{
    public const int Version = 2;

    /// <summary>Atlas page edge; larger pictures get a texture of their own.</summary>
    public const int PageSize = 2048;

    /// <summary>Transparent pixels round each sprite (enough for a few mip levels).</summary>
    public const int Gutter = 8;

    /// <summary>Backdrops are painted in steps of this many pixels per unit, so a resize rarely changes the cache key.</summary>
    public const float BackdropStep = 10f;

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
    public string CacheKey => KeyOf(_recipes);

    private static string KeyOf(IEnumerable<ArtRecipe> recipes)
    {
        string joined = string.Join('\n', recipes.Select(r => r.Signature).Order(StringComparer.Ordinal));
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(joined));
        return $"v{Version}-{Convert.ToHexStringLower(hash)[..12]}";
    }

    /// <summary>
    /// The art set of this kit. Pages come from <paramref name="cacheFolder"/> when a matching cache is there and are
    /// painted and stored there otherwise, each when it is first needed. With <paramref name="screenPixelsPerUnit"/>
    /// (the window's pixels per world unit), pictures as wide as the design field are painted no finer than the
    /// window shows them.
    /// </summary>
    public ArtSet Build(string? cacheFolder = null, EngineLog? log = null, float? screenPixelsPerUnit = null)
    {
        List<ArtRecipe> recipes = screenPixelsPerUnit is { } screen ? [.. _recipes.Select(r => ForScreen(r, screen))] : _recipes;
        string key = KeyOf(recipes);
        List<ArtPagePlan> plans = Layout(recipes);
        string? folder = cacheFolder is null ? null : Path.Combine(cacheFolder, "art-" + key);
        bool fromCache = folder is not null && PrepareFolder(folder, plans, log);
        var textures = new List<TextureData>(plans.Count);
        var pages = new List<ArtPage>(plans.Count);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < plans.Count; i++)
        {
            var page = new ArtPage(plans[i], folder is null ? null : Path.Combine(folder, $"page{i}.png"), log);
            var texture = TextureData.Loaded($"art:{key}:{i}", plans[i].Width, plans[i].Height, page.Pixels,
                plans[i].Places.Max(p => p.Recipe.PixelsPerUnit));
            ArtPageRows.Remember(texture, page);
            textures.Add(texture);
            pages.Add(page);
            foreach ((ArtRecipe r, int x, int y) in plans[i].Places)
            {
                sprites[r.Name] = new Sprite(r.Name, texture, new PixelRect(x, y, r.PixelWidth, r.PixelHeight), r.Pivot, r.PixelsPerUnit);
            }
        }
        return new ArtSet(textures, sprites, fromCache, pages);
    }

    /// <summary>A backdrop (as wide as the design field) at the window's resolution, never finer than its recipe.</summary>
    public static ArtRecipe ForScreen(ArtRecipe r, float screenPixelsPerUnit)
    {
        if (!IsBackdrop(r) || screenPixelsPerUnit <= 0f)
        {
            return r;
        }
        float wanted = MathF.Max(BackdropStep * 3, MathF.Ceiling(screenPixelsPerUnit / BackdropStep) * BackdropStep);
        return wanted >= r.PixelsPerUnit ? r : r with { PixelsPerUnit = wanted };
    }

    /// <summary>Where every picture goes: shared pages by atlas group, then a texture of its own for each large one.</summary>
    private static List<ArtPagePlan> Layout(List<ArtRecipe> recipes)
    {
        var plans = new List<ArtPagePlan>();
        // the play group first: its pages come first and hold everything a level draws
        foreach (IGrouping<string, ArtRecipe> group in recipes.Where(Fits).GroupBy(r => r.AtlasGroup).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var packed = group.ToList();
            (AtlasPacker.Placement[] places, int pageCount) =
                AtlasPacker.Pack([.. packed.Select(r => (r.PixelWidth, r.PixelHeight))], PageSize, Gutter);
            for (int p = 0; p < pageCount; p++)
            {
                var onPage = places.Where(pl => pl.Page == p).ToList();
                // pages are cut to the height they use
                int used = onPage.Max(pl => pl.Y + packed[pl.Index].PixelHeight + Gutter);
                plans.Add(new ArtPagePlan(PageSize, used, [.. onPage.OrderBy(pl => pl.Index).Select(pl => (packed[pl.Index], pl.X, pl.Y))]));
            }
        }
        foreach (ArtRecipe r in recipes.Where(r => !Fits(r)))
        {
            plans.Add(new ArtPagePlan(r.PixelWidth, r.PixelHeight, [(r, 0, 0)]));
        }
        return plans;
    }

    /// <summary>
    /// Wide, short pictures (ribbons, banners) still share pages; tall or huge ones get their own, and so do
    /// backdrops, which fill to their edges: filtered against a page's transparent gutter, their edges would darken.
    /// </summary>
    private static bool Fits(ArtRecipe r) =>
        r.PixelWidth + (2 * Gutter) <= PageSize && r.PixelHeight + (2 * Gutter) <= PageSize / 2 && !IsBackdrop(r);

    /// <summary>A picture as wide as the design field.</summary>
    private static bool IsBackdrop(ArtRecipe r) => r.WorldSize.X >= Camera.DesignSize.X;

    private static string IndexText(List<ArtPagePlan> plans)
    {
        var index = new StringBuilder();
        index.Append(CultureInfo.InvariantCulture, $"{plans.Count}\n");
        for (int page = 0; page < plans.Count; page++)
        {
            foreach ((ArtRecipe r, int x, int y) in plans[page].Places)
            {
                index.Append(CultureInfo.InvariantCulture, $"{r.Name} {page} {x} {y}\n");
            }
        }
        return index.ToString();
    }

    /// <summary>
    /// Makes the cache folder hold this layout's index (a folder whose index differs is drawn again) and answers
    /// whether every page is already there.
    /// </summary>
    private static bool PrepareFolder(string folder, List<ArtPagePlan> plans, EngineLog? log)
    {
        string index = IndexText(plans);
        string indexPath = Path.Combine(folder, "index.txt");
        try
        {
            if (File.Exists(indexPath))
            {
                if (File.ReadAllText(indexPath) == index)
                {
                    return Enumerable.Range(0, plans.Count).All(i => File.Exists(Path.Combine(folder, $"page{i}.png")));
                }
                log?.Warning($"Art cache at {folder} is unusable (its index differs); drawing again.");
                Directory.Delete(folder, true);
            }
            AtomicFile.WriteAllText(indexPath, index);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Art cache not written to {folder}: {ex.Message}");
        }
        return false;
    }
}
