namespace FruitRails.Protocol.Messages;

/// <summary>Leaderboard answer. Members are written in declaration order.</summary>
public sealed class LeaderBoardResp
{
    /// <summary>0 on success; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;

    /// <summary>The requester's best submitted total; 0 when none.</summary>
    public long totalScore;

    /// <summary>The requester's 1-based rank; 0 when not on the board.</summary>
    public int ranking;

    /// <summary>JSON text of a <see cref="RankList"/> with the top entries, best first.</summary>
    public string? rankingDetail;
}
