using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;

namespace FruitRails.Game.Assets.Art;

/// <summary>
/// Every sprite the game draws, by name. To add one: write a drawing (<see cref="ArtDraw"/>) and add a line to
/// <see cref="CreateKit"/> with its world size (and pivot if not centred); bump <see cref="ArtKit.Version"/> when
/// an existing drawing changes.
/// </summary>
public static class GameArt
{
    private static readonly SharedArtSet s_art = new(CreateKit);

    public const float FruitSize = 1f;

    /// <summary>Sprite name of fruit category 1–14 ("fruit_N").</summary>
    public static string FruitName(int category) => $"fruit_{category}";

    public static ArtKit CreateKit()
    {
        var kit = new ArtKit();
        ArtDraw[] fruits =
        [
            FruitArt.Apple, FruitArt.Orange, FruitArt.Lemon, FruitArt.Grapes, FruitArt.Kiwi, FruitArt.Strawberry,
            SpecialFruitArt.Bomb, SpecialFruitArt.SlowDown, SpecialFruitArt.SpeedUp, SpecialFruitArt.Bonus,
            SpecialFruitArt.HideAndShow, SpecialFruitArt.Stone, SpecialFruitArt.Jelly, SpecialFruitArt.Tool,
        ];
        for (int i = 0; i < fruits.Length; i++)
        {
            kit.Add(FruitName(i + 1), FruitSize, FruitSize, fruits[i]);
        }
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
            // a broken fruit's pieces take the main colour of its category
            for (int category = 1; category <= 14; category++)
            {
                SkiaSharp.SKColor c = ArtPalette.Fruit(category);
                runtime.Resources.RegisterMaterial($"Material/mat_{category}",
                    new Material($"mat_{category}", Color.FromBytes(c.Red, c.Green, c.Blue, c.Alpha)));
            }
            return set;
        });
    }
}
