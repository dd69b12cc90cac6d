namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Leaderboard".</summary>
public sealed class LeaderboardOptions
{
    public const string SectionName = "Leaderboard";

    /// <summary>
    /// The highest total accepted: over the 60 shipped levels, 3 × the level bot's best score in 20 seeds
    /// (665,330 × 3; the figures are in docs/protocol.md).
    /// </summary>
    public long MaxTotal { get; set; } = 1_995_990;

    public bool IsValid() => MaxTotal >= 0;
}
