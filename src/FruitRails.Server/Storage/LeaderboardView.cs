namespace FruitRails.Server.Storage;

/// <summary>A requester's best total and 1-based rank (0 when not on the board), and the top rows best first.</summary>
public sealed record LeaderboardView(long TotalScore, int Ranking, IReadOnlyList<LeaderboardRow> Top);
