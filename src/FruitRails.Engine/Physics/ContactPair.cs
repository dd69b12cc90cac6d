using System.Numerics;

namespace FruitRails.Engine.Physics;

/// <summary>One open contact between two colliders: one overlap episode, from enter to exit.</summary>
internal sealed class ContactPair
{
    /// <summary>The collider with the smaller id.</summary>
    public Collider2D A { get; set; } = null!;

    public Collider2D B { get; set; } = null!;

    public long Key { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>Physics frame in which the pair last touched; an older frame means the episode ended.</summary>
    public long Frame { get; set; }

    /// <summary>The enter reached the components (an exit follows only then).</summary>
    public bool Entered { get; set; }

    public int PointCount { get; set; }

    public Vector2 Point0 { get; set; }

    public Vector2 Point1 { get; set; }

    /// <summary>From A towards B.</summary>
    public Vector2 Normal { get; set; }

    /// <summary>B's velocity minus A's.</summary>
    public Vector2 RelativeVelocity { get; set; }

    public static long KeyOf(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void Reset(Collider2D a, Collider2D b, long key, bool isTrigger, long frame)
    {
        (A, B) = a.Id < b.Id ? (a, b) : (b, a);
        Key = key;
        IsTrigger = isTrigger;
        Frame = frame;
        Entered = false;
        PointCount = 0;
        Point0 = Point1 = Normal = RelativeVelocity = Vector2.Zero;
    }
}
