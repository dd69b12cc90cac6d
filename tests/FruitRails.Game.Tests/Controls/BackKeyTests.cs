/*
 * Drives a headless game with the back key, or the controller buttons that count as back, and
 * checks the loaded scene, the open panels, the play state and the calls recorded for the
 * platform. Each test builds its own host and disposes of it, and runs game time on after a press
 * before asserting. The level tests start from Playing, which returns only once the level is in
 * play, and read state through Level. FocusNavigationTests borrows Playing as well.
 */
using FruitRails.Engine.Input;
using FruitRails.Game.Config;
using FruitRails.Game.Controls;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Scenes;
using Xunit;

namespace FruitRails.Game.Tests.Controls;

/// <summary>Escape (and the controller's B) is back everywhere: what it does in each scene and over each panel.</summary>
public class BackKeyTests
{
    [Theory]
    [InlineData(KeyInput.Back)]
    [InlineData(PadButtons.B)]
    [InlineData(PadButtons.Start)]
    public void In_a_level_back_opens_the_pause_panel_which_pauses_and_again_closes_it(string key)
    {
        using ScenesHost game = Playing();

        game.Host.PressKey(key);
        game.Seconds(1.2f);
        Assert.True(game.IsOpen(SettingPageFunc.PanelName));
        Assert.Equal((0f, MainController.EPlayState.EPause), (game.Runtime.Time.TimeScale, Level(game).mGameState));

        // TimeScale is 0 here, so this second press also proves that the panel can be closed while
        // scaled time stands still.
        game.Host.PressKey(key);
        game.Seconds(1.2f);
        Assert.False(game.IsOpen(SettingPageFunc.PanelName));
        Assert.Equal((1f, MainController.EPlayState.EPlaying), (game.Runtime.Time.TimeScale, Level(game).mGameState));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_pass_or_fail_page_back_is_the_pages_grid_button(bool pass)
    {
        using ScenesHost game = Playing();
        // Both endings are forced by direct calls instead of play. The score is written before
        // levelOver so that the level ends with those points in place.
        if (pass)
        {
            Level(game).mGotScore = 1000;
            Level(game).levelOver();
        }
        else
        {
            Level(game).failLevel();
        }
        game.Seconds(2.5f);

        game.Host.PressKey(KeyInput.Back);
        game.Seconds(2f);

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, game.Scene);
    }

    [Theory]
    [InlineData(ConstDef.SCENE_SELECT_LEVEL_EN)]
    [InlineData(ConstDef.SCENE_RANK_EN)]
    public void On_the_grid_and_the_leaderboard_back_leads_to_the_selection_screen(string scene)
    {
        using var game = new ScenesHost("US");
        game.Load(scene);
        game.Seconds(0.5f);

        game.Host.PressKey(KeyInput.Back);
        game.Seconds(0.5f);

        Assert.Equal(ConstDef.SCENE_SELECT_EN, game.Scene);
    }

    [Fact]
    public void On_the_consent_dialog_back_declines_as_its_button_would()
    {
        using ScenesHost game = new ScenesHost().Launch();
        game.Seconds(1f);
        Assert.True(game.IsOpen(WelcomeSceneController.PrivacyDialogName));

        game.Host.PressKey(KeyInput.Back);
        game.Seconds(1f);

        // The whole list is compared, so a second call, or any other call made since launch, would
        // fail the test too.
        Assert.Equal(["platformHandle(zivu,no)"], game.Calls);
    }

    [Fact]
    public void On_the_selection_screen_back_closes_the_settings_panel_first_then_asks_to_quit_and_quits_only_on_yes()
    {
        using var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_SELECT_EN);
        game.Click(SettingsPanel.GearName);
        game.Seconds(1f);
        Assert.True(game.IsOpen(SettingPageFunc.PanelName));

        game.Host.PressKey(KeyInput.Back);
        game.Seconds(1f);
        Assert.False(game.IsOpen(SettingPageFunc.PanelName));
        // One press may do only one thing: the key that closes the settings must not also reach
        // the screen beneath and raise the quit question.
        Assert.False(QuitConfirm.IsOpen(game.Runtime));

        game.Host.PressKey(KeyInput.Back);
        game.Seconds(1f);
        Assert.True(game.IsOpen(QuitConfirm.PanelName));
        // back again is "keep playing"
        game.Host.PressKey(KeyInput.Back);
        game.Seconds(1f);
        Assert.False(game.IsOpen(QuitConfirm.PanelName));
        // Still empty after the question was opened and dismissed, so neither step may ask the
        // platform to quit.
        Assert.Empty(game.Calls);

        game.Host.PressKey(KeyInput.Back);
        game.Seconds(1f);
        game.Click(QuitConfirm.QuitName, under: QuitConfirm.PanelName);
        Assert.Equal(["exitGame()"], game.Calls);
        // Quitting shows up only as a recorded call; the scene stays loaded, so yes must not
        // navigate anywhere.
        Assert.Equal(ConstDef.SCENE_SELECT_EN, game.Scene);
    }

    [Theory]
    [InlineData(true, "退出游戏？")]
    [InlineData(false, "Quit FruitRails?")]
    public void The_quit_question_speaks_the_editions_language(bool mainland, string title)
    {
        using var game = new ScenesHost(mainland ? "CN" : "US");
        game.Load(mainland ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);
        game.Host.PressKey(KeyInput.Back);
        game.Seconds(1f);

        // A missing panel, title or text component ends in a null reference here, which fails the
        // test before the wording is compared.
        Engine.UI.Text shown = game.Runtime.Find(QuitConfirm.PanelName)!.Transform.Find("title")!.GameObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal(title, shown.Value);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose of it. Loading alone does not put the
    /// level into EPlaying, hence the bounded wait with its own failure message.
    /// </summary>
    internal static ScenesHost Playing()
    {
        var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_MAIN_EN);
        Assert.True(game.Host.Until(() => Level(game).mGameState == MainController.EPlayState.EPlaying, 600), "the level never started");
        return game;
    }

    /// <summary>
    /// Looks the controller up afresh on each call, so the result belongs to the scene loaded now
    /// and the wait in Playing can poll it.
    /// </summary>
    internal static MainController Level(ScenesHost game) => game.Runtime.Find("GameController")!.GetComponent<MainController>()!;
}
