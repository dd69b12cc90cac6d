/*
 * Covers the pass page's stars and texts, the opening and closing of floating panels, the button
 * squeeze and the canvas scaling. Most tests start a level through HudDisplayTests.Level, call
 * AnimationOperator or the canvas, let seconds pass and read the transforms. The host's seconds go
 * on at time scale 0, which is how the tests tell animations that ignore the time scale from play
 * that obeys it. PassPage opens the pass page for tests that need it fully shown.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Tests.Play;
using Xunit;

namespace FruitRails.Game.Tests.Hud;

/// <summary>Stars of the pass page, the floating panels' animations, and what time scale 0 stops.</summary>
public class HudPanelTests
{
    /// <summary>
    /// One star needs got &gt;= goal and all three need got &gt;= 2 x goal: with a goal of 100, 199
    /// still gives one and 200 gives three. A goal of 0 has to be ruled out first, since 300 would
    /// pass both comparisons.
    /// </summary>
    [Theory]
    [InlineData(99, 100, 0)]
    [InlineData(100, 100, 1)]
    [InlineData(199, 100, 1)]
    [InlineData(200, 100, 3)]     // twice the goal: all three (the page has no two-star display)
    [InlineData(250, 100, 3)]
    [InlineData(300, 0, 0)]       // no goal: no stars
    public void Stars_light_at_the_goal_and_at_twice_the_goal(int got, int goal, int stars)
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        // The stars are children of the pass page, so the page has to be open before they are lit.
        PassPage(play, out GameObject page);

        play.Runtime.Find("Canvas")!.GetComponent<CanvasUtility>()!.lightUpStars(got, goal);
        play.Seconds(1.4f);

        GameObject[] lit = [.. Enumerable.Range(1, 3).Select(i => page.Transform.Find("star_" + i)!.GameObject).Where(s => s.ActiveSelf)];
        Assert.Equal(stars, lit.Length);
        Assert.All(lit, s => Assert.Equal(1.5f, s.Transform.LocalScale.X, 3));
        // the stars end by freezing the game; without a star time keeps running
        Assert.Equal(stars > 0 ? 0f : 1f, play.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_panel_opens_and_closes_while_time_stands_still_and_time_scale_0_stops_the_level()
    {
        using PlayHost play = HudDisplayTests.Level(timeLeft: 30, rail: false);
        Transform gun = play.Host.Require(ConstDef.NAME_GB_GUN).Transform;
        // An endless turn gives the gun a motion that is sure to be running, so an unchanged angle
        // later can only come from the stopped time.
        gun.DORotate(360f, 4f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
        play.Seconds(0.5f);
        AnimationOperator.stopTime();
        // Angle and clock are read after the stop, so no last bit of movement falls between the
        // reading and the comparison.
        float angle = gun.Angle;
        string clock = HudDisplayTests.TextOf(play, "bt_time_left", "time");
        bool opened = false;

        AnimationOperator.showFloatingPanel("PanelCanvas", ConstDef.UI_FAIL_PAGE, HudSceneParts.BackdropName,
            AnimationOperator.AnimMode.EMoveVertical, () => opened = true);
        play.Seconds(1f);

        Transform panel = play.Runtime.Find(ConstDef.UI_FAIL_PAGE)!.Transform;
        Assert.True(opened);
        Assert.Equal(0f, panel.Position.Y, 3);
        Assert.True(play.Runtime.Find(HudSceneParts.BackdropName)!.ActiveSelf);
        // frozen: the gun's motion and the clock stand still behind the panel
        Assert.Equal(angle, gun.Angle, 3);
        Assert.Equal(clock, HudDisplayTests.TextOf(play, "bt_time_left", "time"));

        bool closed = false;
        AnimationOperator.closeFloatingPanel("PanelCanvas", ConstDef.UI_FAIL_PAGE, HudSceneParts.BackdropName, 0, () => closed = true);
        // Closing sets time running and hides the backdrop at once, before any frame has passed.
        // The callback and the panel's return to ClosedY come only when the closing animation
        // ends.
        Assert.Equal(1f, play.Runtime.Time.TimeScale);
        Assert.Null(play.Runtime.Find(HudSceneParts.BackdropName));
        play.Seconds(0.6f);
        Assert.True(closed);
        Assert.Equal(AnimationOperator.ClosedY, panel.Position.Y, 3);
        Assert.NotEqual(angle, gun.Angle);
    }

    [Fact]
    public void The_spinning_pass_page_grows_from_nothing_to_full_size_in_a_second()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        bool opened = false;
        AnimationOperator.showFloatingPanel("PanelCanvas", ConstDef.UI_PASS_PAGE, HudSceneParts.BackdropName,
            AnimationOperator.AnimMode.ERotate, () => opened = true);
        Transform page = play.Runtime.Find(ConstDef.UI_PASS_PAGE)!.Transform;
        // The page is already at scale 0 when the call returns, so it cannot flash at full size
        // for a frame.
        Assert.Equal(0f, page.LocalScale.X);

        play.Seconds(1.05f);

        Assert.True(opened);
        Assert.Equal(1f, page.LocalScale.X, 3);
        Assert.Equal(0f, page.Position.Y, 3);
    }

    [Fact]
    public void An_unknown_mode_shows_the_panel_unanimated_and_closing_an_inactive_panel_only_hides_the_backdrop()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        bool called = false;

        // The panel becomes active but stays at ClosedY, and the callback is not called. Code that
        // carries on from the callback would not do so for such a mode.
        AnimationOperator.showFloatingPanel("PanelCanvas", HudSceneParts.NetworkPanelName, HudSceneParts.BackdropName, (AnimationOperator.AnimMode)0, () => called = true);
        play.Seconds(1f);
        Transform panel = play.Runtime.Find(HudSceneParts.NetworkPanelName)!.Transform;
        Assert.Equal(AnimationOperator.ClosedY, panel.Position.Y, 3);
        Assert.False(called);

        // Stopped by hand, so that the return to 1 can only come from the close call. The pass
        // page was not opened in this test, so it is the inactive panel: the returned sequence is
        // empty, with duration 0, and the callback stays silent.
        play.Runtime.Time.TimeScale = 0f;
        Sequence s = AnimationOperator.closeFloatingPanel("PanelCanvas", ConstDef.UI_PASS_PAGE, HudSceneParts.BackdropName, 0, () => called = true);
        play.Seconds(1f);
        Assert.Equal(1f, play.Runtime.Time.TimeScale);
        Assert.Null(play.Runtime.Find(HudSceneParts.BackdropName));
        Assert.False(called);
        Assert.Equal(0f, s.Duration);
    }

    [Fact]
    public void The_pressed_button_squeezes_for_0_43_s_then_acts_even_while_time_is_stopped()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        PassPage(play, out GameObject page);
        // Time is stopped only after the page has opened. The two readings fall at 0.2 s, in
        // mid-squeeze, and at 0.5 s, just past the end at 0.43 s, when the button must be back at
        // full scale.
        play.Runtime.Time.TimeScale = 0f;
        GameObject button = page.Transform.Find("next_level")!.GameObject;
        bool acted = false;

        AnimationOperator.animateButton(button, () => acted = true);
        play.Seconds(0.2f);
        Assert.False(acted);
        Assert.True(button.Transform.LocalScale.X < 1f);
        play.Seconds(0.3f);

        Assert.True(acted);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_pass_page_shows_the_score_and_the_hit_ratio_with_its_slogan()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        // The results are set before the page opens, so they are there when its texts are filled
        // in. The ratio is hits over all shots: 7 / (7 + 1) = 0.875, shown as 87.50%.
        play.Controller.mGotScore = 250f;
        play.Controller.setSuccCount(7f);
        play.Controller.setFailCount(1f);

        PassPage(play, out GameObject page);

        Assert.Equal("Score 250", page.Transform.Find("score")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("Hit ratio 87.50%", page.Transform.Find("hit_ratio")!.GameObject.GetComponent<Text>()!.Value);
        Image slogan = page.Transform.Find("slogan")!.GameObject.GetComponent<Image>()!;
        Assert.Same(play.Runtime.Resources.LoadSprite("Sprites/UI/slogan_4"), slogan.Sprite);
    }

    /// <summary>
    /// Width over height decides: 2400 / 1080 is about 2.22 and follows the height, while 1920 /
    /// 1080, about 1.78, and 1280 / 1024 = 1.25 follow the width.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1f)]   // relatively wider than the design: follow the height
    [InlineData(1920, 1080, 0f)]
    [InlineData(1280, 1024, 0f)]
    public void The_interface_follows_the_height_only_on_screens_wider_than_the_design(int width, int height, float match)
    {
        using var host = new FruitRails.Engine.Hosting.HeadlessHost(options: new() { ScreenSize = new Vector2(width, height) });
        GameObject go = host.Runtime.CreateObject("Canvas");
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        // Starts at a value that no row expects, so the test passes only if the tool really sets
        // the match.
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<CanvasScalerTool>();

        host.Step();

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// Waits 1.05 s because the spin takes a second, so callers get a page at full size and in
    /// place. The page is an out value and is valid only while the host lives.
    /// </summary>
    private static void PassPage(PlayHost play, out GameObject page)
    {
        AnimationOperator.showFloatingPanel("PanelCanvas", ConstDef.UI_PASS_PAGE, HudSceneParts.BackdropName, AnimationOperator.AnimMode.ERotate, null);
        play.Seconds(1.05f);
        page = play.Runtime.Find(ConstDef.UI_PASS_PAGE)!;
    }
}
