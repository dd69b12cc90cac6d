namespace FruitRails.Engine.Tweens;

/// <summary>
/// The per-step state of one tween, 32 bytes, kept in the manager's array so the update loop walks memory in
/// order. Everything a step inside a cycle does not need lives on the <see cref="Tween"/> object.
/// </summary>
internal struct TweenCore
{
    /// <summary>Seconds into the current cycle (bounded by the cycle, so a float stays exact enough).</summary>
    public float CycleTime;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration;
    public float InvDuration;

    /// <summary>X of the value at the start of this cycle and of the change over it (what float tweens write).</summary>
    public float BaseX;
    public float ChangeX;

    /// <summary>Element written by an array tween.</summary>
    public int Index;
    public TweenFlags Flags;
    public Ease Ease;
}
