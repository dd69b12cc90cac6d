using FruitRails.Game.Account;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>The level progress folded into the active profile, and the profile's scores written back into the progress.</summary>
public class LevelFoldTests
{
    [Fact]
    public void A_higher_progress_total_replaces_the_scores_and_every_play_is_counted()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        LoginManager.activeUserInfoConfig = SyncMachineTests.Profile("me", "Me", 100);
        List<LevelUnitScore> units = [new(100, true), new(50, true), new(0, true), .. Enumerable.Repeat(new LevelUnitScore(0, false), 57)];

        game.Manager.updateActiveUserConfigFromUICfg(units, 4);
        game.Manager.updateActiveUserConfigFromUICfg(units, 4);

        UserInfoConfig active = LoginManager.activeUserInfoConfig;
        Assert.Equal(150, active.mTotalScore);
        Assert.Equal("100_50" + string.Concat(Enumerable.Repeat("_0", 58)), active.mLevelScoreDetail);
        Assert.Equal(3, active.mPassedLevelCount);
        Assert.Equal(2, active.mPlayCount);
        Assert.Equal("0_0_0_0_2" + string.Concat(Enumerable.Repeat("_0", 55)), active.mLevelCountDetail);
    }

    [Theory]
    // level index, stored count string → count string after the play
    [InlineData(0, null, "1")]
    [InlineData(59, null, "0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_0_1")]
    [InlineData(60, null, null)]
    [InlineData(2, "3_x_1", "3_0_2")]
    public void An_equal_total_changes_only_the_play_counters(int levelIndex, string? counts, string? expected)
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

        game.Manager.updateActiveUserConfigFromUICfg([new(60, true), new(40, true)], levelIndex);

        Assert.Equal((100L, 1, 1), (profile.mTotalScore, profile.mPassedLevelCount, profile.mPlayCount));
        string written = expected is null ? before : DetailString.Join(DetailString.Read(expected));
        Assert.Equal(written, profile.mLevelCountDetail);
        Assert.Equal(60, profile.mLevelCountDetail.Split('_').Length);
    }

    [Fact]
    public void Per_level_scores_open_the_scored_levels_and_the_one_after_them()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);

        game.Manager.updateLevelPartCfg("10_0_30" + string.Concat(Enumerable.Repeat("_0", 57)));

        Assert.Equal([new(10, true), new(0, false), new(30, true), new(0, false)], game.Progress.Units.Take(4));
        Assert.All(game.Progress.Units.Skip(3), u => Assert.Equal(new LevelUnitScore(0, false), u));
    }

    [Theory]
    [InlineData(59)]
    [InlineData(0)]
    public void A_score_string_of_fewer_than_60_entries_leaves_the_progress_alone(int entries)
    {
        using var game = new AccountHost((HttpMessageHandler?)null);

        game.Manager.updateLevelPartCfg(string.Join('_', Enumerable.Repeat("7", entries)));

        Assert.Equal(0, game.Progress.Saves);
    }
}
