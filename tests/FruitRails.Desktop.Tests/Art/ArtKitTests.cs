/*
 * Checks how the game's sprites are painted, packed, cached and registered. Three tests read one
 * shared art set: world sizes, the gaps in the atlas, and whether two fruits can be told apart
 * without colour, for which Thumbnail reduces each to a small grey picture and a silhouette. The
 * others make what they need themselves: a headless runtime to load into, a kit with its own cache
 * folder, or a one-recipe kit built for a given screen resolution.
 */
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Logging;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using Xunit;

namespace FruitRails.Desktop.Tests.Art;

public sealed class ArtKitTests
{
    /// <summary>
    /// Shared between tests, so they only read from it; the cache test, which drops pixels, builds
    /// sets of its own.
    /// </summary>
    private static readonly ArtSet Art = Support.ArtSample.Art;

    [Fact]
    public void Loading_registers_every_sprite_of_the_game_under_sprites_paths()
    {
        using var host = new HeadlessHost();

        ArtSet set = GameArt.Load(host.Runtime);

        string[] expected = [.. Enumerable.Range(1, 14).Select(i => $"Sprites/fruit_{i}"),
            "Sprites/gun_base", "Sprites/gun_barrel", "Sprites/bullet", "Sprites/bullet_trail", "Sprites/bg_play",
            "Sprites/particle", "Sprites/juice_drop", "Sprites/mask_circle"];
        Assert.All(expected, path => Assert.NotNull(host.Runtime.Resources.LoadSprite(path)));
        // Names in the set lack the "Sprites/" prefix. Same, not Equal: the lookup must hand out
        // the set's own instance.
        Assert.All(set.Sprites.Values, s => Assert.Same(s, host.Runtime.Resources.LoadSprite("Sprites/" + s.Name)));
        Assert.NotNull(host.Runtime.Resources.LoadMaterial("Material/mat_7"));
        // A second load into the same runtime answers the first set instead of building another.
        Assert.Same(set, GameArt.Load(host.Runtime));
    }

    [Fact]
    public void Sprites_are_drawn_at_twice_the_design_resolution_and_sized_in_world_units()
    {
        Sprite apple = Art["fruit_1"];

        Assert.Equal(200f, apple.PixelsPerUnit);
        Assert.Equal(new System.Numerics.Vector2(GameArt.FruitSize), apple.WorldSize);
        Assert.Equal(Camera.DesignSize, Art["bg_play"].WorldSize);
    }

    [Fact]
    public void The_play_sprites_share_one_atlas_page_with_gutters_between_them()
    {
        // backdrops and their margin strips (the field's width or more) keep a texture of their own
        Sprite[] play = [.. Art.Sprites.Values.Where(s => !s.Name.Contains('/', StringComparison.Ordinal) && s.WorldSize.X < Camera.DesignSize.X)];

        // With a single texture the rectangles share one coordinate space, which the pairwise
        // comparison below depends on.
        Assert.Single(play.Select(s => s.Texture).Distinct());
        foreach (Sprite a in play)
        {
            foreach (Sprite b in play.Where(b => b != a))
            {
                // A gap along one axis is enough, on either side, hence four alternatives. Without
                // it, filtered sampling at a sprite's edge would pick up pixels of its neighbour.
                bool apart = a.Rect.Right + ArtKit.Gutter <= b.Rect.X || b.Rect.Right + ArtKit.Gutter <= a.Rect.X
                    || a.Rect.Bottom + ArtKit.Gutter <= b.Rect.Y || b.Rect.Bottom + ArtKit.Gutter <= a.Rect.Y;
                Assert.True(apart, $"{a.Name} and {b.Name} overlap or touch");
            }
        }
    }

