using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>The nearest collider a ray met: where, the surface normal there, and how far along the ray.</summary>
public readonly record struct RaycastHit2D(Vector2 Point, Vector2 Normal, float Distance, Collider2D Collider)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;
}
