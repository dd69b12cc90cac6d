namespace FruitRails.Protocol.Messages;

/// <summary>Replay submission answer. Members are written in declaration order.</summary>
public sealed class SubmitReplayResp
{
    /// <summary>0 once the replay is stored and queued for verification; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;

    /// <summary>The id of the queued verification job; empty when refused.</summary>
    public string? job;
}
