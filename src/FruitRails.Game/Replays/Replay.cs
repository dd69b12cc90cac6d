namespace FruitRails.Game.Replays;

/// <summary>A recorded run: where it started, its inputs by run frame, its state checksums and its result.</summary>
/// <param name="Checksums">One state checksum per 60 run frames of play, in order.</param>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayInput> Inputs, IReadOnlyList<ulong> Checksums, ReplayResult Result)
{
    /// <summary>Run frames the replay spans: its end, else its last checksum's or last input's frame, whichever is later.</summary>
    public long FrameCount
    {
        get
        {
            long last = Math.Max(Result.Frames, (long)Checksums.Count * Play.PlayChecksum.Interval);
            return Inputs.Count > 0 ? Math.Max(last, Inputs[^1].Frame) : last;
        }
    }
}
