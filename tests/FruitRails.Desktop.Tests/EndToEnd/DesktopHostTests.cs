/*
 * Drives the desktop's replacements for the phone host at two levels. The first tests are pure
 * tables: locale variables go into LocaleRegion, and options, stored language and scene go into
 * EditionChoice, which hands back either a choice or an error text. The last two put a
 * DesktopHostBridge on a HeadlessHost and advance it with Step, since the effects of a bridge call
 * may only show a frame later. The class is also its own xUnit collection with parallel running
 * off, because the sign-in test changes static ConstDef values that the whole process shares.
 */
using FruitRails.Desktop.Host;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>The desktop in place of the phone's host: region and platform from the locale and the command line, and the five calls.</summary>
[Collection(nameof(DesktopHostTests))]
[CollectionDefinition(nameof(DesktopHostTests), DisableParallelization = true)]
public sealed class DesktopHostTests
{
    /// <summary>
    /// Columns are LANG, LC_ALL, LC_MESSAGES and the expected region. The territory is what follows
    /// the underscore, up to a dot or an at sign, so "de_DE@euro" gives "DE". A locale without one,
    /// such as "C.UTF-8" or "POSIX", gives the fallback unless another variable supplies a
    /// territory, as "fr_FR.UTF-8" does in LC_ALL.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", null, null, "US")]
    [InlineData("zh_CN.UTF-8", null, null, "CN")]
    [InlineData("de_DE@euro", null, null, "DE")]
    [InlineData("C.UTF-8", "fr_FR.UTF-8", null, "FR")]
    [InlineData("C.UTF-8", null, null, LocaleRegion.Fallback)]
    [InlineData(null, null, "pt_BR", "BR")]
    [InlineData("POSIX", null, null, LocaleRegion.Fallback)]
    [InlineData(null, null, null, LocaleRegion.Fallback)]
    public void The_region_is_the_territory_of_the_locale_in_force(string? lang, string? lcAll, string? lcMessages, string region)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages };

        // The lookup is passed in as a delegate, so the machine's own locale can't leak into the
        // result; an unset variable reads as null.
        Assert.Equal(region, LocaleRegion.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// An edition overrides a locale region that contradicts it: "en" with locale CN gives US,
    /// while "en" with DE keeps DE. Platform names are accepted in other spellings, as "amazon" and
    /// "Aptoid" show. EAptoid occurs in both editions, so there the region decides: CN is Chinese,
    /// GB is English.
    /// </summary>
    [Theory]
    // edition, region, platform, locale region → region, platform, English
    [InlineData(null, null, null, "US", "US", PhonePlatform.EZivu, false)]
    [InlineData(null, null, "amazon", "US", "US", PhonePlatform.EAmazon, true)]
    [InlineData(null, "CN", "EAptoid", "US", "CN", PhonePlatform.EAptoid, false)]
    [InlineData("en", null, null, "DE", "DE", PhonePlatform.EAmazon, true)]
    [InlineData("en", null, null, "CN", "US", PhonePlatform.EAmazon, true)]
    [InlineData("en", "GB", "Aptoid", "CN", "GB", PhonePlatform.EAptoid, true)]
    [InlineData("zh", null, null, "US", "CN", PhonePlatform.EZivu, false)]
    [InlineData("zh", null, "EBaidu", "US", "CN", PhonePlatform.EBaidu, false)]
    public void The_options_give_the_region_and_platform_the_first_scene_chooses_from(string? edition, string? region, string? platform,
        string locale, string expectedRegion, PhonePlatform expectedPlatform, bool english)
    {
        (EditionChoice? choice, string? error) = EditionChoice.Resolve(edition, region, platform, locale);

        // The error is checked first, because the choice is null when the options are refused.
        Assert.Null(error);
        Assert.Equal((expectedRegion, expectedPlatform, english), (choice!.Region, choice.Platform, choice.English));
    }

    /// <summary>
    /// Choose adds the stored language and the scene to what Resolve decides. From the locale,
    /// either a zh language or a CN territory means Chinese, so "zh_TW" and "en_CN" both do;
    /// everything else here, even no locale at all, means English. An unknown stored word such as
    /// "klingon" is passed over and the locale decides. A lone --region US still gives the Chinese
    /// edition, because the platform then defaults to EZivu.
    /// </summary>
    [Theory]
    // locale, stored language, --edition, --region, --platform, --scene → English, platform, where from
    [InlineData("en_US.UTF-8", null, null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData("C.UTF-8", null, null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData("C", null, null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData("POSIX", null, null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData(null, null, null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData("de_DE@euro", null, null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData("zh_CN.UTF-8", null, null, null, null, null, false, PhonePlatform.EZivu, "locale")]
    [InlineData("zh_TW.UTF-8", null, null, null, null, null, false, PhonePlatform.EZivu, "locale")]
    [InlineData("zh", null, null, null, null, null, false, PhonePlatform.EZivu, "locale")]
    [InlineData("en_CN.UTF-8", null, null, null, null, null, false, PhonePlatform.EZivu, "locale")]
    // the player's stored choice beats the locale; any option beats both
    [InlineData("en_US.UTF-8", "zh", null, null, null, null, false, PhonePlatform.EZivu, "stored")]
    [InlineData("zh_CN.UTF-8", "en", null, null, null, null, true, PhonePlatform.EAmazon, "stored")]
    [InlineData("en_US.UTF-8", "klingon", null, null, null, null, true, PhonePlatform.EAmazon, "locale")]
    [InlineData("zh_CN.UTF-8", "zh", "en", null, null, null, true, PhonePlatform.EAmazon, "command line")]
    [InlineData("en_US.UTF-8", "en", "zh", null, null, null, false, PhonePlatform.EZivu, "command line")]
    [InlineData("en_US.UTF-8", "en", null, "US", null, null, false, PhonePlatform.EZivu, "command line")]
    [InlineData("en_US.UTF-8", null, null, null, "EZivu", null, false, PhonePlatform.EZivu, "command line")]
    [InlineData("zh_CN.UTF-8", null, null, "US", "EAptoid", null, true, PhonePlatform.EAptoid, "command line")]
    // a scene of one edition runs in that edition; --edition runs a scene of none in the one it names
    [InlineData("zh_CN.UTF-8", "zh", null, null, null, "main_landscape_en", true, PhonePlatform.EAmazon, "command line")]
    [InlineData("en_US.UTF-8", null, null, null, null, "SelectScene_zh", false, PhonePlatform.EZivu, "command line")]
    [InlineData("en_US.UTF-8", null, "zh", null, null, "options", false, PhonePlatform.EZivu, "command line")]
    [InlineData("zh_CN.UTF-8", null, null, null, null, "showcase", false, PhonePlatform.EZivu, "locale")]
    public void The_edition_comes_from_the_options_then_the_stored_language_then_the_locale(string? locale, string? stored,
        string? edition, string? region, string? platform, string? scene, bool english, PhonePlatform expectedPlatform, string source)
    {
        (EditionChoice? choice, string? error, string from) = EditionChoice.Choose(edition, region, platform, scene, stored, locale);

        Assert.Null(error);
        Assert.Equal((english, expectedPlatform), (choice!.English, choice.Platform));
        // The source is matched as a part of the text, since the full wording also carries details
        // such as the locale's name.
        Assert.Contains(source, from, StringComparison.Ordinal);
    }

    /// <summary>
    /// The scene's own edition and --edition are both explicit, so neither wins: the result is an
    /// error and no choice.
    /// </summary>
    [Fact]
    public void A_scene_of_one_edition_refuses_the_other_editions_option()
    {
        (EditionChoice? choice, string? error, _) = EditionChoice.Choose("zh", null, null, "main_landscape_en", null, "en_US.UTF-8");

        Assert.Null(choice);
        // The message has to name the scene, so the player can tell which option clashes.
        Assert.Contains("main_landscape_en", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three rows contradict themselves, the last three hold a word that isn't known,
    /// such as the three-letter region "USA". The locale region is a valid US throughout, so a
    /// refusal can only come from the options.
    /// </summary>
    [Theory]
    [InlineData("en", "CN", null)]
    [InlineData("en", null, "EZivu")]
    [InlineData("zh", "US", "EAmazon")]
    [InlineData("fr", null, null)]
    [InlineData(null, "USA", null)]
    [InlineData(null, null, "Nokia")]
    public void Contradicting_or_unknown_options_are_refused_with_a_reason(string? edition, string? region, string? platform)
    {
        (EditionChoice? choice, string? error) = EditionChoice.Resolve(edition, region, platform, "US");

        Assert.Null(choice);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// In both cases the word is the enum name without its leading E, in lower case: EYingYongBao
    /// becomes "yingyongbao".
    /// </summary>
    [Fact]
    public void The_platform_word_told_to_the_host_is_the_stores_name()
    {
        Assert.Equal("zivu", new EditionChoice("CN", PhonePlatform.EZivu).PlatformWord);
        Assert.Equal("yingyongbao", new EditionChoice("CN", PhonePlatform.EYingYongBao).PlatformWord);
    }

    /// <summary>
    /// Two frames matter here: after the first the guest is signed in but the welcome scene's login
    /// routine is still held, and after the second it is gone.
    /// </summary>
    [Fact]
    public void A_yes_logs_the_guest_in_at_once_and_cancels_the_fallback_on_the_next_frame()
    {
        // Every web request fails at once through Refusing, so the sign-in has to succeed without
        // a server.
        using var game = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions { HttpHandler = new Refusing() });
        bool closed = false;
        var bridge = new DesktopHostBridge(game.Runtime, () => closed = true);
        game.Runtime.Host = bridge;
        (bool us, bool hk, bool zh, PhonePlatform p) = (ConstDef._VERSION_US_, ConstDef._VERSION_HK_, ConstDef._VERSION_MAINLAND_, ConstDef.platformId);
        // The static edition flags are set before the scene loads, so its code sees the mainland
        // edition, and the finally block puts the saved values back even when an assertion fails.
        // Without that, later tests would inherit this edition.
        try
        {
            (ConstDef._VERSION_US_, ConstDef._VERSION_HK_, ConstDef._VERSION_MAINLAND_, ConstDef.platformId) = (false, false, true, PhonePlatform.EZivu);
            game.Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, 0);
            game.LoadScene(ConstDef.SCENE_WELCOME_ZH);
            game.Step();

            Assert.True(bridge.SignedIn);
            // Only the prefix is compared; it marks the stored id as a guest's.
            Assert.StartsWith(ConstDef.RANDOM_ID, game.Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, ""), StringComparison.Ordinal);
            WelcomeSceneController welcome = game.Require(WelcomeSceneController.ObjectName).GetComponent<WelcomeSceneController>()!;
            Assert.NotNull(welcome.mLoginStateRoutine);
            game.Step();
            Assert.Null(welcome.mLoginStateRoutine);
            // The close callback would have set this flag, so agreeing must leave the window open.
            Assert.False(closed);

            // Signing out and silently in again both take effect within the call, with no Step
            // between them.
            bridge.Logout();
            Assert.False(bridge.SignedIn);
            bridge.SignInSilently();
            Assert.True(bridge.SignedIn);
        }
        finally
        {
            (ConstDef._VERSION_US_, ConstDef._VERSION_HK_, ConstDef._VERSION_MAINLAND_, ConstDef.platformId) = (us, hk, zh, p);
        }
    }

    /// <summary>
    /// ShowAds gets an object name and a method name, and the method is called on that object in
    /// the next frame, not inside the call.
    /// </summary>
    [Fact]
    public void An_advertisement_is_skipped_the_continuation_runs_on_the_next_frame_and_no_or_exit_close_the_window()
    {
        using var game = new HeadlessHost();
        int closes = 0;
        var bridge = new DesktopHostBridge(game.Runtime, () => closes++);
        GameObject target = game.Runtime.CreateObject("GameController");
        Continuation continuation = target.AddComponent<Continuation>();

        bridge.ShowAds("GameController", "gotoNextLevel", "");
        // Still zero here: a continuation run inside ShowAds would fail this line.
        Assert.Equal(0, continuation.Calls);
        game.Step();
        Assert.Equal(1, continuation.Calls);

        bridge.PlatformHandle("zivu", "no");
        bridge.ExitGame();
        // A counter rather than a flag, so that "no" and ExitGame must account for one close each.
        Assert.Equal(2, closes);
    }

    /// <summary>
    /// Receives the call by name, so its method must keep the exact spelling "gotoNextLevel" that
    /// the test passes to ShowAds.
    /// </summary>
    private sealed class Continuation : Component
    {
        public int Calls { get; private set; }

        public void gotoNextLevel() => Calls++;
    }

    private sealed class Refusing : HttpMessageHandler
    {
        /// <summary>
        /// Returns a failed task instead of throwing, so the caller meets the error when it awaits,
        /// as with a real connection failure.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException("offline"));
    }
}
