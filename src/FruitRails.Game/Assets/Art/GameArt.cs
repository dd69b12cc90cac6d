using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Categories;
using FruitRails.Game.Play;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// Every sprite the game draws, by name. To add one: write a drawing (<see cref="ArtDraw"/>) and add a line to
/// <see cref="CreateKit"/> with its world size (and pivot if not centred); bump <see cref="ArtKit.Version"/> when
/// an existing drawing changes. A fruit's drawing is part of its row in <see cref="FruitCategories"/>.
/// </summary>
public static class GameArt
{
    private static readonly SharedArtSet s_art = new(CreateKit);

    public const float FruitSize = 1f;

    /// <summary>Sprite name of a fruit category ("fruit_N").</summary>
    public static string FruitName(int category) => $"fruit_{category}";

    /// <summary>Sprite of a fruit whose category no row of the table has.</summary>
    public const string UnknownFruitName = "fruit_unknown";

    public static ArtKit CreateKit()
    {
        var kit = new ArtKit();
        AddFruits(kit, FruitCategories.Standard);
        kit.Add(UnknownFruitName, FruitSize, FruitSize, SpecialFruitArt.Unknown);
        // the gun, its flash and spark, the slogans; then the HUD, popups, panels, stars and buttons
        GunArt.AddTo(kit);
        HudArt.AddTo(kit);
        // the assists: aim line, overflow warning, score flash, pass and fail badges, the options page
        OptionsArt.AddTo(kit);
        // keyboard and controller: focus rings, the reticle, the prompt glyphs
        PromptArt.AddTo(kit);
        kit.Add("bullet", BulletArt.PelletSize, BulletArt.PelletSize, BulletArt.Bullet);
        kit.Add("bullet_trail", BulletArt.TrailSize.X, BulletArt.TrailSize.Y, BulletArt.Trail, new Vector2(1f, 0.5f));
        kit.Add("particle", 0.32f, 0.32f, EffectArt.Dot);
        kit.Add("juice_drop", 0.3f, 0.36f, EffectArt.JuiceDrop);
        kit.Add("mask_circle", 1f, 1f, ShapeArt.Disc);
        kit.Add("ribbon", 8f, 1.3f, ShapeArt.Ribbon);
        // soft and large: design resolution is enough
        kit.Add("bg_play", 23.38f, 10.8f, BackgroundArt.Play, pixelsPerUnit: 100f);
        kit.Add("bg_play_above", MarginArt.StripSize.X, MarginArt.StripSize.Y, MarginArt.PlayAbove, pixelsPerUnit: MarginArt.PixelsPerUnit);
        kit.Add("bg_play_below", MarginArt.StripSize.X, MarginArt.StripSize.Y, MarginArt.PlayBelow, pixelsPerUnit: MarginArt.PixelsPerUnit);
        return kit;
    }

    /// <summary>
    /// Builds the art once per process (reading or filling the cache under the runtime's data folder) and
    /// registers every sprite as "Sprites/NAME" in this runtime.
    /// </summary>
    public static ArtSet Load(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() =>
        {
            ArtSet set = s_art.Build(runtime);
            set.Register(runtime);
            IReadOnlyList<FruitCategory> categories = FruitCategories.Of(runtime).All;
            // categories this runtime's table adds are drawn for it alone; the shared set holds the standard ones
            FruitCategory[] added = [.. categories.Where(c => !set.Sprites.ContainsKey(FruitName(c.Number)))];
            if (added.Length > 0)
            {
                var kit = new ArtKit();
                AddFruits(kit, added);
                kit.Build(log: runtime.Log).Register(runtime);
            }
            // a broken fruit's pieces take the main colour of its category
            foreach (FruitCategory category in categories)
            {
                SkiaSharp.SKColor c = category.Colour;
                runtime.Resources.RegisterMaterial($"Material/mat_{category.Number}",
                    new Material($"mat_{category.Number}", Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha)));
            }
            return set;
        });
    }

    private static void AddFruits(ArtKit kit, IEnumerable<FruitCategory> categories)
    {
        foreach (FruitCategory category in categories)
        {
            kit.Add(FruitName(category.Number), FruitSize, FruitSize, category.Drawing);
        }
    }
}
