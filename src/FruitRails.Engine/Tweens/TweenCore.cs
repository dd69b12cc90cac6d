using System.Runtime.InteropServices;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// The per-step state of one tween, 24 bytes, kept in the manager's array so the update loop walks memory in
/// order. Everything a step inside a cycle does not need lives in its <see cref="TweenTiming"/> or on the
/// <see cref="Tween"/> object.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct TweenCore
{
    /// <summary>Seconds left in the current cycle; a double, so 60 steps of 1/60 s make a whole second.</summary>
    public double Remaining;

    /// <summary>A linear float tween's value is <c>Anchor + Slope × Remaining</c> within the cycle (either way round).</summary>
    public float Anchor;
    public float Slope;

    /// <summary>Element written by an array tween.</summary>
    public int Index;
    public TweenFlags Flags;
    public Ease Ease;
}
