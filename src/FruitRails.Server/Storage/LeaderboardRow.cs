namespace FruitRails.Server.Storage;

/// <summary>One row of the leaderboard as shown to players.</summary>
public sealed record LeaderboardRow(string Name, long TotalScore);
