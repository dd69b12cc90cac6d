/*
 * Follows the game from its first scene to the login. Region and platform select the edition and
 * with it the welcome scene; there a stored consent of 0 makes the game call the host and start a
 * 20 second wait for the guest login, while any other value opens the privacy dialog. Baidu and
 * overseas builds log the guest in without that wait. The tests read the outcome from the host's
 * recorded calls, the scene name and the stored user id, which is empty until someone is logged
 * in.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using Xunit;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>From launch to the login: the edition chosen from region and platform, privacy consent, the host's sign-in and the guest fallback.</summary>
public class WelcomeFlowTests
{
    /// <summary>
    /// In these rows the edition is overseas only when an overseas store meets a region other than
    /// CN: US with EAmazon is overseas, but CN with EAmazon and US with EZivu are both mainland.
    /// </summary>
    [Theory]
    [InlineData("CN", PhonePlatform.EAmazon, true, ConstDef.SCENE_WELCOME_ZH)]
    [InlineData("US", PhonePlatform.EAmazon, false, ConstDef.SCENE_WELCOME_EN)]
    [InlineData("DE", PhonePlatform.EAptoid, false, ConstDef.SCENE_WELCOME_EN)]
    [InlineData("US", PhonePlatform.EZivu, true, ConstDef.SCENE_WELCOME_ZH)]
    [InlineData("CN", PhonePlatform.EZivu, true, ConstDef.SCENE_WELCOME_ZH)]
    [InlineData("US", PhonePlatform.EBaidu, true, ConstDef.SCENE_WELCOME_ZH)]
    public void The_first_scene_stores_the_region_then_chooses_the_edition_and_its_welcome_scene(string region, PhonePlatform platform, bool mainland, string welcome)
    {
        using ScenesHost game = new ScenesHost(region, platform).Launch();

        // the scene after the first one; a guest login may already have moved on from it
        Assert.Equal(welcome, game.LoadedScenes.ElementAtOrDefault(1));
        Assert.Equal(mainland, ConstDef._VERSION_MAINLAND_);
        Assert.Equal(!mainland, ConstDef._VERSION_US_);
        Assert.Equal(!mainland, ConstDef._VERSION_HK_);
        Assert.Equal(region, game.Runtime.Preferences.GetString(ConstDef.CFG_COUNTRY_CODE, ""));
        int code = IndexOf(game, "Country Code: " + region);
        // IndexOf gives -1 for a missing line, so the test fails if either line is absent, not
        // just if they are swapped.
        Assert.True(code >= 0 && code < IndexOf(game, "Country Name: "), "the code is logged before the name");
        // the account manager answers the host under the edition's name
        Assert.NotNull(game.Runtime.Find(mainland ? "LoginManager_ZH" : "LoginManager_US"));
    }

    [Theory]
    [InlineData(ConstDef.SCENE_WELCOME_EN, "title_art", false)]
    [InlineData(ConstDef.SCENE_WELCOME_EN, "title_art", true)]
    [InlineData(ConstDef.SCENE_SELECT_EN, "game_name", false)]
    [InlineData(ConstDef.SCENE_SELECT_EN, "game_name", true)]
    public void The_title_bounces_unless_motion_is_reduced(string scene, string title, bool reduced)
    {
        using var game = new ScenesHost();
        GameOptions.Of(game.Runtime).ReducedMotion = reduced;
        game.Load(scene);
        Transform art = game.Runtime.Find(title)!.Transform;
        Vector3 rest = art.LocalPosition;

        // a whole bob, up and down: it stays about its own place
        float largest = 0f;
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            largest = MathF.Max(largest, Vector3.Distance(rest, art.LocalPosition));
        }

        // Exact comparison with 0 works because an unmoved title gives a distance of exactly 0;
        // with motion on, the title has to have moved at least once.
        Assert.Equal(reduced, largest == 0f);
        // The small margin absorbs float rounding at the top of the bounce.
        Assert.True(largest <= WelcomeScene.BounceHeight + 1e-4f, $"the title moved {largest} away from where it stands");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    [InlineData(-1)]
    public void Without_a_stored_consent_of_0_the_consent_dialog_shows_and_the_host_is_not_asked(int? stored)
    {
        using var game = new ScenesHost();
        // Null leaves the key unset, which must act like a stored 1 or -1: only 0 counts as
        // consent.
        if (stored is { } value)
        {
            game.Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, value);
        }

        game.Launch();
        game.Seconds(1f);

        Assert.True(game.IsOpen(WelcomeSceneController.PrivacyDialogName));
        Assert.Empty(game.Calls);
        // Runs past the 20 second guest wait, so an id that is still empty shows that no wait was
        // started behind the dialog.
        game.Seconds(25f);
        Assert.Equal("", game.UserId);
    }

    [Fact]
    public void With_consent_given_the_host_is_told_yes_and_the_guest_login_waits_20_seconds()
    {
        using var game = new ScenesHost();
        game.Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, 0);

        game.Launch();
        Assert.Equal(["platformHandle(zivu,yes)"], game.Calls);
        Assert.False(game.IsOpen(WelcomeSceneController.PrivacyDialogName));
        // 19.8 and then 0.4 seconds put the two checks on either side of the 20 second limit.
        game.Seconds(19.8f);
        Assert.Equal("", game.UserId);
        game.Seconds(0.4f);

        Assert.StartsWith(ConstDef.RANDOM_ID, game.UserId, StringComparison.Ordinal);
        // Waits in real time because the sync goes through the request handler; the default one
        // refuses at once, so the selection scene is reached offline.
        Assert.True(game.Until(() => game.Scene == ConstDef.SCENE_SELECT_ZH), "the guest's sync never reached the selection scene");
    }

    [Fact]
    public void On_a_Baidu_build_with_consent_given_the_guest_login_starts_at_once()
    {
        using var game = new ScenesHost(platform: PhonePlatform.EBaidu);
        game.Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, 0);

        game.Launch();

        // The host is still called, and with the same platform word as on EZivu; just the wait is
        // dropped, since Launch steps only two frames.
        Assert.Equal(["platformHandle(zivu,yes)"], game.Calls);
        Assert.StartsWith(ConstDef.RANDOM_ID, game.UserId, StringComparison.Ordinal);
    }

    [Fact]
    public void On_an_overseas_store_the_guest_logs_in_at_once_without_consent_or_host()
    {
        using ScenesHost game = new ScenesHost("US", PhonePlatform.EAmazon).Launch();

        Assert.StartsWith(ConstDef.RANDOM_ID, game.UserId, StringComparison.Ordinal);
        // No consent was stored before the launch, so neither the dialog nor the host takes part
        // in this login.
        Assert.Empty(game.Calls);
        Assert.True(game.Until(() => game.Scene == ConstDef.SCENE_SELECT_EN));
    }

    [Fact]
    public void Agree_tells_the_host_stores_consent_closes_the_dialog_and_starts_the_same_guest_fallback()
    {
        using ScenesHost game = new ScenesHost().Launch();
        game.Seconds(1f);

        game.Click("Agree_btn");
        game.Seconds(1f);

        Assert.Equal(["platformHandle(zivu,yes)"], game.Calls);
        // The fallback of -1 keeps a missing key from passing as consent.
        Assert.Equal(0, game.Runtime.Preferences.GetInt(ConstDef.CFG_PRIVACY_USER_AGREED, -1));
        Assert.False(game.IsOpen(WelcomeSceneController.PrivacyDialogName));
        // The wait counts from the click on Agree: this check comes about 19.5 seconds after it
        // but 20.5 after the launch, and the id is still empty. One more second takes it past the
        // limit.
        game.Seconds(18.5f);
        Assert.Equal("", game.UserId);
        game.Seconds(1f);
        Assert.StartsWith(ConstDef.RANDOM_ID, game.UserId, StringComparison.Ordinal);
    }

    [Fact]
    public void Declining_sends_exactly_the_platform_word_and_no_and_nothing_else_happens()
    {
        using ScenesHost game = new ScenesHost().Launch();
        game.Seconds(1f);

        game.Click("Exit_btn");
        // Longer than the 20 second wait, so a guest login started by declining would have shown.
        game.Seconds(25f);

        Assert.Equal(["platformHandle(zivu,no)"], game.Calls);
        Assert.Equal(ConstDef.SCENE_WELCOME_ZH, game.Scene);
        Assert.Equal("", game.UserId);
    }

    [Fact]
    public void The_hosts_entry_points_retry_cancel_the_fallback_and_ask_for_a_silent_sign_in()
    {
        using var game = new ScenesHost();
        game.Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, 0);
        game.Launch();

        // Messages reach the controller by object and method name, so renaming either breaks these
        // entry points. This one stops the wait that the launch began.
        game.Runtime.SendMessage(WelcomeSceneController.ObjectName, "cancelLoginStateRoutine");
        game.Runtime.SendMessage(WelcomeSceneController.ObjectName, "LoginRetry");
        game.Seconds(1f);
        Assert.True(game.IsOpen(WelcomeSceneController.LoginRetryDialogName));
        game.Click("LoginRetry_btn");
        game.Runtime.SendMessage(WelcomeSceneController.ObjectName, "notifyAndroid");
        game.Seconds(25f);

        Assert.False(game.IsOpen(WelcomeSceneController.LoginRetryDialogName));
        // The first yes comes from the launch, the second from the retry button, and the silent
        // sign-in from notifyAndroid.
        Assert.Equal(["platformHandle(zivu,yes)", "platformHandle(zivu,yes)", "signInSilently()"], game.Calls);
        // About 26 seconds after the cancel there is still no id, so neither the retry nor the
        // silent sign-in has started the guest wait again.
        Assert.Equal("", game.UserId);
    }

    /// <summary>
    /// Finds the first log line that holds the text anywhere in it, or gives -1.
    /// </summary>
    private static int IndexOf(ScenesHost game, string start) =>
        game.Log.ToList().FindIndex(l => l.Contains(start, StringComparison.Ordinal));
}
