namespace FruitRails.Game.Replays;

/// <summary>
/// A replay being played: hands each input to the part of play that takes it, at its run frame, and keeps the
/// options it sets (game speed, aim assist) as they stand at the frame reached.
/// </summary>
public sealed class ReplayPlayback
{
    private readonly int[] _next = new int[byte.MaxValue + 1];

    public ReplayPlayback(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay = replay;
        SpeedFactor = replay.Header.GameSpeed;
        AimAssist = replay.Header.AimAssist;
    }

    public Replay Replay { get; }

    /// <summary>The game speed factor play runs at now.</summary>
    public float SpeedFactor { get; private set; }

    /// <summary>Whether the aim assist bends the shots of now.</summary>
    public bool AimAssist { get; private set; }

    /// <summary>The next input of <paramref name="kind"/> due at <paramref name="frame"/>; inputs of earlier frames that were missed are dropped.</summary>
    public bool TryTake(long frame, ReplayInputKind kind, out ReplayInput input)
    {
        IReadOnlyList<ReplayInput> inputs = Replay.Inputs;
        ref int next = ref _next[(byte)kind];
        while (next < inputs.Count && (inputs[next].Kind != kind || inputs[next].Frame < frame))
        {
            next++;
        }
        if (next < inputs.Count && inputs[next].Frame == frame)
        {
            input = inputs[next++];
            return true;
        }
        input = default;
        return false;
    }

    /// <summary>Applies the option changes due at <paramref name="frame"/>.</summary>
    public void ApplyOptions(long frame)
    {
        while (TryTake(frame, ReplayInputKind.Speed, out ReplayInput speed))
        {
            SpeedFactor = speed.Value / 100f;
        }
        while (TryTake(frame, ReplayInputKind.AimAssist, out ReplayInput assist))
        {
            AimAssist = assist.Value == 1;
        }
    }
}
