namespace FruitRails.Game.Account;

/// <summary>
/// The player profile: identity and a summary of progress. Its enciphered YAML form (the profile text) is both the
/// local profile file and the server snapshot, so the property names and their order are part of the format.
/// </summary>
[Config.ToleratesUnknownMembers]
public sealed class UserInfoConfig
{
    /// <summary>Per-level entries of the detail strings: the number of levels of the catalogue.</summary>
    public const int LevelCount = 60;

    public UserInfoConfig()
    {
        mUserId = "";
        mUserName = "";
        mLoginMode = -1;
        mLoginToken = "";
        mTotalScore = -1;
        mLoginCount = -1;
        mPassedLevelCount = -1;
        mPlayCount = 0;
        mServerUrl = "";
        mLevelCountDetail = DetailString.Zeros;
        mLevelScoreDetail = DetailString.Zeros;
        mLastLoginTime = AccountClock.TimeString(AccountClock.Current);
    }

    /// <summary>How the user logged in; stored as its number.</summary>
    public enum ELoginMode
    {
        ELogin_Mobile = 0,
        ELogin_Wechat = 1,
        ELogin_QQ = 2,
        ELogin_Apple = 3,
        ELogin_Google = 4,
        ELogin_GameCenter = 5,
        ELogin_Steam = 6,
        ELogin_Huawei = 7,
        ELogin_Xiaomi = 8,
        ELogin_Oppo = 9,
        ELogin_Yingyongbao = 10,
        ELogin_Baidu = 11,
        ELogin_AndroidApp = 12,
        ELogin_WeApp = 13,
        ELogin_Facebook = 14,
    }

    /// <summary>A guest id ("YK:_" and a GUID) or the id of the host's platform login.</summary>
    public string mUserId { get; set; }

    public string mUserName { get; set; }

    /// <summary>An <see cref="ELoginMode"/> number; -1 when not set. Guests get 7.</summary>
    public int mLoginMode { get; set; }

    /// <summary>The token the server issued for <see cref="mUserId"/>; never logged, never uploaded in a snapshot.</summary>
    public string mLoginToken { get; set; }

    /// <summary>Sum of the best scores of all levels: the value compared when local and cloud profiles meet.</summary>
    public long mTotalScore { get; set; }

    public int mLoginCount { get; set; }

    public int mPassedLevelCount { get; set; }

    /// <summary>Best score per level, 60 decimal entries joined by "_".</summary>
    public string mLevelScoreDetail { get; set; }

    /// <summary>Finished plays per level, 60 decimal entries joined by "_".</summary>
    public string mLevelCountDetail { get; set; }

    /// <summary>Informational time text; nothing parses it.</summary>
    public string mLastLoginTime { get; set; }

    /// <summary>Finished plays of any level, passed or failed.</summary>
    public int mPlayCount { get; set; }

    public string? mCountryCode { get; set; }

    public string mServerUrl { get; set; }

    /// <summary>Best score of a free endless run; 0 before the first. A file from before endless runs lacks it.</summary>
    public long mEndlessBestScore { get; set; }

    /// <summary>Best score of a daily run; 0 before the first.</summary>
    public long mDailyBestScore { get; set; }

    /// <summary>The UTC date (yyyy-MM-dd) of the daily run that scored <see cref="mDailyBestScore"/>; "" before the first.</summary>
    public string mDailyBestDate { get; set; } = "";

    /// <summary>A copy with every member equal (the profile is a flat record of values).</summary>
    public UserInfoConfig Copy() => (UserInfoConfig)MemberwiseClone();
}
