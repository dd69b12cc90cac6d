using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Time;

namespace FruitRails.Engine.Tweens;

/// <summary>
/// Runs every live tween once per frame, after the routines, in scaled or unscaled time. The per-step state of
/// all tweens lives in flat arrays walked in order (24 bytes each): a linear tween of an array element is stepped
/// inside the loop with no call, another float tween inside its cycle with one call and no lookups, a looping
/// one into its next cycle without the general path. A frame allocates nothing. What each kind reads when it
/// starts and writes on a step is in TweenManager.Kinds.
/// </summary>
public sealed partial class TweenManager
{
    private const TweenFlags Runnable = TweenFlags.Alive | TweenFlags.Playing;
    // a completed tween kept alive (no auto-kill) rests until restarted: stepping it would pin its end value
    private const TweenFlags NotStepped = TweenFlags.Nested | TweenFlags.Complete;
    private const TweenFlags InlineMask = Runnable | TweenFlags.Nested | TweenFlags.FastFloat | TweenFlags.InCycle;
    private const TweenFlags InlineReady = Runnable | TweenFlags.FastFloat | TweenFlags.InCycle;
    private const TweenFlags HotMask = InlineMask | TweenFlags.ArrayTarget | TweenFlags.LinearEase | TweenFlags.Unscaled;
    private const TweenFlags HotReady = InlineReady | TweenFlags.ArrayTarget | TweenFlags.LinearEase;

    // waypoint arrays of dead shakes, by length
    private readonly Dictionary<int, Stack<Vector3[]>> _shakePoints = [];
    private readonly Runtime _runtime;
    private readonly Dictionary<object, int> _owners = new(ReferenceEqualityComparer.Instance);
    private TweenCore[] _cores = new TweenCore[64];
    private TweenTiming[] _timing = new TweenTiming[64];

    /// <summary>What each tween writes: a Transform, an <see cref="IHasAlpha"/>, an Action&lt;float&gt;, or its Sequence.</summary>
    private object?[] _targets = new object?[64];
    private Tween?[] _tweens = new Tween?[64];
    private int _count;
    private int _dead;

    /// <summary>Above 0 while tweens are stepped or their callbacks run: slots must not move then.</summary>
    private int _busy;

    /// <summary>The slot being stepped when user code runs, so a throw kills the right tween.</summary>
    private int _cursor;

    /// <summary>This frame's scaled and unscaled seconds, while the loop runs.</summary>
    private double _step;
    private float _scaledStep;
    private float _unscaledStep;
    private int _shakes;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Ease of new tweens that set none (sequences and shakes are linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Seed of the shakes' randomness: the same seed gives the same shakes in the same order.</summary>
    public int Seed { get; set; }

    /// <summary>Starts the shakes' sequence again (a run of play begins): its shakes never depend on what came before.</summary>
    public void RestartShakes() => _shakes = 0;

    /// <summary>Tweens alive, those inside sequences included.</summary>
    public int ActiveCount => _count - _dead;

    /// <summary>Tweens any float through a getter (read when the tween starts) and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tween tween = Create(TweenKind.Float, setter, null, new Vector3(endValue, 0, 0), duration);
        tween.Getter = getter;
        return tween;
    }

