using System.Runtime.InteropServices;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// The per-step state of one tween, 28 bytes, kept in the manager's array so the update loop walks memory in
/// order. Everything a step inside a cycle does not need lives on the <see cref="Tween"/> object.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct TweenCore
{
    /// <summary>Seconds left in the current cycle; a double, so 60 steps of 1/60 s make a whole second.</summary>
    public double Remaining;

    /// <summary>1 / seconds of one cycle.</summary>
    public float InvDuration;

    /// <summary>X of the value at the start of this cycle and of the change over it (what float tweens write).</summary>
    public float BaseX;
    public float ChangeX;

    /// <summary>Element written by an array tween.</summary>
    public int Index;
    public TweenFlags Flags;
    public Ease Ease;
}
