using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Engine.Rendering;

/// <summary>
/// A shape that renderers with a <see cref="SpriteMaskInteraction"/> show inside or outside of. The mask itself
/// is not drawn: its sprite's pixels above <see cref="AlphaCutoff"/> form the shape. With
/// <see cref="CustomRange"/> it only affects renderers whose sorting order lies in
/// (<see cref="BackSortingOrder"/>, <see cref="FrontSortingOrder"/>].
/// </summary>
public sealed class SpriteMask : Component, IHasAlpha
{
    public Sprite? Sprite { get; set; }

    /// <summary>Pixels with less alpha than this are not part of the shape.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    /// <summary>Kept so fades can run on masks; a mask with alpha 0 stops masking.</summary>
    public float Alpha { get; set; } = 1f;

    public bool CustomRange { get; set; }

    public int FrontSortingOrder { get; set; }

    public int BackSortingOrder { get; set; }

    /// <summary>Whether the mask applies to a renderer of this sorting order.</summary>
    public bool Affects(int sortingOrder) =>
        !CustomRange || (sortingOrder > BackSortingOrder && sortingOrder <= FrontSortingOrder);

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
