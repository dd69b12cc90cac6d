using System.Globalization;

namespace FruitRails.Game.Account;

public abstract partial class LoginManager
{
    /// <summary>
    /// An endless run ended: a better score becomes the profile's best (free runs and daily runs apart), which is
    /// stored and uploaded like a level's result. Answers the best before this run.
    /// </summary>
    public long RecordEndlessResult(long score, DateOnly? daily)
    {
        UserInfoConfig active = _active;
        long before = daily is null ? active.mEndlessBestScore : active.mDailyBestScore;
        if (score <= before)
        {
            return before;
        }
        if (daily is { } day)
        {
            active.mDailyBestScore = score;
            active.mDailyBestDate = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
        else
        {
            active.mEndlessBestScore = score;
        }
        updateLocalUserInfoConfig(active);
        updateCloudUserInfoConfig();
        return before;
    }
}
