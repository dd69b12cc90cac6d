using FruitRails.Game.Assets.Art;
using SkiaSharp;

namespace FruitRails.Game.Categories;

/// <summary>One fruit category, as one row of <see cref="FruitCategories"/>.</summary>
/// <param name="Number">The number the level file and the resources use: mCategoryId, "obs_fr_N", "Material/mat_N".</param>
/// <param name="Name">What the category is called in logs and tools.</param>
/// <param name="BaseScore">A scoring hit adds this times the chain.</param>
/// <param name="Effect">What a hit does.</param>
/// <param name="Source">Where rails draw it at random.</param>
/// <param name="WeaponKind">The weapon layout digit that places it on a rail (0: none).</param>
/// <param name="Scale">Extra scale of x and y the fruit gets once its category is set.</param>
/// <param name="Tag">Tag it gets once its category is set; null keeps its creator's.</param>
/// <param name="Colour">Main colour: its material, juice and fragments.</param>
/// <param name="Drawing">Its picture ("fruit_N").</param>
public sealed record FruitCategory(int Number, string Name, int BaseScore, FruitEffect Effect, FruitSource Source, int WeaponKind,
    float Scale, string? Tag, SKColor Colour, ArtDraw Drawing)
{
    /// <summary>Its score and bonus popups are the golden ones.</summary>
    public bool Golden { get; init; }

    /// <summary>False for the stand-in of a number no row has.</summary>
    public bool Known => Effect != FruitEffect.Unknown;

    /// <summary>A hit grows the chain: scoring fruits and the tool.</summary>
    public bool GrowsChain => Effect is FruitEffect.Score or FruitEffect.Tool;

    /// <summary>
    /// The stand-in of a number no row has: scores nothing, breaks the chain, draws as the marked disc; it grows as
    /// the numbered specials do from six on.
    /// </summary>
    public static FruitCategory Unknown(int number) =>
        new(number, "unknown", 0, FruitEffect.Unknown, FruitSource.Weapon, 0, number >= 6 ? 1.2f : 1f, null,
            ArtPalette.Disabled, SpecialFruitArt.Unknown);
}
