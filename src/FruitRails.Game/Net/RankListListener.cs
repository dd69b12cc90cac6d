namespace FruitRails.Game.Net;

/// <summary>The leaderboard list the transport fills: implemented by the list view on "Rank_Canvas".</summary>
public interface RankListListener
{
    /// <summary>Adds one ranked row; <paramref name="id"/> is the rank text.</summary>
    void addOneRecord(string id, string name, string score);

    /// <summary>Fills the player's own line.</summary>
    void setUserRankInfo(string name, string score, string rank);
}