    /// <summary>
    /// Tweens one element of a float array, with no call per step: the way to animate many values at once
    /// (the element's value when the tween starts is its start value).
    /// </summary>
    public Tween To(float[] values, int index, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, values.Length);
        Tween tween = Create(TweenKind.Float, values, null, new Vector3(endValue, 0, 0), duration);
        ref TweenCore c = ref _cores[tween.Slot];
        c.Index = index;
        c.Flags |= TweenFlags.ArrayTarget;
        return tween;
    }

    /// <summary>An empty sequence, playing from the next step.</summary>
    public Sequence Sequence()
    {
        var sequence = new Sequence(this);
        Register(sequence, TweenKind.Sequence, sequence, null, Vector3.Zero, 0);
        ref TweenCore c = ref _cores[sequence.Slot];
        c.Ease = Ease.Linear;
        RefreshFastPath(sequence.Slot);
        return sequence;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int KillTarget(object target) => KillTarget(target, false);

    /// <summary>Kills every tween whose target is <paramref name="target"/>, first completing them when asked.</summary>
    public int KillTarget(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_owners.ContainsKey(target))
        {
            return 0;
        }
        int killed = 0;
        _busy++;
        try
        {
            for (int i = 0; i < _count; i++)
            {
                if ((_cores[i].Flags & TweenFlags.Alive) != 0 && _tweens[i] is { } t && ReferenceEquals(t.Owner, target))
                {
                    Kill(t, complete);
                    killed++;
                }
            }
        }
        finally
        {
            _busy--;
        }
        CompactIfIdle();
        return killed;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _count; i++)
        {
            if ((_cores[i].Flags & TweenFlags.Alive) != 0)
            {
                KillSlot(i);
            }
        }
        CompactIfIdle();
    }

    internal Tween Create(TweenKind kind, object target, object? owner, Vector3 end, float duration)
    {
        var tween = new Tween(this);
        Register(tween, kind, target, owner, end, duration);
        return tween;
    }

    internal Tween CreateShake(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        Tween tween = Create(TweenKind.ShakeRotation, target, target, Vector3.Zero, duration);
        int length = ShakePath.PointCount(duration, vibrato);
        Vector3[] points = _shakePoints.TryGetValue(length, out Stack<Vector3[]>? free) && free.Count > 0 ? free.Pop() : new Vector3[length];
        tween.ShakePoints = ShakePath.Fill(points, strength, randomness, fadeOut, ((ulong)(uint)Seed << 32) | (uint)++_shakes);
        _cores[tween.Slot].Ease = Ease.Linear;
        RefreshFastPath(tween.Slot);
        return tween;
    }

    internal ref TweenCore CoreAt(int slot) => ref _cores[slot];

    internal ref TweenTiming TimingAt(int slot) => ref _timing[slot];

    internal TweenTiming TimingOf(Tween tween) => tween.Slot >= 0 ? _timing[tween.Slot] : tween.FinalTiming;

    internal static float CheckSeconds(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(name, seconds, "Seconds must be finite and not negative.");
        }
        return seconds;
    }

    internal bool HasRun(Tween tween) => (tween.Core.Flags & TweenFlags.Started) != 0 || tween.Clock > 0;

    /// <summary>Forces the next step through the general path (settings changed).</summary>
    internal void Invalidate(int slot)
    {
        _timing[slot].DrivenTo = ClockOf(slot);
        _cores[slot].Flags &= ~TweenFlags.InCycle;
    }

    internal void SetFlag(int slot, TweenFlags flag, bool on)
    {
        ref TweenCore c = ref _cores[slot];
        c.Flags = on ? c.Flags | flag : c.Flags & ~flag;
        RefreshFastPath(slot);
    }

    internal void SetOwner(Tween tween, object? owner)
    {
        if (ReferenceEquals(tween.Owner, owner))
        {
            return;
        }
        ReleaseOwner(tween);
        tween.Owner = owner;
        if (owner is not null)
        {
            _owners[owner] = _owners.TryGetValue(owner, out int n) ? n + 1 : 1;
        }
        RefreshFastPath(tween.Slot);
    }

    internal void SetSequenceDuration(Sequence sequence, double duration)
    {
        _timing[sequence.Slot].Duration = (float)duration;
        Invalidate(sequence.Slot);
    }

    /// <summary>Hands a tween to a sequence; answers the time it spans on the timeline (delay and every loop).</summary>
    internal double Nest(Tween tween, Sequence parent)
    {
        tween.Parent = parent;
        ref TweenCore c = ref _cores[tween.Slot];
        c.Flags = (c.Flags | TweenFlags.Nested) & ~(TweenFlags.Started | TweenFlags.Complete | TweenFlags.Backward | TweenFlags.InCycle);
        ref TweenTiming time = ref _timing[tween.Slot];
        time.DrivenTo = 0;
        time.CycleStart = 0;
        time.LoopsDone = 0;
        RefreshFastPath(tween.Slot);
        if (time.Loops < 0 || float.IsPositiveInfinity(time.Duration))
        {
            return double.PositiveInfinity;
        }
        return time.Delay + ((double)time.Duration * time.Loops);
    }

    /// <summary>Moves a tween inside a sequence to <paramref name="elapsed"/> on its own clock.</summary>
    internal void Drive(Tween child, double elapsed) => Goto(child.Slot, elapsed, false);

    internal void Kill(Tween tween, bool complete)
    {
        if (!tween.IsAlive)
        {
            return;
        }
        if (complete)
        {
            Complete(tween);
        }
        if (tween.IsAlive)
        {
            KillSlot(tween.Slot);
        }
        CompactIfIdle();
    }

    internal void Complete(Tween tween)
    {
        if (!tween.IsAlive)
        {
            return;
        }
        TweenFlags flags = tween.Core.Flags;
        TweenTiming time = _timing[tween.Slot];
        if ((flags & (TweenFlags.Nested | TweenFlags.Complete)) != 0 || time.Loops < 0 || float.IsPositiveInfinity(time.Duration))
        {
            return;
        }
        double end = time.Delay + ((double)time.Duration * time.Loops);
        _busy++;
        try
        {
            Goto(tween.Slot, Math.Max(end, tween.Clock), true);
        }
        finally
        {
            _busy--;
        }
        CompactIfIdle();
    }

    internal void Restart(Tween tween)
    {
        if (!tween.IsAlive || (tween.Core.Flags & TweenFlags.Nested) != 0)
        {
            return;
        }
        int slot = tween.Slot;
        _busy++;
        try
        {
            ref TweenCore c = ref _cores[slot];
            tween.Version++;
            ref TweenTiming time = ref _timing[slot];
            time.DrivenTo = 0;
            time.CycleStart = 0;
            time.LoopsDone = 0;
            c.Flags = (c.Flags | TweenFlags.Playing) & ~(TweenFlags.Complete | TweenFlags.Backward | TweenFlags.InCycle);
            if ((c.Flags & TweenFlags.Started) != 0)
            {
                if (tween is Sequence sequence)
                {
                    sequence.Rewind();
                }
                else if (!IsGone(slot))
                {
                    if (tween.Kind == TweenKind.ShakeRotation)
                    {
                        // a replayed shake rests where the object is now (less the swing it is in), not where it first stood
                        Transform t = (Transform)_targets[slot]!;
                        t.LocalRotation *= Quaternion.Inverse(ShakePath.Rotation(tween.ShakePoints!, tween.ShakeProgress));
                        tween.StartRotation = t.LocalRotation;
                    }
                    Apply(slot, 0, 0, 0, false);
                }
            }
        }
        finally
        {
            _busy--;
        }
    }

    internal void Update(GameTime time)
    {
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        int n = _count;
        _cursor = 0;
        _busy++;
        try
        {
            while (_cursor < n)
            {
                try
                {
                    Step(_cursor, n, scaled, unscaled);
                    break;
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    int i = _cursor;
                    Tween? failed = _tweens[i];
                    _runtime.Log.Error($"Tween of '{failed?.Owner?.ToString() ?? "no target"}' failed and was killed: {ex}");
                    if ((_cores[i].Flags & TweenFlags.Alive) != 0)
                    {
                        KillSlot(i);
                    }
                    _cursor = i + 1;
                    if (_runtime.ThrowOnComponentError)
                    {
                        throw new InvalidOperationException($"Tween of '{failed?.Owner}' failed", ex);
                    }
                }
            }
        }
        finally
        {
            _busy--;
        }
        CompactIfIdle();
    }

    /// <summary>Steps slots [start, n). Before running user code it records the slot in <see cref="_cursor"/>.</summary>
    private void Step(int start, int n, float scaled, float unscaled)
    {
        if (scaled <= 0)
        {
            // scaled time stands still: nothing is stepped inline
            for (int i = start; i < n; i++)
            {
                if ((_cores[i].Flags & (Runnable | NotStepped)) == Runnable)
                {
                    StepOne(i, scaled, unscaled);
                }
            }
            return;
        }
        _step = scaled;
        _scaledStep = scaled;
        _unscaledStep = unscaled;
        // walked by reference (n never exceeds the arrays' length), so few values live across the out-of-line call
        ref TweenCore first = ref MemoryMarshal.GetArrayDataReference(_cores);
        ref TweenCore c = ref Unsafe.Add(ref first, start);
        ref TweenCore end = ref Unsafe.Add(ref first, n);
        ref object? target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_targets), start);
        for (; Unsafe.IsAddressLessThan(ref c, ref end); c = ref Unsafe.Add(ref c, 1), target = ref Unsafe.Add(ref target, 1))
        {
            TweenFlags f = c.Flags;
            if ((f & HotMask) == HotReady)
            {
                // a linear, scaled array element inside its cycle: the whole step here, with no call
                double remaining = c.Remaining - _step;
                if (remaining > 0)
                {
                    c.Remaining = remaining;
                    // the index was checked against the array when the tween was made, and arrays do not shrink
                    float[] values = Unsafe.As<float[]>(target)!;
                    Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(values), c.Index) = c.Anchor + (c.Slope * (float)remaining);
                    continue;
                }
            }
            else if ((f & (Runnable | NotStepped)) != Runnable)
            {
                continue;
            }
            int i = (int)(Unsafe.ByteOffset(ref first, ref c) / Unsafe.SizeOf<TweenCore>());
            StepOne(i, _scaledStep, _unscaledStep);
            // user code may have grown the arrays
            first = ref MemoryMarshal.GetArrayDataReference(_cores);
            c = ref Unsafe.Add(ref first, i);
            end = ref Unsafe.Add(ref first, n);
            target = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_targets), i);
        }
    }

    /// <summary>One step of a tween the loop does not finish itself: other eases, setters, cycle ends, everything else.</summary>
    /// <remarks>Kept out of line so the loop's registers stay free for its inline step.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepOne(int i, float scaled, float unscaled)
    {
        ref TweenCore c = ref _cores[i];
        TweenFlags f = c.Flags;
        float dt = (f & TweenFlags.Unscaled) != 0 ? unscaled : scaled;
        if (dt <= 0)
        {
            return;
        }
        _cursor = i;
        if ((f & InlineMask) == InlineReady)
        {
            double remaining = c.Remaining - dt;
            if (remaining <= 0 && NextCycle(i, ref c, remaining))
            {
                f = c.Flags;
                remaining = c.Remaining;
            }
            if (remaining > 0)
            {
                c.Remaining = remaining;
                float v;
                if ((f & TweenFlags.LinearEase) != 0)
                {
                    v = c.Anchor + (c.Slope * (float)remaining);
                }
                else
                {
                    ref TweenTiming time = ref _timing[i];
                    float t = 1f - (float)(remaining / time.Duration);
                    v = time.BaseX + (time.ChangeX * EaseFunctions.Evaluate(c.Ease, (f & TweenFlags.Backward) != 0 ? 1f - t : t));
                }
                if ((f & TweenFlags.ArrayTarget) != 0)
                {
                    ((float[])_targets[i]!)[c.Index] = v;
                }
                else
                {
                    Unsafe.As<Action<float>>(_targets[i])!(v);
                }
                return;
            }
        }
        Goto(i, ClockOf(i) + dt, false);
    }

    /// <summary>
    /// Moves a float tween into its next cycle when this step crossed one cycle end and nothing listens for it:
    /// the common case of a looping tween, without the general path. False leaves it to the general path.
    /// </summary>
    private bool NextCycle(int i, ref TweenCore c, double remaining)
    {
        ref TweenTiming time = ref _timing[i];
        int next = time.LoopsDone + 1;
        if ((c.Flags & TweenFlags.HasStepCallback) != 0 || -remaining >= time.Duration || (time.Loops >= 0 && next >= time.Loops))
        {
            return false;
        }
        time.LoopsDone = next;
        time.CycleStart += time.Duration;
        if (time.LoopType == LoopType.Incremental)
        {
            time.BaseX += time.ChangeX;
        }
        bool backward = time.LoopType == LoopType.Yoyo && (next & 1) == 1;
        c.Flags = backward ? c.Flags | TweenFlags.Backward : c.Flags & ~TweenFlags.Backward;
        c.Remaining = remaining + time.Duration;
        SetLine(ref c, ref time, backward);
        return true;
    }

    /// <summary>The straight line a linear float tween follows over its cycle, as a function of the time left.</summary>
    private static void SetLine(ref TweenCore c, ref TweenTiming time, bool backward)
    {
        float slope = time.Duration > 0 && float.IsFinite(time.Duration) ? time.ChangeX / time.Duration : 0;
        c.Anchor = backward ? time.BaseX : time.BaseX + time.ChangeX;
        c.Slope = backward ? slope : -slope;
    }

    /// <summary>Seconds on a tween's own clock, delay included.</summary>
    private double ClockOf(int slot)
    {
        ref TweenCore c = ref _cores[slot];
        ref TweenTiming time = ref _timing[slot];
        return (c.Flags & TweenFlags.InCycle) != 0 ? time.CycleStart + (time.Duration - c.Remaining) : time.DrivenTo;
    }

    /// <summary>
    /// Moves a tween to <paramref name="target"/> seconds on its own clock: starts it when its delay is over,
    /// runs every cycle end on the way (forwards only), writes the value and runs its callbacks.
    /// </summary>
    private void Goto(int slot, double target, bool toEnd)
    {
        Tween tween = _tweens[slot]!;
        if (IsGone(slot))
        {
            KillSlot(slot);
            return;
        }
        ref TweenCore c = ref _cores[slot];
        bool forward = target >= ClockOf(slot);
        bool root = (c.Flags & TweenFlags.Nested) == 0;
        int version = ++tween.Version;
        _timing[slot].DrivenTo = target;
        c.Flags &= ~TweenFlags.InCycle;
        if ((c.Flags & TweenFlags.Started) == 0)
        {
            if (target < _timing[slot].Delay && !toEnd)
            {
                return;
            }
            Startup(slot);
            if (!Still(tween, version))
            {
                return;
            }
            c = ref _cores[slot];
        }
        Position(slot, Math.Max(0, target - _timing[slot].Delay), toEnd, out int cycle, out double cycleTime, out bool done);
        if (forward)
        {
            while (_timing[slot].LoopsDone < cycle)
            {
                if (tween is Sequence sequence)
                {
                    sequence.FinishCycle(IsBackward(slot, _timing[slot].LoopsDone), _timing[slot].Duration);
                    if (!Still(tween, version))
                    {
                        return;
                    }
                }
                _timing[slot].LoopsDone++;
                if (tween.StepCompleteAction is { } step)
                {
                    step();
                    if (!Still(tween, version))
                    {
                        return;
                    }
                }
                if (tween is Sequence next && _timing[slot].LoopType != LoopType.Yoyo)
                {
                    next.Rewind();
                    if (!Still(tween, version))
                    {
                        return;
                    }
                }
            }
        }
        else
        {
            _timing[slot].LoopsDone = cycle;
        }
        Apply(slot, target, cycle, cycleTime, done);
        if (!Still(tween, version))
        {
            return;
        }
        if (tween.UpdateAction is { } update)
        {
            update();
            if (!Still(tween, version))
            {
                return;
            }
        }
        c = ref _cores[slot];
        if (!done)
        {
            c.Flags &= ~TweenFlags.Complete;
            return;
        }
        if (!forward || (c.Flags & TweenFlags.Complete) != 0)
        {
            return;
        }
        c.Flags |= TweenFlags.Complete;
        _timing[slot].LoopsDone = _timing[slot].Loops;
        if (tween.StepCompleteAction is { } last)
        {
            last();
            if (!Still(tween, version))
            {
                return;
            }
        }
        if (tween.CompleteAction is { } complete)
        {
            complete();
            if (!Still(tween, version))
            {
                return;
            }
        }
        c = ref _cores[slot];
        if (root && (c.Flags & (TweenFlags.AutoKill | TweenFlags.Complete)) == (TweenFlags.AutoKill | TweenFlags.Complete))
        {
            KillSlot(slot);
        }
    }

    /// <summary>True while the tween is alive and no callback moved it elsewhere (restart, complete, kill).</summary>
    private static bool Still(Tween tween, int version) => tween.IsAlive && tween.Version == version;

    private void Position(int slot, double local, bool toEnd, out int cycle, out double cycleTime, out bool done)
    {
        int loops = _timing[slot].Loops;
        float duration = _timing[slot].Duration;
        if (float.IsPositiveInfinity(duration))
        {
            cycle = 0;
            cycleTime = local;
            done = false;
        }
        else if (duration <= 0)
        {
            // nothing to play: a finite tween ends at once, an endless one finishes one cycle per step
            done = loops >= 0;
            cycle = done ? loops - 1 : _timing[slot].LoopsDone + 1;
            cycleTime = 0;
        }
        else
        {
            double cycles = local / duration;
            if (loops >= 0 && (toEnd || cycles >= loops))
            {
                cycle = loops - 1;
                cycleTime = duration;
                done = true;
            }
            else
            {
                cycle = (int)Math.Min(Math.Floor(cycles), int.MaxValue - 1);
                cycleTime = Math.Clamp(local - ((double)cycle * duration), 0, duration);
                done = false;
            }
        }
    }

    private bool IsBackward(int slot, int cycle) => _timing[slot].LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    /// <summary>Writes the value of <paramref name="cycle"/> at <paramref name="cycleTime"/> seconds into it.</summary>
    private void Apply(int slot, double clock, int cycle, double cycleTime, bool done)
    {
        ref TweenCore c = ref _cores[slot];
        Tween tween = _tweens[slot]!;
        bool backward = IsBackward(slot, cycle);
        float duration = _timing[slot].Duration;
        bool endless = float.IsPositiveInfinity(duration);
        _timing[slot].CycleStart = _timing[slot].Delay + (cycle == 0 ? 0 : (double)cycle * duration);
        c.Remaining = duration - cycleTime;
        bool inCycle = !done && !endless && duration > 0 && clock >= _timing[slot].Delay;
        c.Flags = (c.Flags & ~(TweenFlags.Backward | TweenFlags.InCycle))
            | (backward ? TweenFlags.Backward : 0)
            | (inCycle ? TweenFlags.InCycle : 0);
        float t = duration > 0 && !endless ? (float)Math.Clamp(cycleTime / duration, 0, 1) : 1f;
        float u = backward ? 1f - t : t;
        // at the very end the value is exact, whatever the ease's rounding
        float k = done ? u : EaseFunctions.Evaluate(c.Ease, u);
        if (tween is Sequence sequence)
        {
            sequence.MoveTo(endless ? cycleTime : k * (double)duration);
            return;
        }
        int increments = _timing[slot].LoopType == LoopType.Incremental ? cycle : 0;
        tween.Base = tween.From + (tween.Change * increments);
        ref TweenTiming time = ref _timing[slot];
        time.BaseX = tween.Base.X;
        time.ChangeX = tween.Change.X;
        SetLine(ref c, ref time, backward);
        Write(slot, k);
    }

    private void Register(Tween tween, TweenKind kind, object target, object? owner, Vector3 end, float duration)
    {
        CheckSeconds(duration, nameof(duration));
        if (_count == _cores.Length)
        {
            CompactIfIdle();
            if (_count == _cores.Length)
            {
                int size = _cores.Length * 2;
                Array.Resize(ref _cores, size);
                Array.Resize(ref _timing, size);
                Array.Resize(ref _targets, size);
                Array.Resize(ref _tweens, size);
            }
        }
        int slot = _count++;
        tween.Slot = slot;
        tween.End = end;
        tween.Kind = kind;
        _tweens[slot] = tween;
        _targets[slot] = target;
        _timing[slot] = new TweenTiming { Duration = duration, Loops = 1 };
        _cores[slot] = new TweenCore
        {
            Ease = DefaultEase,
            Flags = TweenFlags.Alive | TweenFlags.Playing | TweenFlags.AutoKill,
        };
        Invalidate(slot);
        SetOwner(tween, owner);
        RefreshFastPath(slot);
    }

    internal void RefreshFastPath(int slot)
    {
        ref TweenCore c = ref _cores[slot];
        Tween tween = _tweens[slot]!;
        bool mortal = IsMortal(tween.Owner) || IsMortal(_targets[slot]);
        c.Flags = mortal ? c.Flags | TweenFlags.Mortal : c.Flags & ~TweenFlags.Mortal;
        bool fast = tween.Kind == TweenKind.Float
            && (c.Flags & (TweenFlags.Mortal | TweenFlags.Nested | TweenFlags.HasUpdateCallback)) == 0;
        c.Flags = fast ? c.Flags | TweenFlags.FastFloat : c.Flags & ~TweenFlags.FastFloat;
        c.Flags = c.Ease == Ease.Linear ? c.Flags | TweenFlags.LinearEase : c.Flags & ~TweenFlags.LinearEase;
    }

    private static bool IsMortal(object? o) => o is Transform or Component or GameObject;

    /// <summary>The tween's target or the object it writes was destroyed.</summary>
    private bool IsGone(int slot)
    {
        if ((_cores[slot].Flags & TweenFlags.Mortal) == 0)
        {
            return false;
        }
        return IsDestroyed(_tweens[slot]!.Owner) || IsDestroyed(_targets[slot]);
    }

    private static bool IsDestroyed(object? o) => o switch
    {
        Transform t => t.GameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    internal void KillSlot(int slot)
    {
        ref TweenCore c = ref _cores[slot];
        if ((c.Flags & TweenFlags.Alive) == 0)
        {
            return;
        }
        c.Flags &= ~(TweenFlags.Alive | TweenFlags.Playing | TweenFlags.FastFloat);
        _dead++;
        Tween tween = _tweens[slot]!;
        ReleaseOwner(tween);
        if (tween is Sequence sequence)
        {
            sequence.KillChildren();
        }
    }

    private void ReleaseOwner(Tween tween)
    {
        if (tween.Owner is { } old && _owners.TryGetValue(old, out int n))
        {
            if (n <= 1)
            {
                _owners.Remove(old);
            }
            else
            {
                _owners[old] = n - 1;
            }
        }
    }

    private void ReturnShakePoints(Vector3[] points)
    {
        if (!_shakePoints.TryGetValue(points.Length, out Stack<Vector3[]>? free))
        {
            free = new Stack<Vector3[]>();
            _shakePoints.Add(points.Length, free);
        }
        free.Push(points);
    }

    private void CompactIfIdle()
    {
        if (_dead == 0 || _busy > 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Tween tween = _tweens[r]!;
            if ((_cores[r].Flags & TweenFlags.Alive) == 0)
            {
                tween.Final = _cores[r];
                tween.FinalTiming = _timing[r];
                tween.Slot = -1;
                if (tween.ShakePoints is { } points)
                {
                    // a dead tween never steps again: its waypoints serve the next shake of their length
                    tween.ShakePoints = null;
                    ReturnShakePoints(points);
                }
                continue;
            }
            if (w != r)
            {
                _cores[w] = _cores[r];
                _timing[w] = _timing[r];
                _targets[w] = _targets[r];
                _tweens[w] = tween;
                tween.Slot = w;
            }
            w++;
        }
        Array.Clear(_targets, w, _count - w);
        Array.Clear(_tweens, w, _count - w);
        _count = w;
        _dead = 0;
    }
}
