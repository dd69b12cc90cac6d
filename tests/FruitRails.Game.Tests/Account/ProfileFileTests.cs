/*
 * Checks how a profile is written to and read from its local file. The id in the preferences
 * decides which file LoadLocalUserInfo opens, while updateLocalUserInfoConfig goes by the id
 * inside the profile, so a test has to set both alike to read back what it wrote. When there is no
 * readable file, the profile is put together from the preferences, the token store and defaults.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Protocol;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>The local profile files: one per user id, named by its digest, written whole and atomically.</summary>
public class ProfileFileTests
{
    [Fact]
    public void With_no_file_and_no_preferences_the_profile_is_the_default_of_the_empty_id()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);

        UserInfoConfig profile = game.Manager.LoadLocalUserInfo();

        Assert.Equal(("", "", -1, -1L, 0, (string?)null), (profile.mUserId, profile.mUserName, profile.mLoginMode, profile.mTotalScore, profile.mPlayCount, profile.mCountryCode));
        Assert.Equal("0" + string.Concat(Enumerable.Repeat("_0", 59)), profile.mLevelScoreDetail);
        Assert.Equal(profile.mLevelScoreDetail, profile.mLevelCountDetail);
        Assert.EndsWith("/" + EncryptionHelper.CalculateMD5(""), game.Manager.getUserInfoConfigPath(), StringComparison.Ordinal);
        // Loading must not create the file; only an update writes it.
        Assert.False(File.Exists(game.Manager.getUserInfoConfigPath()));
    }

    /// <summary>
    /// The ids and names are ones that YAML could misread when written bare: digits only, colons,
    /// quotes, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("plain", "Ann")]
    [InlineData("YK:_0f8fad5b-d9cb-469f-a165-70867728950e", "User_2026111200")]
    [InlineData("123", "name: with: colons")]
    [InlineData("'quoted'", "")]
    public void A_written_profile_reads_back_equal_from_the_file_named_by_its_id(string id, string name)
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        game.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, id);
        UserInfoConfig written = SyncMachineTests.Profile(id, name, 4321, "tok-en");
        written.mCountryCode = null;
        written.mPlayCount = 9;

        game.Manager.updateLocalUserInfoConfig(written);
        // The second write meets an existing file and has to replace it, not fail or append.
        game.Manager.updateLocalUserInfoConfig(written);
        UserInfoConfig read = game.Manager.LoadLocalUserInfo();

        string path = game.Manager.getUserInfoConfigPath();
        Assert.Equal(Path.Combine(game.Runtime.Folders.PersistentDataPath, EncryptionHelper.CalculateMD5(id)), path);
        Assert.Equal(ProfileText.Encode(written), File.ReadAllText(path));
        // The strict comparison covers every public member, so a null country code must come back
        // as null and not as an empty text.
        Assert.Equivalent(written, read, strict: true);
    }

    [Fact]
    public void White_space_around_the_text_is_ignored_and_other_ids_files_stay_apart()
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        game.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, "me");
        game.Manager.updateLocalUserInfoConfig(SyncMachineTests.Profile("me", "Me", 10));
        game.Manager.updateLocalUserInfoConfig(SyncMachineTests.Profile("other", "Other", 20));
        // Padding before and after the enciphered text must not make the file count as damaged.
        File.WriteAllText(game.Manager.getUserInfoConfigPath(), "\n  " + File.ReadAllText(game.Manager.getUserInfoConfigPath()) + "\r\n");

        UserInfoConfig read = game.Manager.LoadLocalUserInfo();

        Assert.Equal((10L, "Me"), (read.mTotalScore, read.mUserName));
        Assert.True(File.Exists(game.Manager.ProfilePath("other")));
    }

    /// <summary>
    /// An empty file, text that is not Base64, and well-formed Base64 that holds no profile must
    /// all end the same way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void A_damaged_file_is_moved_aside_and_the_profile_comes_from_the_preferences(string damaged)
    {
        using var game = new AccountHost((HttpMessageHandler?)null);
        game.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, "me");
        game.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USERNAME, "Me");
        // The token is kept per server address and id outside the profile file, so it outlives the
        // damage and the player can still log in.
        LoginTokenStore.Set(game.Runtime.Preferences, game.Manager.ServerAddress, "me", "kept-token");
        string path = game.Manager.getUserInfoConfigPath();
        File.WriteAllText(path, damaged);

        UserInfoConfig read = game.Manager.LoadLocalUserInfo();

        // Id, name and token come back from the preferences. The score is not kept there, so the
        // total falls back to its default of -1.
        Assert.Equal(("me", "Me", "kept-token", -1L), (read.mUserId, read.mUserName, read.mLoginToken, read.mTotalScore));
        Assert.False(File.Exists(path));
        // The damaged text is kept unchanged beside the old path, and the path itself is free for
        // a new profile.
        Assert.Equal(damaged, File.ReadAllText(path + ".bad"));
        Assert.Single(game.Log, l => l.StartsWith("Warning: The profile file " + path, StringComparison.Ordinal));
    }
}
