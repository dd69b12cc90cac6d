namespace FruitRails.Engine.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> moves.</summary>
public enum BodyType
{
    /// <summary>Moved by forces, gravity and contacts; its Transform follows the body.</summary>
    Dynamic,

    /// <summary>Moved by its velocity or by code (paths, tweens); contacts do not push it.</summary>
    Kinematic,

    /// <summary>Does not move by itself; code may still move its Transform.</summary>
    Static,
}
