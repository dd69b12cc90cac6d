namespace FruitRails.Server.Api;

/// <summary>
/// The keys and value types of the game's profile document, as far as the server checks a snapshot: an unknown key
/// or a value of another type makes the snapshot unreadable.
/// </summary>
public sealed class SnapshotProfile
{
    public string? mUserId { get; set; }

    public string? mUserName { get; set; }

    public int mLoginMode { get; set; }

    public string? mLoginToken { get; set; }

    public long mTotalScore { get; set; }

    public int mLoginCount { get; set; }

    public int mPassedLevelCount { get; set; }

    public string? mLevelScoreDetail { get; set; }

    public string? mLevelCountDetail { get; set; }

    public string? mLastLoginTime { get; set; }

    public int mPlayCount { get; set; }

    public string? mCountryCode { get; set; }

    public string? mServerUrl { get; set; }

    public long mEndlessBestScore { get; set; }

    public long mDailyBestScore { get; set; }

    public string? mDailyBestDate { get; set; }
}
