/*
 * Checks which identity the game ends up with when the host passes a platform id, an empty id or
 * none, and whether it outlasts a restart. The tests call the login manager directly or by
 * message, as a host would, then wait with `Synced` for the selection scene. The outcome is read
 * from the preferences, from the active profile in `LoginManager` and, where it matters, from the
 * login request on the wire. A second login in one host has to start from the welcome scene again.
 */
using System.Text.RegularExpressions;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Tests.Net;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>Guest and platform identities as the host and the welcome flow set them.</summary>
public partial class GuestIdentityTests(GameServer server) : IClassFixture<GameServer>
{
    /// <summary>
    /// Two hosts on one data folder stand for the game before and after a restart; id, name and
    /// token must all carry over.
    /// </summary>
    [Fact]
    public void The_guest_identity_is_created_once_and_reused_after_a_restart()
    {
        string data = Path.Combine(Path.GetTempPath(), "fruitrails-guest-" + Guid.NewGuid().ToString("N"));
        try
        {
            string id, name, token;
            using (var first = new AccountHost(server, dataFolder: data))
            {
                first.LoginAsGuest().Settled();
                (id, name, token) = (first.UserId, first.Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USERNAME), first.Token);
                // Writes the preferences out explicitly, since the second host can learn the
                // identity only from the files in the folder.
                first.Runtime.Preferences.Save();
            }

            // Declared inside the `try`, so it is disposed before the `finally` deletes the folder
            // it works in.
            using var again = new AccountHost(server, dataFolder: data);
            again.LoginAsGuest().Settled();

            Assert.Matches(GuestId(), id);
            Assert.Matches(GuestName(), name);
            Assert.Equal(id, again.UserId);
            Assert.Equal(name, LoginManager.activeUserInfoConfig.mUserName);
            Assert.Equal(7, LoginManager.activeUserInfoConfig.mLoginMode);
            Assert.Equal(token, again.Token);
            // `Single` also checks that the restarted game logs in just once, with the stored
            // token on that very request.
            Assert.Equal("Bearer " + token, again.Wire!.To(ServerFunctions.FUNC_LOGIN).Single().Authorization);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The constructor has already loaded the welcome scene, so the empty id can be set at once.
    /// The guest id must then appear in the preferences, the active profile and the login message
    /// alike.
    /// </summary>
    [Fact]
    public void An_empty_player_id_with_none_stored_logs_in_as_the_guest()
    {
        using var game = new AccountHost(server);

        game.Manager.setPlayerId("");
        game.Synced();

        Assert.Matches(GuestId(), game.UserId);
        Assert.Equal(game.UserId, LoginManager.activeUserInfoConfig.mUserId);
        LoginInfoReq login = ProtocolJson.FromJson<LoginInfoReq>(EncryptionHelper.Decrypt(game.Wire!.To(ServerFunctions.FUNC_LOGIN).Single().Body));
        Assert.Equal(game.UserId, login.id);
        // The empty id must be replaced before anything is saved, or a profile file would be left
        // under it.
        Assert.False(File.Exists(game.Manager.ProfilePath("")));
    }

    [Fact]
    public void An_empty_player_id_with_one_stored_syncs_the_stored_one()
    {
        using var game = new AccountHost(server);
        string id = "platform-" + Guid.NewGuid().ToString("N");
        game.LoginAs(id).Settled();

        // Leaves the selection scene reached by the first login; otherwise `Synced` would find it
        // still active and pass before the second sync.
        game.Host.LoadScene(ConstDef.SCENE_WELCOME_EN);
        game.Manager.setPlayerId("");
        game.Synced();

        Assert.Equal(id, LoginManager.activeUserInfoConfig.mUserId);
        // The manager answers the text "null", not a null reference, when there is no guest id;
        // this shows that the empty id created no guest.
        Assert.Equal("null", game.Manager.getRandomId());
    }

    /// <summary>
    /// The guest call comes straight after the platform id, with no frame stepped in between, so
    /// the id must already count while its sync is still under way.
    /// </summary>
    [Fact]
    public void The_guest_fallback_does_nothing_once_the_host_has_set_a_platform_id()
    {
        using var game = new AccountHost(server);
        string id = "platform-" + Guid.NewGuid().ToString("N");

        game.Manager.setPlayerName("Ann");
        game.Manager.setLoginMode("4");
        game.Manager.setPlayerId(id);
        game.Manager.setRandomUserInfo();
        game.Synced().Settled();

        Assert.Equal(id, game.UserId);
        Assert.Equal("null", game.Manager.getRandomId());
        Assert.Equal(id, LoginManager.activeUserInfoConfig.mUserId);
        Assert.Equal("Ann", LoginManager.activeUserInfoConfig.mUserName);
        Assert.Equal(4, LoginManager.activeUserInfoConfig.mLoginMode);
    }

    /// <summary>
    /// A platform login comes first, so the guest login has to replace an identity that is already
    /// stored, unlike the fallback in the test above.
    /// </summary>
    [Theory]
    [InlineData("after a logout, back on the welcome scene")]
    [InlineData("when the host asks for it")]
    public void The_guest_login_works_again(string when)
    {
        using var game = new AccountHost(server);
        game.LoginAs("platform-" + Guid.NewGuid().ToString("N")).Settled();

        game.Host.LoadScene(ConstDef.SCENE_WELCOME_EN);
        if (when.StartsWith("after", StringComparison.Ordinal))
        {
            game.Manager.setRandomUserInfo();
        }
        else
        {
            // Object and method are addressed by text, so renaming the method breaks this call
            // without a compiler error.
            game.Runtime.SendMessage(LoginManager.OBJECT_NAME_US, "loginWithRandomUser");
        }
        game.Synced();

        Assert.Matches(GuestId(), LoginManager.activeUserInfoConfig.mUserId);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("", -1)]
    [InlineData("google", -1)]
    public void The_login_mode_is_stored_only_from_a_decimal_text(string text, int stored)
    {
        using var game = new AccountHost(server);

        // Only the read matters: it goes through `LoginManager.Instance` before a message is sent
        // to that object by name.
        _ = game.Manager;
        game.Runtime.SendMessage(LoginManager.OBJECT_NAME_US, "setLoginMode", text);

        // The default of -1 stands for "nothing stored", so the empty text and "google" must leave
        // the preference unset.
        Assert.Equal(stored, game.Runtime.Preferences.GetInt(ConstDef.CFG_LOGIN_MODE, -1));
    }

    /// <summary>
    /// A fixed prefix and a hyphenated GUID in lower case; upper-case hex digits would not match.
    /// </summary>
    [GeneratedRegex("^YK:_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuestId();

    [GeneratedRegex("^User_[0-9]+$")]
    private static partial Regex GuestName();
}
