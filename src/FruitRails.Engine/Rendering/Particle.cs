using System.Numerics;

namespace FruitRails.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    /// <summary>Diameter in world units now.</summary>
    public float Size;
    /// <summary>Degrees.</summary>
    public float Angle;
    public float Spin;
    /// <summary>Colour now (start to end over the particle's life).</summary>
    public Color Color;
}
