using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>A contact between two colliders as the component on one side sees it.</summary>
public sealed class Collision2D
{
    /// <summary>The collider on the receiving side.</summary>
    public required Collider2D Collider { get; init; }

    public required Collider2D OtherCollider { get; init; }

    public GameObject GameObject => OtherCollider.GameObject;

    public Rigidbody2D? Rigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>World points where the shapes touch when the contact begins (none on exit).</summary>
    public IReadOnlyList<Vector2> ContactPoints { get; init; } = [];

    /// <summary>Unit normal at the contact, pointing from the other collider towards this one (zero on exit).</summary>
    public Vector2 Normal { get; init; }

    /// <summary>The other body's velocity minus this one's when the contact begins.</summary>
    public Vector2 RelativeVelocity { get; init; }
}
