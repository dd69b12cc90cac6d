using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>
/// A contact between two colliders as the component on one side sees it. The engine refills one record for every
/// delivery, so it is valid only during the callback: a handler copies what it keeps.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPointList _points = new();

    internal Collision2D()
    {
    }

    /// <summary>The collider on the receiving side.</summary>
    public Collider2D Collider { get; private set; } = null!;

    public Collider2D OtherCollider { get; private set; } = null!;

    public GameObject GameObject => OtherCollider.GameObject;

    public Rigidbody2D? Rigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>World points where the shapes touch when the contact begins (none on exit).</summary>
    public IReadOnlyList<Vector2> ContactPoints => _points;

    /// <summary>Unit normal at the contact, pointing from the other collider towards this one (zero on exit).</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>The other body's velocity minus this one's when the contact begins (zero on exit).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    internal void SetEnter(Collider2D collider, Collider2D other, int pointCount, Vector2 point0, Vector2 point1,
        Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        _points.Set(pointCount, point0, point1);
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    internal void SetExit(Collider2D collider, Collider2D other) =>
        SetEnter(collider, other, 0, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    /// <summary>Lets go of the colliders once a delivery is over, so the record keeps no unloaded scene alive.</summary>
    internal void Clear() => SetExit(null!, null!);
}
