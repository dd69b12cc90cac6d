using System.Numerics;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// The per-step state of one tween, kept in the manager's array so the update loop walks memory in order.
/// Times are doubles: tweens that loop for hours must not drift by whole frames.
/// </summary>
internal struct TweenCore
{
    /// <summary>Seconds on the tween's clock, delay included.</summary>
    public double Elapsed;

    /// <summary>Clock time at which the current cycle began and ends (the inline path runs between the two).</summary>
    public double CycleStart;
    public double CycleEnd;

    public double InvDuration;
    public float Delay;
    public float Duration;

    /// <summary>Cycles to play; -1 forever.</summary>
    public int Loops;
    public int CompletedLoops;
    public TweenFlags Flags;
    public TweenKind Kind;
    public Ease Ease;
    public LoopType LoopType;

    /// <summary>Value at the start of the current cycle (start value plus incremental offsets).</summary>
    public Vector3 Base;

    /// <summary>End minus start of one cycle.</summary>
    public Vector3 Change;
}
