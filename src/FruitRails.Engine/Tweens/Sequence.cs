namespace FruitRails.Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. It is built before it starts playing (on the next tween step);
/// the tweens added to it are driven by it from then on. A tween that loops forever makes the timeline endless:
/// it keeps playing, and nothing placed after it is reached. Incremental loops of a whole sequence play as restarts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = [];
    private double _duration;
    private double _lastStart;

    /// <summary>Timeline position last applied in the current cycle; below 0 before the cycle's first step.</summary>
    private double _position = -1;

    internal Sequence(TweenManager manager) : base(manager)
    {
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Place(_duration, tween);
        return this;
    }

    /// <summary>Adds a tween at the start of the last one appended, joined, or inserted.</summary>
    public Sequence Join(Tween tween)
    {
        Place(_lastStart, tween);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(TweenManager.CheckSeconds(atSeconds, nameof(atSeconds)), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastStart = _duration;
        _duration += TweenManager.CheckSeconds(seconds, nameof(seconds));
        Manager.SetSequenceDuration(this, _duration);
        return this;
    }

    /// <summary>Moves everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        double s = TweenManager.CheckSeconds(seconds, nameof(seconds));
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i] = _items[i] with { Start = _items[i].Start + s };
        }
        _lastStart = 0;
        _duration += s;
        Manager.SetSequenceDuration(this, _duration);
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) =>
        PlaceCallback(TweenManager.CheckSeconds(atSeconds, nameof(atSeconds)), callback);

    public override Sequence SetEase(Ease ease) => (Sequence)base.SetEase(ease);

    public override Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => (Sequence)base.SetLoops(loops, loopType);

    public override Sequence SetDelay(float seconds) => (Sequence)base.SetDelay(seconds);

    public override Sequence SetUpdate(bool unscaled) => (Sequence)base.SetUpdate(unscaled);

    public override Sequence SetRelative(bool relative = true) => (Sequence)base.SetRelative(relative);

    public override Sequence SetTarget(object? target) => (Sequence)base.SetTarget(target);

    public override Sequence SetAutoKill(bool autoKill = true) => (Sequence)base.SetAutoKill(autoKill);

    public override Sequence OnComplete(Action? action) => (Sequence)base.OnComplete(action);

    public override Sequence OnStepComplete(Action? action) => (Sequence)base.OnStepComplete(action);

    public override Sequence OnUpdate(Action? action) => (Sequence)base.OnUpdate(action);

    internal void KillChildren()
    {
        foreach (SequenceItem item in _items)
        {
            if (item.Tween is { IsAlive: true } child)
            {
                Manager.KillSlot(child.Slot);
            }
        }
    }

    internal void ResetPosition() => _position = -1;

    /// <summary>Runs the timeline to the end of a finished cycle: its end going forwards, its start going backwards.</summary>
    internal void FinishCycle(bool backward, double duration) => MoveTo(backward ? 0 : duration);

    /// <summary>Puts every reached tween back to its start, last first, so the earliest start value wins.</summary>
    internal void Rewind()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { IsAlive: true } child && Manager.HasRun(child))
            {
                Manager.Drive(child, 0);
            }
        }
        _position = -1;
    }

    /// <summary>
    /// Moves the timeline to <paramref name="position"/> within the current cycle: forwards, items run in order and
    /// callbacks in (old, new] fire; backwards, items run last first and callbacks in [new, old) fire.
    /// </summary>
    internal void MoveTo(double position)
    {
        double from = _position;
        if (position == from)
        {
            return;
        }
        _position = position;
        if (position > from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                SequenceItem item = _items[i];
                if (item.Callback is { } callback)
                {
                    if (from < item.Start && item.Start <= position && !Fire(callback, position))
                    {
                        return;
                    }
                }
                else if (position >= item.Start && item.Tween is { IsAlive: true } child)
                {
                    double local = Math.Min(position - item.Start, item.Span);
                    if (!Manager.HasRun(child) || Manager.TimingOf(child).DrivenTo != local)
                    {
                        Manager.Drive(child, local);
                        if (!IsAlive || _position != position)
                        {
                            return;
                        }
                    }
                }
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                SequenceItem item = _items[i];
                if (item.Callback is { } callback)
                {
                    if (position <= item.Start && item.Start < from && !Fire(callback, position))
                    {
                        return;
                    }
                }
                else if (item.Tween is { IsAlive: true } child && Manager.HasRun(child))
                {
                    double local = Math.Clamp(position - item.Start, 0, item.Span);
                    if (Manager.TimingOf(child).DrivenTo != local)
                    {
                        Manager.Drive(child, local);
                        if (!IsAlive || _position != position)
                        {
                            return;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Runs a callback; false when it killed, restarted or moved this sequence, so the walk stops.</summary>
    private bool Fire(Action callback, double position)
    {
        callback();
        return IsAlive && _position == position;
    }

    private void Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (!IsAlive)
        {
            // a killed timeline plays nothing: what is added to it dies with it
            tween.Kill();
            return;
        }
        if (!tween.IsAlive)
        {
            // a tween killed with its target before it was placed: keep the timeline, skip the tween
            return;
        }
        for (Sequence? s = this; s is not null; s = s.Parent)
        {
            if (ReferenceEquals(s, tween))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("The tween is already in a sequence.");
        }
        double span = Manager.Nest(tween, this);
        Insert(new SequenceItem(at, span, tween, null));
        _lastStart = at;
        _duration = Math.Max(_duration, at + span);
        Manager.SetSequenceDuration(this, _duration);
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        Insert(new SequenceItem(at, 0, null, callback));
        _lastStart = at;
        _duration = Math.Max(_duration, at);
        Manager.SetSequenceDuration(this, _duration);
        return this;
    }

    private void Insert(SequenceItem item)
    {
        // stable by start time: same-time items keep the order they were added in
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
        {
            index--;
        }
        _items.Insert(index, item);
    }

    private void CheckOpen()
    {
        if (IsAlive && Manager.HasRun(this))
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        }
    }

    private readonly record struct SequenceItem(double Start, double Span, Tween? Tween, Action? Callback);
}
