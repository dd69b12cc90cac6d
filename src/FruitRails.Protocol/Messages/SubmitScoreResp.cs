namespace FruitRails.Protocol.Messages;

/// <summary>Score submission answer. Members are written in declaration order.</summary>
public sealed class SubmitScoreResp
{
    /// <summary>0 once the score is stored; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;
}
