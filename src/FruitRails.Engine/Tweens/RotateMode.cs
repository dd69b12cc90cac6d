namespace FruitRails.Engine.Tweens;

/// <summary>How a rotation tween reads its angle.</summary>
public enum RotateMode : byte
{
    /// <summary>To the given angle, the shortest way (never more than 180°).</summary>
    Fast,

    /// <summary>To the given angle, turning by the full difference from the current angle (may exceed 360°).</summary>
    FastBeyond360,

    /// <summary>Adds the given angle about the world axis.</summary>
    WorldAxisAdd,

    /// <summary>Adds the given angle about the object's own axis.</summary>
    LocalAxisAdd,
}
