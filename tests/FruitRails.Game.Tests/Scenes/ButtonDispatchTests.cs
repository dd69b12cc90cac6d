/*
 * Clicks buttons in a running game and checks the scene, time scale, stored level, log and calls
 * to the host that follow. Button rules are tried in a bare scene from TestButtons, while the pass
 * and fail pages are opened over a real level by PassPage. The edition flags in ConstDef are
 * static and outlive a test, so tests that depend on the edition set them after making the host
 * and before loading the scene or clicking. Pages need game time to open and close, which is why
 * clicks are followed by steps or seconds before the result is read.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using Xunit;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>Buttons act by their object's exact name; the pass and fail pages' buttons go on directly or through an advertisement.</summary>
public class ButtonDispatchTests
{
    /// <summary>
    /// As an expected scene in the click cases, this name means that the button leads nowhere.
    /// </summary>
    private const string TestScene = "dispatch_test";
    /// <summary>
    /// PassPage uses it for both the login preference and the profile, so the two speak of the same
    /// player.
    /// </summary>
    private const string PlayerId = "player-1";

    /// <summary>
    /// Names are compared with case: "button_return" leads to the selection scene, while
    /// "button_Return" does nothing and leaves time as it was. With both edition arguments false,
    /// Button_Level and Button_Rank load no scene but still set time running.
    /// </summary>
    [Theory]
    // mainland, US/HK, button → scene after the click, whether time runs again
    [InlineData(true, true, "Button_Rank", ConstDef.SCENE_RANK_EN, true)]
    [InlineData(true, true, "Button_Level", ConstDef.SCENE_SELECT_LEVEL_ZH, true)]
    [InlineData(false, true, "Button_Level", ConstDef.SCENE_SELECT_LEVEL_EN, true)]
    [InlineData(true, false, "Button_Rank", ConstDef.SCENE_RANK_ZH, true)]
    [InlineData(false, false, "Button_Level", TestScene, true)]
    [InlineData(false, false, "Button_Rank", TestScene, true)]
    [InlineData(false, true, "button_return", ConstDef.SCENE_SELECT_EN, true)]
    [InlineData(true, false, "button_return_selectlevel", ConstDef.SCENE_SELECT_ZH, true)]
    [InlineData(false, true, "return_to_selectlevel", ConstDef.SCENE_SELECT_EN, false)]
    [InlineData(false, true, "Network_Fail_Panel_btn_en", ConstDef.SCENE_SELECT_EN, false)]
    [InlineData(true, false, "Get_Rank_Dialog_retry_btn_en", ConstDef.SCENE_SELECT_ZH, false)]
    [InlineData(false, true, "return_to_homepage", ConstDef.SCENE_SELECT_EN, false)]
    [InlineData(false, true, "Replay", TestScene, false)]
    [InlineData(false, true, "button_Return", TestScene, false)]
    public void A_click_does_what_the_buttons_exact_name_stands_for(bool mainland, bool english, string button, string scene, bool timeRuns)
    {
        using ScenesHost game = TestButtons(button);
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (mainland, english, english);
        // Half speed is neither stopped nor normal, so both a reset to 1 and an untouched value
        // can be told apart afterwards.
        game.Runtime.Time.TimeScale = 0.5f;

        game.Click(button);
        game.Host.Step();

        Assert.Equal(scene, game.Scene);
        // The time scale is compared only while the test scene is still loaded, as the last column
        // matters just for those cases.
        if (scene == TestScene)
        {
            Assert.Equal(timeRuns ? 1f : 0.5f, game.Runtime.Time.TimeScale);
        }
    }

    [Theory]
    [InlineData(true, 0, ConstDef.SCENE_SELECT_ZH)]
    [InlineData(false, 0, ConstDef.SCENE_SELECT_EN)]
    [InlineData(true, 120, ConstDef.SCENE_LIMITLESS)]
    [InlineData(false, 120, ConstDef.SCENE_LIMITLESS)]
    public void The_endless_card_opens_once_level_10_is_passed_and_shakes_before(bool mainland, int level10Score, string expected)
    {
        using ScenesHost game = new ScenesHost(levels: Endless.EndlessWaveTests.ShippedLevels());
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (mainland, !mainland, !mainland);
        FruitRails.Game.Progress.LevelConfigController progress = FruitRails.Game.Progress.LevelConfigController.For(game.Runtime);
        FruitRails.Game.Progress.UILayoutYamlCfg record = progress.loadlYaml();
        // The score has to be in the progress file before the selection scene loads, because the
        // note and the daily button are checked straight after loading.
        record.mLevelUnitList[FruitRails.Game.Endless.EndlessUnlock.LevelIndex].mUnitGetScore = level10Score;
        progress.saveYaml(record);
        string select = mainland ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN;
        game.Load(select);
        // A missing tag, note or text reads as an empty string, so an unlocked card may either
        // lack the note or leave it blank.
        string note = game.Runtime.Find("Button_Limitless")!.Transform.Find("note_tag")?.Find("note")?.GameObject.GetComponent<Engine.UI.Text>()?.Value ?? "";
        Assert.Equal(level10Score > 0 ? "" : mainland ? "通过第10关解锁" : "Pass level 10 to unlock", note);
        Assert.Equal(level10Score > 0, game.Runtime.Find(ButtonOperation.DailyButton) is not null);

        game.Click("Button_Limitless");
        // Five frames are enough for the unlocked scene to load, yet few enough that a locked card
        // is still turned by its shake when its rotation is read below.
        game.Host.Step(5);

        Assert.Equal(expected, game.Scene);
        if (expected == select)
        {
            Assert.NotEqual(System.Numerics.Quaternion.Identity, game.Runtime.Find("Button_Limitless")!.Transform.LocalRotation);
        }
    }

    [Theory]
    [InlineData(true, ConstDef.SCENE_WELCOME_ZH)]
    [InlineData(false, ConstDef.SCENE_WELCOME_EN)]
    public void Logout_tells_the_host_and_leads_to_the_players_own_editions_welcome_scene(bool mainland, string welcome)
    {
        using var game = new ScenesHost(platform: PhonePlatform.EYingYongBao);
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (mainland, !mainland, !mainland);
        game.Load(mainland ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);
        game.Click(SettingsPanel.GearName);
        game.Seconds(1f);

        // Outside the mainland the button exists but is inactive, so a click can't reach it. Its
        // handler is called directly there, to check that it still leads to the right welcome
        // scene.
        if (mainland)
        {
            // on the mainland YingYongBao build the panel shows its logout button
            game.Click("logout_btn");
        }
        else
        {
            // Find skips inactive objects, so null here means hidden; the next lookup, which
            // includes them, shows that the button exists.
            Assert.Null(game.Runtime.Find("logout_btn"));
            game.Runtime.FindIncludingInactive("logout_btn")!.GetComponent<ButtonOperation>()!.logoutToWelcomeScene();
            game.Host.Step();
        }
        game.Seconds(1f);

        Assert.Equal(welcome, game.Scene);
        // Only the mainland run tells the host about the logout; the English run must make no host
        // call at all.
        Assert.Equal(mainland ? ["logout()"] : [], game.Calls);
    }

    /// <summary>
    /// The cases sit on both sides of the limits: 19 plays with focus level 20 is not yet due,
    /// while 20 plays or focus level 21 alone is enough. The last row is due by both, but its
    /// edition shows no advertisement.
    /// </summary>
    [Theory]
    // mainland, play count, focus level → through the advertisement
    [InlineData(true, 19, 20, false)]
    [InlineData(true, 20, 0, true)]
    [InlineData(true, 0, 21, true)]
    [InlineData(false, 19, 20, false)]
    [InlineData(false, 20, 21, true)]
    public void Next_level_goes_on_at_once_or_once_an_advertisement_is_due_through_it(bool mainland, int playCount, int focusLevel, bool adDue)
    {
        using ScenesHost game = PassPage(mainland, playCount, focusLevel);

        game.Click("next_level");
        game.Seconds(1.5f);

        bool adShown = mainland && adDue;
        // The call names the object and method the host must message once the advertisement ends,
        // with an empty parameter last. Until then the level index stays at 0; without an
        // advertisement it is already 1.
        Assert.Equal(adShown ? ["showAds(GameController,gotoNextLevel,)"] : [], game.Calls);
        // the English editions show no advertisement: the way on runs at once instead of leaving a closed page
        Assert.Equal(adShown ? 0 : 1, game.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, 0));
        Assert.False(game.IsOpen(ConstDef.UI_PASS_PAGE));
        // The page is closed by now, so the button is found only by a search that includes
        // inactive objects.
        ButtonOperation next = game.Runtime.FindIncludingInactive("next_level")!.GetComponent<ButtonOperation>()!;
        // The stored object, method and parameter must be empty again, so nothing of this way on
        // is left for a later click.
        Assert.Equal(("", "", ""), (next.mGbName, next.mMethodName, next.mParamName));
    }

    [Fact]
    public void The_host_continuing_after_the_advertisement_moves_the_level_on()
    {
        using ScenesHost game = PassPage(mainland: true, playCount: 25, focusLevel: 3);
        game.Click("replay");
        game.Seconds(1.5f);
        Assert.Equal(["showAds(GameController,replayLevel,)"], game.Calls);

        // Plays the host's part: the same object and method that were handed over in showAds are
        // now messaged back.
        game.Runtime.SendMessage("GameController", "replayLevel");
        game.Seconds(0.5f);

        // The log line is what proves that the replay ran, since the level index below is 0 both
        // before and after it.
        Assert.Contains(game.Log, l => l.Contains("重启关卡---replayLevel", StringComparison.Ordinal));
        Assert.Equal(0, game.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, 0));
    }

    [Fact]
    public void A_pages_buttons_act_once_a_double_click_never_skips_a_level()
    {
        using ScenesHost game = PassPage(mainland: false, playCount: 0, focusLevel: 0);

        game.Click("next_level");
        game.Click("next_level");
        game.Click("replay");
        game.Seconds(1.5f);

        // The index starts at 0, so 1 means a single move on; a second accepted click would give
        // 2.
        Assert.Equal(1, game.Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, 0));
        Assert.Single(game.Log, l => l.Contains("gotoNextLevel, mCurrentLevelIndex is :", StringComparison.Ordinal));
        // The click on the other button of the same page must be dropped too, not only the
        // repeated one.
        Assert.DoesNotContain(game.Log, l => l.Contains("replayLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_fail_page_for_the_grid_asks_the_level_and_time_runs_again()
    {
        using ScenesHost game = PassPage(mainland: false, playCount: 0, focusLevel: 0, fail: true);
        // The fail page stops time, so the 1 checked at the end must come from leaving the page.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        game.Click("return_to_level_fromFail");
        game.Seconds(1.5f);

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, game.Scene);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    /// <summary>A scene of bare buttons of those names, each with the button behaviour whatever its name.</summary>
    private static ScenesHost TestButtons(params string[] names)
    {
        var game = new ScenesHost();
        game.Runtime.Scenes.Register(TestScene, runtime =>
        {
            GameObject canvas = runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < names.Length; i++)
            {
                GameObject go = runtime.CreateObject(names[i], canvas.Transform);
                // Centres are 2 apart and the buttons 1 wide, so they never overlap and a click
                // hits just the named one.
                go.Transform.Position = new Vector3(i * 2f, 0f, 0f);
                go.AddComponent<UIRect>().Size = Vector2.One;
                go.AddComponent<Image>();
                Button button = go.AddComponent<Button>();
                go.AddComponent<ButtonOperation>().mButtonWithName = button;
            }
        });
        game.Load(TestScene);
        return game;
    }

    /// <summary>The first level in play with its pass (or fail) page open, over a profile and progress file giving the gate's values.</summary>
    private static ScenesHost PassPage(bool mainland, int playCount, int focusLevel, bool fail = false)
    {
        // The order matters: the login preference is set before the main scene loads, and the
        // profile and progress values are written once the level runs, before the page opens and a
        // button reads them. Failing goes through the level's controller, while the pass page is
        // opened directly.
        var game = new ScenesHost();
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (mainland, !mainland, !mainland);
        game.Runtime.Preferences.SetString(ConstDef.CFG_LOGIN_USER_ID, PlayerId);
        game.Load(mainland ? ConstDef.SCENE_MAIN_ZH : ConstDef.SCENE_MAIN_EN);
        game.Seconds(3f);
        LoginManager.Instance.updateLocalUserInfoConfig(new UserInfoConfig { mUserId = PlayerId, mPlayCount = playCount });
        LevelConfigController progress = LevelConfigController.For(game.Runtime);
        UILayoutYamlCfg record = progress.loadlYaml();
        record.mCurrentFocusLevel = focusLevel;
        progress.saveYaml(record);
        if (fail)
        {
            game.Runtime.Find("GameController")!.GetComponent<FruitRails.Game.Play.MainController>()!.failLevel();
        }
        else
        {
            AnimationOperator.showFloatingPanel("PanelCanvas", ConstDef.UI_PASS_PAGE, "panel_canvas_bg", AnimationOperator.AnimMode.EMoveVertical, null);
        }
        // Gives the page time to finish moving in before the caller clicks on it.
        game.Seconds(1.2f);
        return game;
    }
}
