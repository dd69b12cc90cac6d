using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>A contact between two colliders as the component on one side sees it.</summary>
public sealed class Collision2D
{
    public required Collider2D Collider { get; init; }

    public required Collider2D OtherCollider { get; init; }

    public GameObject GameObject => OtherCollider.GameObject;

    public Rigidbody2D? Rigidbody => OtherCollider.AttachedRigidbody;

    public IReadOnlyList<Vector2> ContactPoints { get; init; } = [];

    public Vector2 RelativeVelocity { get; init; }
}
