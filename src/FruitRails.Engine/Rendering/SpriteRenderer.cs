using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted, in the order of z, then <see cref="SortingOrder"/>, then creation.</summary>
public sealed class SpriteRenderer : Component, IHasAlpha
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint times the sprite's pixels; its alpha is <see cref="Alpha"/>.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Order within the same z: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    public Material? Material { get; set; }

    /// <summary>Drawn over the window's margins beyond the design field too (backdrops); everything else is clipped to the field.</summary>
    public bool FillsMargins { get; set; }

    /// <summary>Colour the front end draws with: <see cref="Color"/> times the material's tint.</summary>
    public Color FinalColor => Material is { } m ? Color * m.Color : Color;

    /// <summary>World bounds of the drawn quad (a point at the object when there is no sprite).</summary>
    public Bounds2D Bounds
    {
        get
        {
            Matrix4x4 m = Transform.LocalToWorld;
            if (Sprite is not { } s)
            {
                var p = new Vector2(m.M41, m.M42);
                return new Bounds2D(p, p);
            }
            return Bounds2D.Transform(s.LocalMin, s.LocalMax, m);
        }
    }
}
