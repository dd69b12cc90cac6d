using System.Numerics;
using FruitRails.Engine.Routines;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// A running animation of one value (or, as a <see cref="Sequence"/>, of several tweens on one timeline).
/// It starts playing on the next tween step after it is made, captures its start value when its delay is over,
/// and is killed when it completes unless <see cref="SetAutoKill"/> says otherwise. Calls on a killed tween do nothing.
/// </summary>
public class Tween
{
    private TweenCompletion? _completion;

    internal Tween(TweenManager manager) => Manager = manager;

    internal TweenManager Manager { get; }

    /// <summary>Index of the tween's state in the manager's arrays; -1 once the slot is released.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The state it had when its slot was released, so a dead tween still answers its properties.</summary>
    internal TweenCore Final { get; set; }

    internal TweenTiming FinalTiming { get; set; }

    internal object? Owner { get; set; }

    internal Sequence? Parent { get; set; }

    internal Action? CompleteAction { get; private set; }

    internal Action? StepCompleteAction { get; private set; }

    internal Action? UpdateAction { get; private set; }

    // What a step outside a cycle needs: the values and what the kind captured at start.
    internal TweenKind Kind;
    internal RotateMode RotateMode;

    /// <summary>Bumped whenever the tween is moved, so a walk notices a callback that restarted or completed it.</summary>
    internal int Version;
    internal Vector3 From;
    internal Vector3 End;
    internal Vector3 Base;
    internal Vector3 Change;
    internal Quaternion StartRotation;
    internal Func<float>? Getter;

    /// <summary>Offsets of a rotation shake, in degrees per axis, from rest back to rest.</summary>
    internal Vector3[]? ShakePoints;

    /// <summary>Where along its waypoints a rotation shake was last put.</summary>
    internal float ShakeProgress;

    /// <summary>Alive: not killed and not auto-killed after completing.</summary>
    public bool IsActive => (State.Flags & TweenFlags.Alive) != 0;

    public bool IsPlaying => (State.Flags & (TweenFlags.Alive | TweenFlags.Playing | TweenFlags.Complete)) == (TweenFlags.Alive | TweenFlags.Playing);

    public bool IsComplete => (State.Flags & TweenFlags.Complete) != 0;

    /// <summary>Seconds played, all loops counted, the delay not.</summary>
    public float Elapsed => (float)Math.Max(0, Clock - Timing.Delay);

    /// <summary>Seconds of one cycle.</summary>
    public float Duration => Timing.Duration;

    public float Delay => Timing.Delay;

    /// <summary>Cycles to play; -1 forever.</summary>
    public int Loops => Timing.Loops;

    public int CompletedLoops => Timing.LoopsDone;

    /// <summary>What the tween belongs to: when it is destroyed (or killed by target) the tween dies with it.</summary>
    public object? Target => Owner;

    /// <summary>Seconds on the tween's own clock, delay included.</summary>
    internal double Clock
    {
        get
        {
            TweenCore c = State;
            TweenTiming time = Timing;
            return (c.Flags & TweenFlags.InCycle) != 0 ? time.CycleStart + (time.Duration - c.Remaining) : time.DrivenTo;
        }
    }

    internal ref TweenCore Core => ref Manager.CoreAt(Slot);

    internal bool IsAlive => Slot >= 0 && (Core.Flags & TweenFlags.Alive) != 0;

    private TweenCore State => Slot >= 0 ? Manager.CoreAt(Slot) : Final;

    private TweenTiming Timing => Manager.TimingOf(this);

    public virtual Tween SetEase(Ease ease)
    {
        if (IsAlive)
        {
            Manager.Invalidate(Slot);
            Core.Ease = ease;
            Manager.RefreshFastPath(Slot);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (-1 forever; 0 counts as 1).</summary>
    public virtual Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (IsAlive)
        {
            Manager.Invalidate(Slot);
            ref TweenTiming time = ref Manager.TimingAt(Slot);
            time.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            time.LoopType = loopType;
        }
        return this;
    }

    /// <summary>Waits this many seconds before the first cycle (once, not per loop).</summary>
    public virtual Tween SetDelay(float seconds)
    {
        if (IsAlive)
        {
            float delay = TweenManager.CheckSeconds(seconds, nameof(seconds));
            Manager.Invalidate(Slot);
            Manager.TimingAt(Slot).Delay = delay;
        }
        return this;
    }

    /// <summary>True: runs on unscaled time, so it keeps moving while the time scale is 0.</summary>
    public virtual Tween SetUpdate(bool unscaled)
    {
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.Unscaled, unscaled);
        }
        return this;
    }

    /// <summary>The end value is added to the start value instead of being reached.</summary>
    public virtual Tween SetRelative(bool relative = true)
    {
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.Relative, relative);
        }
        return this;
    }

    public virtual Tween SetTarget(object? target)
    {
        if (IsAlive)
        {
            Manager.SetOwner(this, target);
        }
        return this;
    }

    /// <summary>False keeps the tween alive after it completes, so it can be restarted.</summary>
    public virtual Tween SetAutoKill(bool autoKill = true)
    {
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.AutoKill, autoKill);
        }
        return this;
    }

    /// <summary>Runs once when the last cycle ends (also through <see cref="Complete"/>).</summary>
    public virtual Tween OnComplete(Action? action)
    {
        CompleteAction = action;
        return this;
    }

    /// <summary>Runs at the end of every cycle.</summary>
    public virtual Tween OnStepComplete(Action? action)
    {
        StepCompleteAction = action;
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.HasStepCallback, action is not null);
        }
        return this;
    }

    /// <summary>Runs after every step that moved the tween.</summary>
    public virtual Tween OnUpdate(Action? action)
    {
        UpdateAction = action;
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.HasUpdateCallback, action is not null);
        }
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false) => Manager.Kill(this, complete);

    /// <summary>
    /// Jumps to the end as if the remaining time had passed at once: every callback on the way runs, then
    /// <see cref="OnComplete"/> once. Tweens that loop forever, and tweens inside a sequence, cannot be completed.
    /// </summary>
    public void Complete() => Manager.Complete(this);

    /// <summary>Back to the start value (delay included) and playing.</summary>
    public void Restart() => Manager.Restart(this);

    public Tween Pause()
    {
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.Playing, false);
        }
        return this;
    }

    public Tween Play()
    {
        if (IsAlive)
        {
            Manager.SetFlag(Slot, TweenFlags.Playing, true);
        }
        return this;
    }

    /// <summary>For a routine to yield: waits until the tween completes or is killed.</summary>
    public IYieldInstruction WaitForCompletion() => _completion ??= new TweenCompletion(this);

    public override string ToString() => $"{GetType().Name}({Owner?.ToString() ?? "no target"})";
}