    [Fact]
    public void A_second_build_reads_the_cache_and_a_damaged_cache_is_drawn_again()
    {
        // A new, empty folder makes certain that the first build finds no cache.
        string folder = Directory.CreateTempSubdirectory("fruitrails-art-cache-").FullName;
        try
        {
            var kit = new ArtKit().Add("a", 0.5f, 0.5f, FruitArt.Apple).Add("b", 0.4f, 0.3f, BulletArt.Bullet);
            ArtSet drawn = kit.Build(folder);
            // a page is painted when first asked for, and stored then
            Assert.Empty(Directory.GetFiles(folder, "page0.png", SearchOption.AllDirectories));
            // Asking for the pixels paints the page and starts its storing; the wait after it must
            // come before the second build, which could otherwise find no stored page.
            byte[] p1 = drawn["a"].Texture.Pixels!;
            ArtCacheWrites.WaitAll();
            ArtSet cached = kit.Build(folder);

            Assert.False(drawn.FromCache);
            Assert.True(cached.FromCache);
            Assert.Equal(drawn["b"].Rect, cached["b"].Rect);
            byte[] p2 = cached["a"].Texture.Pixels!;
            // Bytes read back from the cache may differ by up to 2 of 255 from the painted ones; a
            // repainted page, further down, must match exactly.
            Assert.True(p1.Zip(p2).All(p => Math.Abs(p.First - p.Second) <= 2), "cached pixels match the drawing");
            // dropped after upload, the pixels are read again alike
            Assert.True(cached["a"].Texture.ReleasePixels());
            Assert.Equal(p2, cached["a"].Texture.Pixels);

            string page = Directory.GetFiles(folder, "page0.png", SearchOption.AllDirectories).Single();
            // The file stays in place with three bytes that are no PNG, so this covers an
            // unreadable page, not a missing one. A new build follows because the earlier textures
            // hold their pixels in memory.
            File.WriteAllBytes(page, [1, 2, 3]);
            var log = new EngineLog(null, capture: true);
            byte[] p3 = kit.Build(folder, log)["a"].Texture.Pixels!;

            Assert.Contains(log.Captured, l => l.Contains("unusable", StringComparison.Ordinal));
            Assert.True(p1.Zip(p3).All(p => p.First == p.Second), "a damaged page is painted again");
            // a different set of recipes has its own key
            Assert.NotEqual(kit.CacheKey, new ArtKit().Add("a", 0.5f, 0.5f, FruitArt.Apple).CacheKey);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The expected values fit rounding the screen's pixels per unit up to a ten, then keeping it
    /// between 30 and the recipe's own: 54.7 gives 60, 82.1 gives 90, 160 is capped at 100 and 20
    /// is raised to 30.
    /// </summary>
    [Theory]
    [InlineData(23.38f, 100f, 54.7f, 60f)] // 1280×720: no finer than the window shows it
    [InlineData(23.38f, 100f, 82.1f, 90f)] // 1920×1080
    [InlineData(23.38f, 100f, 160f, 100f)] // a large window: never finer than the recipe
    [InlineData(23.38f, 60f, 20f, 30f)] // a tiny window: a floor
    [InlineData(10.6f, 100f, 54.7f, 100f)] // narrower than the field: not a backdrop
    public void Backdrops_are_painted_at_the_resolution_the_window_needs(float width, float recipePpu, float screenPpu, float expected)
    {
        // Only the size and resolution matter here; the apple is just something to paint. A
        // picture has whole pixels (23.38 × 60 = 1402.8), so the world width below is compared to
        // one decimal.
        var recipe = new ArtRecipe("bg", new System.Numerics.Vector2(width, 10.8f), FruitArt.Apple, new System.Numerics.Vector2(0.5f), recipePpu);

        Assert.Equal(expected, ArtKit.ForScreen(recipe, screenPpu).PixelsPerUnit);
        // the same world size whatever the resolution
        Assert.Equal(width, new ArtKit().Add(recipe).Build(screenPixelsPerUnit: screenPpu)["bg"].WorldSize.X, 1);
    }

    [Fact]
    public void Every_fruit_category_differs_from_every_other_in_greyscale_and_in_outline()
    {
        var grey = new Dictionary<int, float[]>();
        var shape = new Dictionary<int, bool[]>();
        for (int c = 1; c <= 14; c++)
        {
            (grey[c], shape[c]) = Thumbnail(Art[GameArt.FruitName(c)], 24);
        }
        // Starting b after a compares each pair once: 14 × 13 / 2 = 91 pairs.
        for (int a = 1; a <= 14; a++)
        {
            for (int b = a + 1; b <= 14; b++)
            {
                // mean luminance difference over the picture: shading and markings, colour left out
                float lum = grey[a].Zip(grey[b]).Average(p => MathF.Abs(p.First - p.Second));
                int outline = shape[a].Zip(shape[b]).Count(p => p.First != p.Second);
                // Either difference is enough. The outline must differ in at least 41 of the 24 ×
                // 24 = 576 cells, about 7%.
                Assert.True(lum > 0.05f || outline > 40, $"fruit {a} and {b} look alike without colour (luminance {lum:0.000}, outline {outline})");
            }
        }
    }

    /// <summary>A small greyscale picture of a sprite over white, and its opaque silhouette.</summary>
    private static (float[] Grey, bool[] Shape) Thumbnail(Sprite s, int n)
    {
        byte[] px = s.Texture.Pixels!;
        var grey = new float[n * n];
        var shape = new bool[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Takes the one pixel at the middle of each cell, offset by the sprite's place on
                // the page: for a sprite 100 wide and n = 24, x = 0 reads column 2 and x = 23
                // column 97, so it stays inside the rectangle.
                int sx = s.Rect.X + (int)((x + 0.5f) * s.Rect.Width / n);
                int sy = s.Rect.Y + (int)((y + 0.5f) * s.Rect.Height / n);
                int i = ((sy * s.Texture.Width) + sx) * 4;
                float a = px[i + 3] / 255f;
                float lum = ((0.299f * px[i]) + (0.587f * px[i + 1]) + (0.114f * px[i + 2])) / 255f;
                // Adding the uncovered part as white is right only for colours already multiplied
                // by alpha: a fully transparent pixel (0, 0, 0, 0) gives 1, half-covered black
                // about 0.5.
                grey[(y * n) + x] = lum + (1f - a);
                shape[(y * n) + x] = a > 0.5f;
            }
        }
        return (grey, shape);
    }
}
