namespace FruitRails.Engine.Tweens;

[Flags]
internal enum TweenFlags : ushort
{
    None = 0,

    /// <summary>Holds a slot and has not been killed.</summary>
    Alive = 1 << 0,
    Playing = 1 << 1,

    /// <summary>Start values captured (the delay is over).</summary>
    Started = 1 << 2,
    Complete = 1 << 3,

    /// <summary>Driven by its sequence, not by the manager.</summary>
    Nested = 1 << 4,
    Unscaled = 1 << 5,
    Relative = 1 << 6,
    AutoKill = 1 << 7,

    /// <summary>The current cycle plays backwards (odd yoyo cycle).</summary>
    Backward = 1 << 8,

    /// <summary>A float tween with nothing else to check per step: the update loop handles it inline.</summary>
    FastFloat = 1 << 9,

    /// <summary>An owner or a written object that can be destroyed, checked every step.</summary>
    Mortal = 1 << 10,
    HasUpdateCallback = 1 << 11,

    /// <summary>Inside a cycle whose bounds the core knows: the inline step may run.</summary>
    InCycle = 1 << 12,

    /// <summary>Writes an element of a float array instead of calling a setter.</summary>
    ArrayTarget = 1 << 13,

    /// <summary>Eases linearly: with <see cref="ArrayTarget"/>, a step with no call at all.</summary>
    LinearEase = 1 << 14,

    /// <summary>Something listens for cycle ends, so they go through the general path.</summary>
    HasStepCallback = 1 << 15,
}
