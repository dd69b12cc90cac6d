using FruitRails.Engine.Scenes;
using FruitRails.Game.Net;

namespace FruitRails.Game.Tests.Net;

/// <summary>The leaderboard list view's stand-in on "Rank_Canvas": records what the transport fills in.</summary>
internal sealed class RecordingRankList : Component, RankListListener
{
    public List<(string Rank, string Name, string Score)> Rows { get; } = [];

    public (string Name, string Score, string Rank)? Player { get; private set; }

    public void addOneRecord(string id, string name, string score) => Rows.Add((id, name, score));

    public void setUserRankInfo(string name, string score, string rank) => Player = (name, score, rank);
}
