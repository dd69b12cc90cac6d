namespace FruitRails.Protocol.Messages;

/// <summary>The leaderboard rows carried as JSON text in <see cref="LeaderBoardResp.rankingDetail"/>.</summary>
public sealed class RankList
{
    /// <summary>Rows, best first.</summary>
    public List<RankItem>? rankList;
}
