using System.Globalization;
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Categories;

namespace FruitRails.Game.Play;

/// <summary>Resource paths and draw orders of the play field, with a marked stand-in for a missing fruit sprite.</summary>
public static class PlayAssets
{
    public const int RailImageOrder = -10;
    public const int DecorationOrder = 5;
    public const int FruitOrder = 10;

    private const string FruitFolder = "Sprites/fruit_2/";

    // every fruit a rail produces looks its picture up: the paths of the standard categories are made once
    private static readonly string[] s_fruitPaths =
        [.. Enumerable.Range(0, FruitCategories.Standard.Max(c => c.Number) + 1).Select(c => FruitFolder + FruitName(c))];

    /// <summary>Resource path of a fruit picture by category.</summary>
    public static string FruitPath(int category) =>
        category >= 0 && category < s_fruitPaths.Length ? s_fruitPaths[category] : FruitFolder + FruitName(category);

    public static Sprite? FruitSprite(Runtime runtime, int category) => SpriteAt(runtime, FruitPath(category));

    /// <summary>"Sprites/fruit_2/" + <paramref name="imgName"/>; a missing picture is logged once and drawn as the crossed-out disc.</summary>
    public static Sprite? FruitSprite(Runtime runtime, string imgName) => SpriteAt(runtime, FruitFolder + imgName);

    private static string FruitName(int category) => "obs_fr_" + category.ToString(CultureInfo.InvariantCulture);

    private static Sprite? SpriteAt(Runtime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Resources.LoadSprite(path) is { } sprite)
        {
            return sprite;
        }
        runtime.Log.Warning($"Play: the fruit picture '{path}' is missing; the crossed-out disc stands in.");
        Sprite stand = runtime.Resources.LoadSprite(ArtSet.PathPrefix + GameArt.UnknownFruitName) ?? Sprite.Solid(path, new Vector2(0.62f, 0.62f));
        runtime.Resources.RegisterSprite(path, stand);
        return stand;
    }

    /// <summary>A polygon around a sprite's drawn rectangle, in local units.</summary>
    public static Vector2[] OutlineOf(Sprite? sprite)
    {
        if (sprite is null)
        {
            return [new(-0.1f, -0.1f), new(0.1f, -0.1f), new(0.1f, 0.1f), new(-0.1f, 0.1f)];
        }
        Vector2 min = sprite.LocalMin;
        Vector2 max = sprite.LocalMax;
        return [min, new(max.X, min.Y), max, new(min.X, max.Y)];
    }
}
