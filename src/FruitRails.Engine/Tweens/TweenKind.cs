namespace FruitRails.Engine.Tweens;

/// <summary>What a tween writes each step.</summary>
internal enum TweenKind : byte
{
    Float,
    Position,
    PositionX,
    PositionY,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    Rotation,
    LocalRotation,
    Scale,
    Alpha,
    ShakeRotation,
    Sequence,
    /// <summary>World rotation as Euler angles (x, y, z) in degrees.</summary>
    EulerRotation,
}
