namespace FruitRails.Engine.Tweens;

/// <summary>
/// When a tween plays: its delay, cycle length, loops and where its clock stands. Kept beside the per-step
/// state, in a compact array, because a looping tween needs it at every cycle end.
/// </summary>
internal struct TweenTiming
{
    /// <summary>Clock time (delay included) at which the current cycle began.</summary>
    public double CycleStart;

    /// <summary>Clock time the tween was last moved to outside an in-cycle step.</summary>
    public double DrivenTo;

    /// <summary>Seconds of one cycle (infinite for a sequence that never ends).</summary>
    public float Duration;
    public float Delay;

    /// <summary>Cycles to play; -1 forever.</summary>
    public int Loops;
    public int LoopsDone;
    public LoopType LoopType;

    /// <summary>X of the value at the start of this cycle and of the change over it (what float tweens write).</summary>
    public float BaseX;
    public float ChangeX;
}
