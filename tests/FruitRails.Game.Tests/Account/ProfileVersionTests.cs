/*
 * Checks that profiles of different builds can be read and merged without losing anything. One
 * test builds the YAML of an earlier or later build by removing or appending lines, enciphers it
 * and loads it from the data folder; the other merges a profile holding endless bests with one
 * lacking them.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Protocol;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>Profile files of the build before endless runs and of a later build, read from the data folder.</summary>
public class ProfileVersionTests
{
    /// <summary>
    /// The members taken out of the YAML to get a document that knows nothing of endless runs.
    /// </summary>
    private static readonly string[] EndlessMembers = ["mEndlessBestScore", "mDailyBestScore", "mDailyBestDate"];

    /// <summary>
    /// The cases add nothing, then only unknown members, then the endless members together with an
    /// unknown one. Absent members must read as 0 and empty text, and unknown ones must be skipped.
    /// </summary>
    [Theory]
    [InlineData("", 0L, 0L, "")]
    [InlineData("mSeasonPass: gold\nmFutureCount: 12\n", 0L, 0L, "")]
    [InlineData("mEndlessBestScore: 3400\nmDailyBestScore: 900\nmDailyBestDate: 2026-12-24\nmFutureCount: 12\n", 3400L, 900L, "2026-12-24")]
    public void A_file_without_the_endless_members_or_with_members_of_a_later_build_reads_with_the_rest_intact(
        string extra, long endless, long daily, string dailyDate)
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        game.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, "me");
        UserInfoConfig profile = SyncMachineTests.Profile("me", "Me", 4321, "tok");
        // the document as the build before endless runs writes it: every member it knows, in order
        string yaml = string.Concat(YamlLayout.Serialize(profile).Split('\n')
            .Where(l => l.Length > 0 && !EndlessMembers.Any(m => l.StartsWith(m + ":", StringComparison.Ordinal)))
            .Select(l => l + "\n")) + extra;
        // The file has to lie at the path for "me", the id set in the preferences, or the load
        // would not find it.
        File.WriteAllText(game.Manager.ProfilePath("me"), EncryptionHelper.Encrypt(yaml));

        UserInfoConfig read = game.Manager.LoadLocalUserInfo();

        Assert.Equal(("me", "Me", 4321L), (read.mUserId, read.mUserName, read.mTotalScore));
        Assert.Equal((endless, daily, dailyDate), (read.mEndlessBestScore, read.mDailyBestScore, read.mDailyBestDate));
    }

    [Fact]
    public void Endless_bests_survive_a_merge_with_a_copy_that_lacks_them_both_ways()
    {
        UserInfoConfig withBests = SyncMachineTests.Profile("me", "Me", 10);
        (withBests.mEndlessBestScore, withBests.mDailyBestScore, withBests.mDailyBestDate) = (3400, 900, "2026-12-24");
        UserInfoConfig older = SyncMachineTests.Profile("me", "Me", 20);

        // Merging in both orders shows that the result does not depend on which argument holds the
        // bests. The total of 20 comes from the other copy, so each value is chosen on its own.
        foreach (UserInfoConfig merged in (UserInfoConfig[])[ProfileMerge.Merge(withBests, older), ProfileMerge.Merge(older, withBests)])
        {
            Assert.Equal((3400L, 900L, "2026-12-24", 20L), (merged.mEndlessBestScore, merged.mDailyBestScore, merged.mDailyBestDate, merged.mTotalScore));
        }
    }
}
