using System.Numerics;
using FruitRails.Engine.Rendering;

namespace FruitRails.Engine.UI;

/// <summary>A sprite stretched over its <see cref="UIRect"/> (or at the sprite's own size without one), tinted.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (the front end letterboxes it).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Drawn over the window's margins beyond the design field too (dimming backdrops); other images are clipped to the field.</summary>
    public bool FillsMargins { get; set; }

    protected override (Vector2 Min, Vector2 Max) NaturalBox() =>
        Sprite is { } s ? (s.LocalMin, s.LocalMax) : (Vector2.Zero, Vector2.Zero);
}
