/*
 * Answers point and overlap tests on a world rectangle given by its two corners, and builds such a
 * rectangle from a transformed local one; the tests rely on Min not exceeding Max on either axis.
 */
using System.Numerics;

namespace FruitRails.Engine.Rendering;

/// <summary>An axis-aligned world rectangle.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) / 2f;

    public Vector2 Size => Max - Min;

    public Vector2 Extents => (Max - Min) / 2f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>
    /// Edges count as inside, so rectangles that only touch intersect.
    /// </summary>
    public bool Intersects(Bounds2D other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y;

    /// <summary>The bounds of a local rectangle carried by a world matrix (rotation and scale included).</summary>
    public static Bounds2D Transform(Vector2 localMin, Vector2 localMax, in Matrix4x4 m)
    {
        Vector2 a = Vector2.Transform(localMin, m);
        Vector2 b = Vector2.Transform(new Vector2(localMax.X, localMin.Y), m);
        Vector2 c = Vector2.Transform(localMax, m);
        Vector2 d = Vector2.Transform(new Vector2(localMin.X, localMax.Y), m);
        // Rotation can make any corner the outermost, so all four are compared: a unit square
        // centred on the origin and turned 45° spans about -0.707 to 0.707.
        return new Bounds2D(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
