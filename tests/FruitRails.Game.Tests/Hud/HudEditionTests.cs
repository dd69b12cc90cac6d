/*
 * Checks which words the canvas and the goal banner choose for each edition, and then how a banner
 * restarts and how links in rich text react to clicks. The edition belongs to the runtime, so the
 * flags are set once a host exists, or in the host's part callback when the first captions must
 * already be right. The canvas picks its wording when it is told of a level, so a flag has to be
 * set before that call. Hosts and label reading come from HudDisplayTests.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Tests.Play;
using Xunit;

namespace FruitRails.Game.Tests.Hud;

/// <summary>The HUD's texts in each edition, and links in rich text.</summary>
public class HudEditionTests
{
    /// <summary>
    /// A score goal above 0 wins over a hit goal: 300 with 8 reads as a score, and only 0 with 8
    /// falls through to the hits.
    /// </summary>
    [Theory]
    // mainland, level, goal score, goal hits → level caption, goal caption
    [InlineData(false, 3, 0, 8, "LEVEL 3", "8 Continuous Hits")]
    [InlineData(false, 3, 300, 8, "LEVEL 3", "Get 300 Score")]
    [InlineData(true, 3, 0, 8, "第 3 关", "连击8次")]
    [InlineData(true, 12, 300, -1, "第 12 关", "得300分")]
    public void Level_and_goal_captions_follow_the_edition(bool mainland, int level, int goalScore, int goalHits, string caption, string goal)
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        CanvasUtility hud = play.Runtime.Find("Canvas")!.GetComponent<CanvasUtility>()!;
        ConstDef._VERSION_MAINLAND_ = mainland;

        hud.onLevelChanged(level, goalScore, goalHits);

        Assert.Equal(caption, HudDisplayTests.TextOf(play, "bt_goal", "card/level"));
        Assert.Equal(goal, HudDisplayTests.TextOf(play, "bt_goal", "card/goal"));
    }

    [Theory]
    [InlineData(false, "LEVEL 1", "Get 300 Score")]
    [InlineData(true, "第 1 关", "得300分")]
    public void While_the_goal_banner_is_up_the_HUD_already_shows_the_level_in_the_editions_language(bool mainland, string caption, string goal)
    {
        // HudDisplayTests.Level would play on past the banner, so this test builds its own level
        // and host and stops while the banner is up.
        ConfigOperator.LevelInfoDes level = PlayHost.LineLevel(goalScore: 300, bullets: 12, timeLeft: 45);
        level.mGunInfo = new ConfigOperator.GunInfo { mPositionInfo = "0_-4", mMotionType = ConfigOperator.EGunMotionType.EAutoShot };
        // the edition is the runtime's, set before the play scene starts
        using var play = new PlayHost(FruitRails.Testing.Fixtures.LevelFixtures.List(level), part: scene => GameEdition.Of(scene.Runtime).Mainland = mainland);
        play.Seconds(0.6f);

        // Guards the test itself: if play had already begun, the checks below would say nothing
        // about the banner phase. They expect the level's starting values, with the full 45 s on
        // the clock.
        Assert.NotEqual(FruitRails.Game.Play.MainController.EPlayState.EPlaying, play.Controller.mGameState);
        Assert.Equal(caption, HudDisplayTests.TextOf(play, "bt_goal", "card/level"));
        Assert.Equal(goal, HudDisplayTests.TextOf(play, "bt_goal", "card/goal"));
        Assert.Equal("12", HudDisplayTests.TextOf(play, "Canvas", "bt_bullet/count"));
        Assert.Equal("0", HudDisplayTests.TextOf(play, "Canvas", "bt_right_up/score"));
        Assert.Equal("00 : 45", HudDisplayTests.TextOf(play, "Canvas", "bt_time_left/time"));
    }

    [Fact]
    public void With_no_edition_flag_the_captions_stay_as_they_were()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        CanvasUtility hud = play.Runtime.Find("Canvas")!.GetComponent<CanvasUtility>()!;
        // With no edition matching, onLevelChanged writes neither caption. The labels therefore
        // keep what the level's own start gave them, level 1 and the default goal of 100, and not
        // 7 and 500.
        ConstDef._VERSION_US_ = false;
        ConstDef._VERSION_HK_ = false;

        hud.onLevelChanged(7, 500, -1);

        Assert.Equal("LEVEL 1", HudDisplayTests.TextOf(play, "bt_goal", "card/level"));
        Assert.Equal("Get 100 Score", HudDisplayTests.TextOf(play, "bt_goal", "card/goal"));
    }

    /// <summary>
    /// The goal arrives already worded, and the banner only wraps it: two exclamation marks in both
    /// editions, and a prefix in the mainland one.
    /// </summary>
    [Theory]
    [InlineData(false, "Get 200 Score", "Get 200 Score!!")]
    [InlineData(true, "得200分", "目标: 得200分!!")]
    public void The_goal_banner_reads_the_goal_with_two_exclamation_marks(bool mainland, string goal, string banner)
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        CanvasTipTool tip = play.Runtime.Find("Canvas_Tip")!.GetComponent<CanvasTipTool>()!;
        ConstDef._VERSION_MAINLAND_ = mainland;
        tip.showTip(goal);
        Assert.Equal(banner, tip.mText!.Value);
    }

    /// <summary>
    /// A banner reports completion between 2 and 2.6 s after it starts. The second starts at 1.5 s,
    /// so at 3.5 s the first would long have reported had it not been cancelled, yet the count is
    /// still 0. At 4.1 s the second has reported, once.
    /// </summary>
    [Fact]
    public void A_second_banner_restarts_it_and_the_level_hears_of_it_once()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        CanvasTipTool tip = play.Runtime.Find("Canvas_Tip")!.GetComponent<CanvasTipTool>()!;
        int completed = 0;
        tip.mListener = new CountingListener(() => completed++);

        tip.showTip("Get 100 Score");
        play.Seconds(1.5f);
        tip.showTip("Get 100 Score");
        play.Seconds(2f);
        Assert.Equal(0, completed);
        play.Seconds(0.6f);

        Assert.Equal(1, completed);
        Assert.True(tip.mPanel!.Transform.Position.Y > 8f, "the banner left upward");
    }

    [Fact]
    public void A_click_on_a_link_opens_its_address_and_a_click_beside_it_opens_nothing()
    {
        using PlayHost play = HudDisplayTests.Level(rail: false);
        GameObject canvas = play.Runtime.Find("Canvas")!;
        GameObject go = play.Runtime.CreateObject("privacy_text", canvas.Transform);
        go.Transform.Position = new Vector3(0f, 0f, 0f);
        go.AddComponent<UIRect>().Size = new Vector2(10f, 1f);
        Text text = go.AddComponent<Text>();
        text.Value = "Read our <link=https://example.org/terms>terms</link> and <link=https://example.org/privacy>privacy policy</link>.";
        text.Alignment = TextAlignment.MiddleLeft;
        LinkHandler links = go.AddComponent<LinkHandler>();
        links.mLinkText = text;
        // Gives the new text and link handler a frame before the layout is measured and clicked.
        play.Step();
        Vector2 privacy = CentreOf(text, "https://example.org/privacy");

        play.Host.Click(play.Runtime.Camera.WorldToScreen(privacy));
        // The rect is 10 by 1 around the origin, so it reaches x = 5 and y = 0.5. This point lies
        // just inside its upper right corner, beyond the left-aligned text, and so tests a click
        // on the text's box that meets no link.
        play.Host.Click(play.Runtime.Camera.WorldToScreen(new Vector2(4.9f, 0.45f)));

        Assert.Equal(["https://example.org/privacy"], play.Runtime.Service(() => new UrlOpener()).Opened);
    }

    /// <summary>
    /// A span knows its run by index, and the run carries the link id. The middle of the span's box
    /// is in the text's local space, so it is transformed to world space for the click. First
    /// throws when no span has the link, and takes the first piece if the link is split over
    /// several.
    /// </summary>
    private static Vector2 CentreOf(Text text, string link)
    {
        TextLayout layout = text.Layout();
        TextSpanLayout span = layout.Spans.First(s => layout.Runs[s.RunIndex].LinkId == link);
        Vector3 world = text.Transform.TransformPoint(new Vector3((span.Min + span.Max) / 2f, 0f));
        return new Vector2(world.X, world.Y);
    }

    private sealed class CountingListener(Action completed) : AnimationListener
    {
        public void OnAnimationCompleted() => completed();
    }
}
