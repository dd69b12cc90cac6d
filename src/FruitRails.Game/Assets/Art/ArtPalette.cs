/*
 * Holds the fixed colours that drawings pass to the ArtPaint helpers, which derive the lighter,
 * darker and translucent shades from them. The strings are parsed once, when the type is
 * initialised, and the readonly values can then be read without a lock by recipes painted in
 * parallel. Colours are not part of the ArtKit cache key, so changing one also needs a higher
 * ArtKit.Version, or cached pages keep the old colour.
 */
using SkiaSharp;

namespace FruitRails.Game.Assets.Art;

/// <summary>The one palette every drawing takes its colours from.</summary>
public static class ArtPalette
{
    public static readonly SKColor SkyTop = SKColor.Parse("#8FD8FF");
    public static readonly SKColor SkyBottom = SKColor.Parse("#E6F8FF");
    /// <summary>
    /// Six hex digits parse as opaque, so the alpha is set separately: 153 of 255 is 60 %.
    /// </summary>
    public static readonly SKColor Cloud = SKColor.Parse("#FFFFFF").WithAlpha(153);
    public static readonly SKColor RailBed = SKColor.Parse("#C98B4E");
    public static readonly SKColor Sleeper = SKColor.Parse("#8A5A2B");
    public static readonly SKColor RailHighlight = SKColor.Parse("#F2C58A");
    public static readonly SKColor Wood = SKColor.Parse("#B57A3E");
    public static readonly SKColor WoodGrain = SKColor.Parse("#8E5A28");
    public static readonly SKColor WoodEdge = SKColor.Parse("#E0A868");
    public static readonly SKColor Stone = SKColor.Parse("#9AA3AD");
    public static readonly SKColor StoneCrack = SKColor.Parse("#5E666F");
    public static readonly SKColor Cream = SKColor.Parse("#FFF6E0");
    public static readonly SKColor PanelBorder = SKColor.Parse("#E8A33D");
    public static readonly SKColor Ribbon = SKColor.Parse("#FF7A59");
    public static readonly SKColor Text = SKColor.Parse("#5A3A1E");
    public static readonly SKColor Disabled = SKColor.Parse("#B9B0A3");
    public static readonly SKColor Pass = SKColor.Parse("#5BC236");
    public static readonly SKColor Fail = SKColor.Parse("#E5484D");
    public static readonly SKColor Gold = SKColor.Parse("#FFC83D");
    public static readonly SKColor GoldRim = SKColor.Parse("#E59A00");

    public static readonly SKColor Apple = SKColor.Parse("#E8363B");
    public static readonly SKColor Orange = SKColor.Parse("#FF9A1F");
    public static readonly SKColor Lemon = SKColor.Parse("#FFE14D");
    public static readonly SKColor Grape = SKColor.Parse("#8E4FD6");
    public static readonly SKColor Kiwi = SKColor.Parse("#7CC242");
    public static readonly SKColor Strawberry = SKColor.Parse("#F0405A");
    public static readonly SKColor Bomb = SKColor.Parse("#2B2B35");
    public static readonly SKColor Spark = SKColor.Parse("#FFCE3A");
    public static readonly SKColor Ice = SKColor.Parse("#7FD1FF");
    public static readonly SKColor Flame = SKColor.Parse("#FF5A2E");
    public static readonly SKColor Plum = SKColor.Parse("#B06CFF");
    /// <summary>
    /// 179 of 255 is about 70 % opaque. Darken and Lighten carry this alpha into the shades they
    /// make, whereas Outline sets its stroke back to 255.
    /// </summary>
    public static readonly SKColor Jelly = SKColor.Parse("#FF8FC8").WithAlpha(179);
    public static readonly SKColor Badge = SKColor.Parse("#4FB3A9");
    /// <summary>
    /// Equal to Sleeper and Stem but parsed separately, so changing one leaves the others as they
    /// are.
    /// </summary>
    public static readonly SKColor Mallet = SKColor.Parse("#8A5A2B");
    public static readonly SKColor Leaf = SKColor.Parse("#5BC236");
    public static readonly SKColor Stem = SKColor.Parse("#8A5A2B");

    public static readonly SKColor Gun = SKColor.Parse("#4F6BED");
    /// <summary>
    /// Also the light stroke that RingWithTicks draws over a wider or narrower one in Text.
    /// </summary>
    public static readonly SKColor Bullet = SKColor.Parse("#FFF2A8");
}
