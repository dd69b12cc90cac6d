/*
 * Operates the options page through its own buttons and the pointer, then compares the stored
 * option with the text on the page. PageScene shows the page as a scene of its own, while the last
 * test opens it over a level whose time is stopped. Controls are addressed by object path below
 * the page's panel: Row finds one, Click presses it and steps a frame, and Shown reads its text.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Input;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Options;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Play;
using Xunit;

namespace FruitRails.Game.Tests.Options;

/// <summary>The "Options" page: each control changes its option and shows it; it opens over a paused level and leaves time alone.</summary>
public class OptionsPageTests
{
    private static HeadlessHost PageScene()
    {
        var host = new HeadlessHost(OptionsPage.Register);
        host.LoadScene(OptionsPage.SceneName);
        // Lets the page settle before a test uses it; the drag test takes its pointer positions
        // from where the rows stand.
        host.Step(60);
        return host;
    }

    /// <summary>
    /// Throws with the path instead of returning null, so a renamed or missing row is named in the
    /// failure.
    /// </summary>
    private static Transform Row(HeadlessHost host, string path) =>
        host.Require(OptionsPage.CanvasName).Transform.Find(OptionsPage.PanelName + "/" + path)
            ?? throw new InvalidOperationException("no " + path);

    private static void Click(HeadlessHost host, string path)
    {
        Row(host, path).GameObject.GetComponent<Button>()!.Click();
        // One frame passes before the caller reads anything, which gives the page time to update
        // its text.
        host.Step();
    }

    private static string Shown(HeadlessHost host, string path) => Row(host, path).GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Each row runs on a fresh host, so its values count from the defaults: minus takes a volume
    /// from 100 to 90, and step_3 sets it to 30 directly.
    /// </summary>
    public static TheoryData<string, string, string, string> Controls => new()
    {
        // control, what then reads from the store, and what the page says (the path of the text, and the text)
        { "music_volume/minus", "music 90", "music_volume/value", "90 %" },
        { "music_volume/step_3", "music 30", "music_volume/value", "30 %" },
        { "effects_volume/step_4", "effects 40", "effects_volume/value", "40 %" },
        { "effects_volume/minus", "effects 90", "effects_volume/value", "90 %" },
        { "game_speed/choice_85", "speed 85", "game_speed/choice_85/caption", "85 %" },
        { "game_speed/choice_70", "speed 70", "game_speed/choice_70/caption", "70 %" },
        { "aim_line/switch", "aim True", "aim_line/state", "On" },
        { "reduced_motion/switch", "motion True", "reduced_motion/state", "On" },
        { "text_size/choice_large", "large True", "text_size/choice_large/caption", "Large" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_changes_its_option_and_the_page_shows_it(string control, string stored, string label, string shows)
    {
        using HeadlessHost host = PageScene();
        Click(host, control);

        GameOptions o = GameOptions.Of(host.Runtime);
        // The first word selects the option to read and the second is the value expected, so
        // "music 90" compares MusicVolume with "90".
        string[] read = stored.Split(' ');
        // Values are compared as text, so a switch reads "True" or "False". The last arm takes
        // "large" and any other word, so a row for a new option needs an arm of its own above it.
        string actual = read[0] switch
        {
            "music" => o.MusicVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "effects" => o.EffectsVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "speed" => o.GameSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "aim" => o.AimLine.ToString(),
            "motion" => o.ReducedMotion.ToString(),
            _ => o.LargeText.ToString(),
        };
        Assert.Equal(read[1], actual);
        Assert.Equal(shows, Shown(host, label));
    }

    [Fact]
    public void A_switch_says_off_again_and_dragging_along_the_steps_follows_the_pointer()
    {
        using HeadlessHost host = PageScene();
        Click(host, "aim_line/switch");
        // The second click on the same switch has to undo the first, in the store and in the text.
        Click(host, "aim_line/switch");
        Assert.False(GameOptions.Of(host.Runtime).AimLine);
        Assert.Equal("Off", Shown(host, "aim_line/state"));

        Vector2 from = Flat(Row(host, "music_volume/step_2").Position);
        Vector2 to = Flat(Row(host, "music_volume/step_7").Position);
        // The press alone already sets 20, before any release. The pointer then moves with the
        // button held, and 70 shows that the value follows the drag.
        host.Press(host.Runtime.Camera.WorldToScreen(from));
        host.Step();
        Assert.Equal(20, GameOptions.Of(host.Runtime).MusicVolume);
        host.Runtime.Pointer.Move(host.Runtime.Camera.WorldToScreen(to));
        host.Step();
        host.Release(host.Runtime.Camera.WorldToScreen(to));
        host.Step();
        Assert.Equal(70, GameOptions.Of(host.Runtime).MusicVolume);
        Assert.Equal("70 %", Shown(host, "music_volume/value"));
    }

    [Fact]
    public void Opened_over_a_paused_level_the_page_leaves_the_pause_and_the_settings_panel_as_they_are()
    {
        using PlayHost play = HudDisplayTests.Level();
        play.Host.Require("setting_btn").GetComponent<Button>()!.Click();
        // The level is not paused at once after the click, so the test waits until time really
        // stands still.
        Assert.True(play.Host.Until(() => play.Runtime.Time.TimeScale == 0f, 180));

        play.Host.Require(OptionsPage.ButtonName).GetComponent<Button>()!.Click();
        // The time scale is 0 during these steps, so the card can reach its place only if the page
        // moves independently of the level's time.
        play.Step(60);
        Assert.True(OptionsPage.IsOpen(play.Runtime));
        Assert.Equal(0f, Row(play.Host, "card").Position.Y, 3);
        // Both the page and the settings panel are open now; this one press may close only the
        // page on top.
        play.Host.PressKey(KeyInput.Back);
        play.Step(40);

        Assert.False(OptionsPage.IsOpen(play.Runtime));
        Assert.Equal(0f, play.Runtime.Time.TimeScale);
        // the settings panel is still up: its own Escape closes it now
        Assert.Equal(0f, play.Host.Require("setting_Panel_en").Transform.Position.Y, 3);
    }

    /// <summary>
    /// Drops the depth, since the camera's conversion to screen points is used here with flat
    /// positions.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
