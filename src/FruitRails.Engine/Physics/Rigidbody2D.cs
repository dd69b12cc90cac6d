using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>A rigid body. (Being filled in.)</summary>
public sealed class Rigidbody2D : Component
{
}
