/*
 * Checks both directions in which level scores travel: updateActiveUserConfigFromUICfg folds a
 * progress record into the active profile and counts the play, and updateLevelPartCfg writes a
 * score string back into the progress file. In either direction a level's score may rise but not
 * fall. The active profile is static state on LoginManager, so the fold tests set it after
 * creating the host and before the call.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>The level progress folded into the active profile, and the profile's scores written back into the progress file.</summary>
public class LevelFoldTests
{
    [Fact]
    public void A_higher_progress_total_replaces_the_scores_and_every_play_is_counted()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        LoginManager.activeUserInfoConfig = SyncMachineTests.Profile("me", "Me", 100);
        UILayoutYamlCfg record = Record((100, true), (50, true), (0, true));

        // Two calls with the same record tell scores from plays: the total stays at 150, while
        // mPlayCount and the count at index 4 both reach 2.
        game.Manager.updateActiveUserConfigFromUICfg(record, 4);
        game.Manager.updateActiveUserConfigFromUICfg(record, 4);

        UserInfoConfig active = LoginManager.activeUserInfoConfig;
        Assert.Equal(150, active.mTotalScore);
        Assert.Equal("100_50" + string.Concat(Enumerable.Repeat("_0", 58)), active.mLevelScoreDetail);
        // The third level is open with a score of 0 and still counts, so this is the number of
        // open levels, not of scored ones.
        Assert.Equal(3, active.mPassedLevelCount);
        Assert.Equal(2, active.mPlayCount);
        Assert.Equal("0_0_0_0_2" + string.Concat(Enumerable.Repeat("_0", 55)), active.mLevelCountDetail);
    }

    [Fact]
    public void A_progress_with_a_lower_total_still_raises_each_level_it_holds_more_of_and_lowers_none()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        UserInfoConfig profile = SyncMachineTests.Profile("me", "Me", 100);
        LoginManager.activeUserInfoConfig = profile;

        // The record sums to 60 + 40 = 100, no more than the profile's own 100, so the levels are
        // compared one by one: max(100, 60) = 100 and max(0, 40) = 40 give the new total of 140.
        game.Manager.updateActiveUserConfigFromUICfg(Record((60, true), (40, true), (0, true)), 1);

        Assert.Equal(140, profile.mTotalScore);
        Assert.Equal("100_40" + string.Concat(Enumerable.Repeat("_0", 58)), profile.mLevelScoreDetail);
    }

    /// <summary>
    /// Index 59 is the last of the 60 levels. Index 60 lies outside them, so the count string stays
    /// as it was although mPlayCount still goes up. In "3_x_1" the entry that is no number counts
    /// as 0, and the play at index 2 turns 1 into 2.
    /// </summary>
    [Theory]
    // level index, stored count string → count string after the play (null: unchanged)
    [InlineData(0, null, "1")]
    [InlineData(59, null, "0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_1")]
    [InlineData(60, null, null)]
    [InlineData(2, "3_x_1", "3_0_2")]
    public void Progress_holding_no_level_above_the_profile_changes_only_the_play_counters(int levelIndex, string? counts, string? expected)
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        UserInfoConfig profile = SyncMachineTests.Profile("me", "Me", 100);
        profile.mPassedLevelCount = 1;
        if (counts is not null)
        {
            profile.mLevelCountDetail = counts;
        }
        string before = profile.mLevelCountDetail;
        LoginManager.activeUserInfoConfig = profile;

        game.Manager.updateActiveUserConfigFromUICfg(Record((100, true), (0, true)), levelIndex);

        Assert.Equal((100L, 1, 1), (profile.mTotalScore, profile.mPassedLevelCount, profile.mPlayCount));
        // Read and Join bring the short expected text into the same form as the stored one before
        // the two are compared.
        Assert.Equal(expected is null ? before : DetailString.Join(DetailString.Read(expected)), profile.mLevelCountDetail);
    }

    [Fact]
    public void Per_level_scores_open_the_scored_levels_and_the_one_after_them()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);

        game.Manager.updateLevelPartCfg("10_0_30" + string.Concat(Enumerable.Repeat("_0", 57)));

        // A score opens its own level: the 10 and the 30 come out true, while the zero between
        // them and the level after the 30 stay false.
        Assert.Equal([(10, true), (0, false), (30, true), (0, false)], game.Progress.mLevelUnitList.Take(4).Select(u => (u.mUnitGetScore, u.mIsFinished)));
        Assert.All(game.Progress.mLevelUnitList.Skip(3), u => Assert.False(u.mIsFinished));
    }

    [Fact]
    public void Scores_written_into_the_progress_never_lower_a_level_nor_close_one()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        game.Scored(50, 20);

        game.Manager.updateLevelPartCfg("10_30" + string.Concat(Enumerable.Repeat("_0", 58)));

        // The stored 50 holds against 10, and 20 rises to 30. The third level was already open
        // after Scored, and the 0 given for it does not close it.
        Assert.Equal([(50, true), (30, true), (0, true), (0, false)], game.Progress.mLevelUnitList.Take(4).Select(u => (u.mUnitGetScore, u.mIsFinished)));
    }

    [Theory]
    [InlineData(59)]
    [InlineData(0)]
    public void A_score_string_of_fewer_than_60_entries_leaves_the_progress_alone(int entries)
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        game.Scored(5);

        // If the string were used, its sevens would raise both levels checked below, so the
        // unchanged 5 and 0 show that it is dropped whole.
        game.Manager.updateLevelPartCfg(string.Join('_', Enumerable.Repeat("7", entries)));

        Assert.Equal([5, 0], game.ProgressScores.Take(2));
    }

    [Fact]
    public void Without_a_level_file_to_build_the_progress_from_the_scores_are_logged_and_the_game_goes_on()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        // No progress has been stored yet, so it has to be built from this file. The call must log
        // the failure and return, not throw.
        File.Delete(Path.Combine(game.Runtime.Folders.StreamingAssetsPath, ConstDef.CFG_LEVEL_PATH_1));

        game.Manager.updateLevelPartCfg(string.Join('_', Enumerable.Repeat("7", 60)));

        Assert.Contains(game.Log, l => l.StartsWith("Error: updateLevelPartCfg: the progress file could not be written", StringComparison.Ordinal));
    }

    private static UILayoutYamlCfg Record(params (int Score, bool Open)[] first)
    {
        // 5 parts of 3 rows by 4 columns make the 60 units added below. Levels beyond the ones
        // passed in are closed and have a score of 0.
        var record = new UILayoutYamlCfg { mPartCount = 5, mUnitRowCount = 3, mUnitColCount = 4 };
        for (int i = 0; i < 60; i++)
        {
            record.mLevelUnitList.Add(new LevelUnit
            {
                mUnitGetScore = i < first.Length ? first[i].Score : 0,
                mIsFinished = i < first.Length && first[i].Open,
            });
        }
        return record;
    }
}
