namespace FruitRails.Game.Account;

/// <summary>
/// Two copies of one player's progress brought together level by level: the higher best score of each level, the
/// larger play count of each level and overall. Nothing either copy holds is lowered, so a fresh default copy can
/// never wipe out one that holds more.
/// </summary>
public static class ProfileMerge
{
    /// <summary><paramref name="local"/>'s identity and texts with the progress of both.</summary>
    public static UserInfoConfig Merge(UserInfoConfig local, UserInfoConfig other)
    {
        ArgumentNullException.ThrowIfNull(local);
        ArgumentNullException.ThrowIfNull(other);
        long[] scores = Max(DetailString.Read(local.mLevelScoreDetail), DetailString.Read(other.mLevelScoreDetail));
        long[] counts = Max(DetailString.Read(local.mLevelCountDetail), DetailString.Read(other.mLevelCountDetail));
        UserInfoConfig merged = local.Copy();
        merged.mLevelScoreDetail = DetailString.Join(scores);
        merged.mLevelCountDetail = DetailString.Join(counts);
        merged.mTotalScore = Math.Max(Math.Max(local.mTotalScore, other.mTotalScore), scores.Any(s => s > 0) ? scores.Sum() : -1);
        merged.mPlayCount = Math.Max(local.mPlayCount, other.mPlayCount);
        merged.mPassedLevelCount = Math.Max(local.mPassedLevelCount, other.mPassedLevelCount);
        merged.mLoginCount = Math.Max(local.mLoginCount, other.mLoginCount);
        merged.mEndlessBestScore = Math.Max(local.mEndlessBestScore, other.mEndlessBestScore);
        if (other.mDailyBestScore > local.mDailyBestScore)
        {
            merged.mDailyBestScore = other.mDailyBestScore;
            merged.mDailyBestDate = other.mDailyBestDate;
        }
        return merged;
    }

    /// <summary>True when both hold the same progress (scores, counts, total, play count).</summary>
    public static bool SameProgress(UserInfoConfig a, UserInfoConfig b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.mTotalScore == b.mTotalScore && a.mPlayCount == b.mPlayCount
            && a.mEndlessBestScore == b.mEndlessBestScore && a.mDailyBestScore == b.mDailyBestScore
            && DetailString.Read(a.mLevelScoreDetail).SequenceEqual(DetailString.Read(b.mLevelScoreDetail))
            && DetailString.Read(a.mLevelCountDetail).SequenceEqual(DetailString.Read(b.mLevelCountDetail));
    }

    private static long[] Max(long[] a, long[] b)
    {
        var result = new long[a.Length];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = Math.Max(a[i], b[i]);
        }
        return result;
    }
}
