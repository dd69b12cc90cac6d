namespace FruitRails.Server.Storage;

/// <summary>One daily usage report; <see cref="Day"/> is the UTC date it was received, "yyyy-MM-dd".</summary>
public sealed record UsageReport(
    string UserId,
    string Day,
    int LoginMode,
    int LoginCount,
    string LevelCount,
    string LevelScore,
    string LastLoginTime);
