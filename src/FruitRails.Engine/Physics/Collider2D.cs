using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>Base of the 2D colliders. (Being filled in.)</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();
}
