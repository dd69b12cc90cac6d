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

    /// <summary>
    /// "verified": the level-total board ranks the totals proved by replays (a submitted total counts only up to
    /// them); "open": the submitted totals as they come. The shipped settings say "verified".
    /// </summary>
    public string Mode { get; set; } = OpenMode;

    public const string VerifiedMode = "verified";
    public const string OpenMode = "open";

    public bool IsVerified => string.Equals(Mode.Trim(), VerifiedMode, StringComparison.OrdinalIgnoreCase);

    public bool IsValid() => MaxTotal >= 0
        && (IsVerified || string.Equals(Mode.Trim(), OpenMode, StringComparison.OrdinalIgnoreCase));
}
