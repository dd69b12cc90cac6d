/*
 * Opens and closes the settings panel by clicking its buttons, lets game time pass, then checks
 * the time scale, the music and the play state. Most level tests start from Playing, which returns
 * a host whose level is already running; the others build their own host because they need an
 * earlier state, a stored preference or a certain edition. The edition flags are static fields of
 * ConstDef, so they are set before the scene is loaded. Level and Audio read the controller and
 * the music player from the scene's GameController object.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using Xunit;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>The settings panel over a level: pause and resume, the switches, the way back and the platform's buttons.</summary>
public class SettingsPanelTests
{
    [Fact]
    public void Opening_pauses_the_level_once_in_place_and_closing_restores_time_music_and_play()
    {
        using ScenesHost game = Playing();
        game.Click(SettingsPanel.GearName);
        game.Seconds(0.3f);
        // Time still runs 0.3 seconds after the click and has stopped by 1.1 seconds, so the pause
        // belongs to the end of the slide and not to the click.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        game.Seconds(0.8f);

        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.False(Audio(game).mBgmPlayer!.IsPlaying);
        Assert.Equal(MainController.EPlayState.EPause, Level(game).mGameState);

        game.Click(SettingsPanel.CloseName);
        game.Seconds(0.8f);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.True(Audio(game).mBgmPlayer!.IsPlaying);
        Assert.Equal(MainController.EPlayState.EPlaying, Level(game).mGameState);
        Assert.False(game.IsOpen(SettingPageFunc.PanelName));
    }

    [Fact]
    public void Closing_while_it_slides_in_leaves_the_level_running()
    {
        using ScenesHost game = Playing();

        // Closes after 0.2 seconds, before the pause is due. The 1.5 seconds that follow go past
        // the 1.1 seconds an undisturbed opening is given above, so a pause left pending would
        // show up.
        game.Click(SettingsPanel.GearName);
        game.Seconds(0.2f);
        game.Click(SettingsPanel.CloseName);
        game.Seconds(1.5f);

        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(MainController.EPlayState.EPlaying, Level(game).mGameState);
        Assert.True(Audio(game).mBgmPlayer!.IsPlaying);
    }

    [Fact]
    public void Over_the_fail_page_it_neither_brings_the_level_back_nor_undoes_the_pages_time_stop()
    {
        using ScenesHost game = Playing();
        // The fail page stops time by itself. The panel must therefore leave both the zero time
        // scale and the EStop state as it found them, or closing it would set a failed level going
        // again behind the page.
        Level(game).failLevel();
        game.Seconds(1.2f);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        // the gear sits under the page's backdrop: open and close as a binding in the scene would
        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);
        Assert.True(game.IsOpen(SettingPageFunc.PanelName));
        game.Click(SettingsPanel.CloseName);
        game.Seconds(1.2f);

        Assert.False(game.IsOpen(SettingPageFunc.PanelName));
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Equal(MainController.EPlayState.EStop, Level(game).mGameState);
        Assert.True(game.IsOpen(ConstDef.UI_FAIL_PAGE));
    }

    [Fact]
    public void Over_the_goal_tip_the_level_is_not_started_early()
    {
        // Playing would wait until the level runs, which is too late here: after two frames the
        // state is still ENone and the goal tip is up.
        using var game = new ScenesHost();
        game.Load(ConstDef.SCENE_MAIN_EN);
        game.Host.Step(2);
        Assert.Equal(MainController.EPlayState.ENone, Level(game).mGameState);

        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);
        Assert.Equal(MainController.EPlayState.ENone, Level(game).mGameState);
        game.Click(SettingsPanel.CloseName);
        game.Seconds(0.3f);

        // Checked shortly after the close: the panel may resume just a level that it paused, and
        // this one had not begun.
        Assert.NotEqual(MainController.EPlayState.EPlaying, Level(game).mGameState);
        Assert.True(game.Until(() => Level(game).mGameState == MainController.EPlayState.EPlaying, 5), "the level starts once its tip is over");
    }

    [Fact]
    public void The_way_back_leads_to_the_level_grid_with_time_running()
    {
        using ScenesHost game = Playing();
        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);

        // Clicked while the panel holds the time scale at 0, so leaving has to set it back to 1 or
        // the level grid would load with time stopped.
        game.Click(PlaySceneMenus.ReturnName);
        game.Seconds(1f);

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, game.Scene);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Theory]
    // mainland, platform → logout shown, exit shown
    [InlineData(true, PhonePlatform.EYingYongBao, true, false)]
    [InlineData(true, PhonePlatform.EZivu, false, true)]
    [InlineData(true, PhonePlatform.EBaidu, false, false)]
    [InlineData(false, PhonePlatform.EYingYongBao, false, false)]
    [InlineData(false, PhonePlatform.EAmazon, false, false)]
    public void The_logout_and_exit_buttons_show_by_edition_and_platform(bool mainland, PhonePlatform platform, bool logout, bool exit)
    {
        using var game = new ScenesHost(platform: platform);
        (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_) = (mainland, !mainland, !mainland);
        // The platform and the flags must be in place before this load. In the mainland rows
        // EYingYongBao shows logout, EZivu shows exit and EBaidu neither; with mainland off,
        // EYingYongBao loses its logout button too.
        game.Load(mainland ? ConstDef.SCENE_SELECT_ZH : ConstDef.SCENE_SELECT_EN);
        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);

        // Find sees active objects only, so a button that is hidden and one that is absent both
        // count as not shown.
        Assert.Equal(logout, game.Runtime.Find("logout_btn") is not null);
        Assert.Equal(exit, game.Runtime.Find("exit_game") is not null);
    }

    [Fact]
    public void The_exit_button_asks_the_host_to_exit()
    {
        using var game = new ScenesHost();
        // The host's default platform, EZivu, is the one that shows the exit button in the
        // mainland edition.
        ConstDef._VERSION_MAINLAND_ = true;
        game.Load(ConstDef.SCENE_SELECT_ZH);
        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);

        game.Click("exit_game");

        // Compares the whole list of calls, so an extra call to the host would fail as well.
        Assert.Equal(["exitGame()"], game.Calls);
    }

    [Fact]
    public void A_stored_music_off_starts_the_switch_off_and_the_level_plays_without_music()
    {
        using var game = new ScenesHost();
        // Stored before the scene loads, so the switch and the music start from it; 0 means off.
        game.Runtime.Preferences.SetInt(ConstDef.SWITCH_BGM, 0);

        game.Load(ConstDef.SCENE_MAIN_EN);
        Assert.True(game.Host.Until(() => Level(game).mGameState == MainController.EPlayState.EPlaying, 600));
        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);

        Assert.False(game.Runtime.FindIncludingInactive(ToggleListener.MusicItem)!.GetComponent<Toggle>()!.IsOn);
        // No value is stored for sound effects, and the switch starts on: a missing key counts as
        // on.
        Assert.True(game.Runtime.FindIncludingInactive(ToggleListener.SoundEffectItem)!.GetComponent<Toggle>()!.IsOn);
        Assert.False(Audio(game).mBgmPlayer!.IsPlaying);
        // Nobody clicked the switch, so this line shows that its listener also runs when the
        // stored value is applied.
        Assert.Contains(game.Log, l => l.Contains("ToggleOnValueChanged, isOn: False", StringComparison.Ordinal));
    }

    [Fact]
    public void The_switches_store_their_keys_and_one_of_another_name_stores_nothing()
    {
        using ScenesHost game = Playing();
        game.Click(SettingsPanel.GearName);
        game.Seconds(1.2f);
        // Adds a switch with the same listener but a name that it does not know, and steps a frame
        // before using it.
        GameObject other = game.Runtime.CreateObject("other_item", game.Runtime.Find(SettingPageFunc.PanelName)!.Transform);
        Toggle odd = other.AddComponent<Toggle>();
        other.AddComponent<ToggleListener>();
        game.Host.Step();

        odd.IsOn = false;
        Assert.False(game.Runtime.Preferences.HasKey(ConstDef.SWITCH_BGM));
        Assert.False(game.Runtime.Preferences.HasKey(ConstDef.SWITCH_SOUND_EFFECT));
        game.Click(ToggleListener.SoundEffectItem);
        game.Click(ToggleListener.MusicItem);

        // The fallback of 1 is the opposite of the expected 0, so a key that was never written
        // fails here; the check after the next click turns this round.
        Assert.Equal(0, game.Runtime.Preferences.GetInt(ConstDef.SWITCH_SOUND_EFFECT, 1));
        Assert.Equal(0, game.Runtime.Preferences.GetInt(ConstDef.SWITCH_BGM, 1));
        Assert.False(Audio(game).mBgmPlayer!.IsPlaying);
        game.Click(ToggleListener.MusicItem);
        Assert.Equal(1, game.Runtime.Preferences.GetInt(ConstDef.SWITCH_BGM, 0));
        // switched on while paused, the music plays; the close then has nothing of its own to resume
        game.Click(SettingsPanel.CloseName);
        game.Seconds(0.8f);
        Assert.True(Audio(game).mBgmPlayer!.IsPlaying);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which also deletes its temporary
    /// level folder.
    /// </summary>
    private static ScenesHost Playing()
    {
        var game = new ScenesHost();
        game.Load(ConstDef.SCENE_MAIN_EN);
        Assert.True(game.Host.Until(() => Level(game).mGameState == MainController.EPlayState.EPlaying, 600), "the level never started");
        return game;
    }

    /// <summary>
    /// Looks the object up at each call, so it follows scene changes, but it fails in a scene
    /// without an active GameController.
    /// </summary>
    private static MainController Level(ScenesHost game) => game.Runtime.Find("GameController")!.GetComponent<MainController>()!;

    private static AudioUtility Audio(ScenesHost game) => game.Runtime.Find("GameController")!.GetComponent<AudioUtility>()!;
}
