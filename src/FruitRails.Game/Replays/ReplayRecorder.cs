namespace FruitRails.Game.Replays;

/// <summary>Collects one level run's inputs as they reach play, and its longest chain.</summary>
public sealed class ReplayRecorder
{
    private readonly List<ReplayInput> _inputs = new(128);
    private ReplayHeader? _header;
    private int _speedPercent;
    private bool _aimAssist;

    public ReplayHeader? Header => _header;

    public IReadOnlyList<ReplayInput> Inputs => _inputs;

    /// <summary>The longest chain seen in the run so far.</summary>
    public int BestChain { get; private set; }

    /// <summary>Whether a run is being recorded (begun and not yet finished).</summary>
    public bool Recording { get; private set; }

    public void Begin(ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        _header = header;
        _inputs.Clear();
        BestChain = 0;
        _speedPercent = (int)MathF.Round(header.GameSpeed * 100f);
        _aimAssist = header.AimAssist;
        Recording = true;
    }

    public void Add(ReplayInput input)
    {
        if (Recording)
        {
            _inputs.Add(input);
        }
    }

    /// <summary>A shot, after the options it was fired under if they changed since the last.</summary>
    public void Shot(ReplayInput shot, int speedPercent, bool aimAssist)
    {
        Options(shot.Frame, speedPercent, aimAssist);
        Add(shot);
    }

    /// <summary>Notes a change of the options that change play.</summary>
    public void Options(long frame, int speedPercent, bool aimAssist)
    {
        if (!Recording)
        {
            return;
        }
        if (speedPercent != _speedPercent)
        {
            _speedPercent = speedPercent;
            _inputs.Add(ReplayInput.Speed(frame, speedPercent));
        }
        if (aimAssist != _aimAssist)
        {
            _aimAssist = aimAssist;
            _inputs.Add(ReplayInput.AimAssist(frame, aimAssist));
        }
    }

    /// <summary>Drops the run under way (a replay ended before its run did).</summary>
    public void Cancel() => Recording = false;

    public void Chain(int chain) => BestChain = Math.Max(BestChain, chain);

    /// <summary>Ends the run: its replay, with the checksums the run made.</summary>
    public Replay? Finish(IReadOnlyList<ulong> checksums, ReplayResult result)
    {
        if (!Recording || _header is null)
        {
            return null;
        }
        Recording = false;
        return new Replay(_header, [.. _inputs], [.. checksums], result);
    }
}
