using System.Numerics;

namespace FruitRails.Engine.Rendering;

/// <summary>One flying piece of a <see cref="FragmentExplosion"/>: a rectangle of the sprite's texture.</summary>
public struct Fragment
{
    /// <summary>The piece's pixels in the sprite's texture.</summary>
    public PixelRect Source;
    /// <summary>World position of the piece's centre.</summary>
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Degrees.</summary>
    public float Angle;
    public float Spin;
    /// <summary>World size of the piece (the sprite's scale at the moment it broke).</summary>
    public Vector2 Size;
    public float Age;
    public float Life;
    public float Alpha;
}
