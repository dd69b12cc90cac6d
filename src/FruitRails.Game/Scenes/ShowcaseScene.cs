/*
 * Builds the showcase scene in one pass: Register hands Build to the scene registry, and Build
 * loads the art and sounds, then creates the background, fruits, sparkle, gun, masks, breaker and
 * texts. Once built, the scene runs by itself through the Wobble, Gun and Breaker components
 * attached here, which receive the loaded art and sounds as properties. Sprites, particles and
 * labels take their places from the public positions and from FruitPosition, so a changed value
 * moves a fruit together with its label. Sorting orders are spread over the builder methods and
 * the behaviours and have to be kept consistent by hand.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Categories;
using FruitRails.Game.Play;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The "showcase" scene: every fruit category, the gun sweeping and firing, fruits breaking into fragments and
/// juice (tap a fruit to break it), sprite masks (inside and outside), the play background and a Chinese and an
/// English line of text.
/// Positions are fixed so tests can look for things where they are.
/// </summary>
public static partial class ShowcaseScene
{
    public const string Name = "showcase";

    public const string ChineseLine = "水果轨道 — 关卡 1";

    public const string EnglishLine = "FruitRails — fourteen fruits, one gun";

    /// <summary>
    /// World position; it also works as a canvas position because the canvas sits at x and y zero,
    /// unscaled.
    /// </summary>
    public static readonly Vector2 ChinesePosition = new(0f, 4.45f);

    public static readonly Vector2 EnglishPosition = new(0f, 3.45f);

    public const float ChineseFontSize = 0.62f;

    /// <summary>Where the bomb seen through a round mask sits (only the disc of <see cref="InsideMaskRadius"/> shows).</summary>
    public static readonly Vector2 InsideMaskCentre = new(-9.6f, -2.5f);

    /// <summary>
    /// A radius in world units; the mask object is scaled to twice this value.
    /// </summary>
    public const float InsideMaskRadius = 0.6f;

    /// <summary>Where the apple with a round hole (a mask it shows outside of) sits.</summary>
    public static readonly Vector2 OutsideMaskCentre = new(-6.6f, -2.5f);

    public const float OutsideMaskRadius = 0.45f;

    public static readonly Vector3 GunPosition = new(0f, -3.75f, 0f);

    /// <summary>The rows show fruits larger than play size, so their drawing can be seen.</summary>
    public const float FruitScale = 1.4f;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    /// <summary>World position of the fruit of a category: rows of seven (the game's fourteen fill two).</summary>
    public static Vector2 FruitPosition(int category)
    {
        // Category numbers start at 1. Number 1 gives (-7.2, 2.0), 7 gives (7.2, 2.0), 8 starts
        // the second row at (-7.2, 0.3) and 14 ends it at (7.2, 0.3). The division is between
        // integers, so it counts whole rows: 15 would open a third at y -1.4.
        int i = category - 1;
        return new Vector2(-7.2f + (i % 7 * 2.4f), i < 7 ? 2.0f : 0.3f - ((i - 7) / 7 * 1.7f));
    }

    public static void Build(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Loaded before anything is created, since nearly every object below takes a sprite or a
        // sound from these sets.
        ArtSet art = GameArt.Load(runtime);
        GameSounds sounds = GameSounds.Load(runtime);

        GameObject bg = runtime.CreateObject("Background");
        bg.Transform.Position = new Vector3(0f, 0f, 5f);
        // Lowest of the scene's sorting orders. Above it come fruits at 10, sparkle 11, masked
        // fruits 12, juice 13, bullet trail 14, bullet 15, spark puff 16, gun 20, barrel 21 and
        // the text canvas at 50; a new object has to fit into this sequence.
        bg.AddComponent(new SpriteRenderer { Sprite = art["bg_play"], SortingOrder = -100 });
        MarginBackdrop.Extend(runtime, bg, "bg_play");

        foreach (FruitCategory category in FruitCategories.Standard)
        {
            int n = category.Number;
            GameObject fruit = runtime.CreateObject($"Fruit{n}");
            Vector2 p = FruitPosition(n);
            fruit.Transform.Position = new Vector3(p, 0f);
            fruit.AddComponent(new SpriteRenderer { Sprite = art[GameArt.FruitName(n)], SortingOrder = 10 });
            // The delay grows with the number, so the fruits pop in as a wave: number 1 after 0.04
            // s, number 14 after 0.56 s.
            fruit.AddComponent(new Wobble { Delay = n * 0.04f, Size = FruitScale, Category = category, Art = art, Sounds = sounds });
        }
        // A separate object, not a child of the golden fruit, so it neither scales with the pop-in
        // nor stops while that fruit is broken.
        ParticleEffect sparkle = runtime.CreateObject("Sparkle").AddComponent<ParticleEffect>();
        // First throws if no standard category is golden, so the set must keep at least one. The
        // small negative Z is the same offset the juice burst uses.
        sparkle.Transform.Position = new Vector3(FruitPosition(FruitCategories.Standard.First(c => c.Golden).Number), -0.1f);
        sparkle.Sprite = art["particle"];
        sparkle.StartColor = Color.FromHex("#FFE9A0");
        // Fades to transparent, so each spark dies out instead of vanishing at full strength.
        sparkle.EndColor = Color.FromHex("#FFC83D").WithAlpha(0f);
        sparkle.EmissionRate = 7f;
        sparkle.Radius = 0.45f;
        sparkle.SpeedMin = 0.2f;
        sparkle.SpeedMax = 0.6f;
        sparkle.Gravity = new Vector2(0f, 0.4f);
        sparkle.StartSize = 0.2f;
        sparkle.EndSize = 0.04f;
        sparkle.Additive = true;
        sparkle.SortingOrder = 11;

        BuildGun(runtime, art, sounds);
        BuildMasks(runtime, art);

        GameObject breaker = runtime.CreateObject("Breaker");
        breaker.Transform.Position = new Vector3(9.3f, -2.5f, 0f);
        breaker.AddComponent(new SpriteRenderer { Sprite = art[GameArt.FruitName(1)], SortingOrder = 10 });
        // Present from the start, so Break finds this source and does not add one.
        breaker.AddComponent(new AudioSource { PlayOnAwake = false });
        breaker.AddComponent(new Breaker { Art = art, Sounds = sounds });
        // Starting size only; Breaker sets the scale again on each frame in which its fruit is
        // visible.
        breaker.Transform.LocalScale = new Vector3(FruitScale, FruitScale, 1f);

        BuildTexts(runtime, art);
    }

    private static void BuildGun(Runtime runtime, ArtSet art, GameSounds sounds)
    {
        GameObject gun = runtime.CreateObject("Gun");
        gun.Transform.Position = GunPosition;
        gun.AddComponent(new SpriteRenderer { Sprite = art["gun_base"], SortingOrder = 20 });
        // Must sit on the same object as the Gun component, which looks it up there for the shot
        // sound and stays silent without it.
        gun.AddComponent(new AudioSource { PlayOnAwake = false });
        // As a child of the gun it follows the base, while its own rotation and recoil scale leave
        // the base untouched.
        GameObject barrel = runtime.CreateObject("Barrel", gun.Transform);
        // Points straight up, the middle of the sweep that Gun then applies around the same 90
        // degrees.
        barrel.Transform.LocalAngle = 90f;
        barrel.AddComponent(new SpriteRenderer { Sprite = art["gun_barrel"], SortingOrder = 21 });
        gun.AddComponent(new Gun { Barrel = barrel.Transform, Art = art, Sounds = sounds });
    }

    private static void BuildMasks(Runtime runtime, ArtSet art)
    {
        GameObject inside = runtime.CreateObject("InsideMask");
        inside.Transform.Position = new Vector3(InsideMaskCentre, 0f);
        // Diameter from radius: 0.6 becomes a scale of 1.2. This gives the stated radius only as
        // long as the mask sprite is one unit wide at scale 1.
        inside.Transform.LocalScale = new Vector3(InsideMaskRadius * 2f, InsideMaskRadius * 2f, 1f);
        inside.AddComponent(new SpriteMask { Sprite = art["mask_circle"] });
        // Mask and fruit are separate objects at the same point, not parent and child, so the
        // fruit's 2.6 is not multiplied by the mask's 1.2.
        GameObject bomb = runtime.CreateObject("MaskedBomb");
        bomb.Transform.Position = new Vector3(InsideMaskCentre, 0f);
        bomb.Transform.LocalScale = new Vector3(2.6f, 2.6f, 1f);
        bomb.AddComponent(new SpriteRenderer
        {
            Sprite = art[GameArt.FruitName(7)],
            SortingOrder = 12,
            MaskInteraction = SpriteMaskInteraction.VisibleInsideMask,
        });

        // The same arrangement with the opposite interaction, which cuts a disc of radius 0.45 out
        // of the fruit. The two mask centres are 3 units apart, so their discs do not touch.
        GameObject hole = runtime.CreateObject("OutsideMask");
        hole.Transform.Position = new Vector3(OutsideMaskCentre, 0f);
        hole.Transform.LocalScale = new Vector3(OutsideMaskRadius * 2f, OutsideMaskRadius * 2f, 1f);
        hole.AddComponent(new SpriteMask { Sprite = art["mask_circle"] });
        GameObject apple = runtime.CreateObject("HoledApple");
        apple.Transform.Position = new Vector3(OutsideMaskCentre, 0f);
        apple.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
        apple.AddComponent(new SpriteRenderer
        {
            Sprite = art[GameArt.FruitName(1)],
            SortingOrder = 12,
            MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask,
        });
    }

    private static void BuildTexts(Runtime runtime, ArtSet art)
    {
        GameObject root = runtime.CreateObject("ShowcaseCanvas");
        // X and Y must stay zero: the texts below use world positions as local ones, and moving
        // the canvas would pull the labels away from their fruits.
        root.Transform.Position = new Vector3(0f, 0f, -1f);
        root.AddComponent(new Canvas { SortingOrder = 50 });

        GameObject ribbon = runtime.CreateObject("Ribbon", root.Transform);
        // Centred slightly below the title text, at y 4.33 against 4.45.
        ribbon.Transform.LocalPosition = new Vector3(ChinesePosition + new Vector2(0f, -0.12f), 0f);
        ribbon.AddComponent(new Image { Sprite = art["ribbon"], RaycastTarget = false });

        AddText(root, "Title", ChineseLine, ChinesePosition, ChineseFontSize, Color.White, Color.FromHex("#8A2E1A"), 0.05f, bold: true);
        AddText(root, "Subtitle", EnglishLine, EnglishPosition, 0.42f, Color.FromHex("#5A3A1E"), Color.FromHex("#FFF6E0"), 0.035f, bold: true);
        // Labels come from the same category list as the fruits, so a new category gets its number
        // without a change here. They sit 0.88 below the fruit centre: y 1.12 for the first row,
        // -0.58 for the second.
        foreach (int n in FruitCategories.Standard.Select(c => c.Number))
        {
            AddText(root, $"Label{n}", n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                FruitPosition(n) + new Vector2(0f, -0.88f), 0.26f, Color.FromHex("#5A3A1E"), Color.FromHex("#FFF6E0"), 0.02f, bold: true);
        }
        AddText(root, "InsideLabel", "inside a mask", InsideMaskCentre + new Vector2(0f, -1.5f), 0.26f, Color.FromHex("#5A3A1E"), Color.FromHex("#FFF6E0"), 0.02f, bold: false);
        AddText(root, "OutsideLabel", "outside a mask", OutsideMaskCentre + new Vector2(0f, -1.5f), 0.26f, Color.FromHex("#5A3A1E"), Color.FromHex("#FFF6E0"), 0.02f, bold: false);
    }

    /// <summary>
    /// The position is local to the canvas and marks the middle of the text, because the alignment
    /// is centred both ways.
    /// </summary>
    private static void AddText(GameObject canvas, string name, string value, Vector2 at, float size, Color color, Color outline, float outlineWidth, bool bold)
    {
        GameObject go = canvas.Runtime.CreateObject(name, canvas.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = color,
            Bold = bold,
            OutlineColor = outline,
            OutlineWidth = outlineWidth,
            Alignment = TextAlignment.MiddleCenter,
            RaycastTarget = false,
        });
    }
}
