/*
 * Plays one-level games headlessly and checks what the HUD's canvas shows. Level builds a host and
 * brings it into play, TextOf reads a label by box name and child path, and the tests then click,
 * hit fruit, let seconds pass or call the canvas component directly. Every test makes and disposes
 * its own host, so no state passes between them. The edition and panel tests borrow Level and
 * TextOf as well.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Hud;

/// <summary>What the HUD shows as a level is played: bullets, chain, score, clock, and the goal-reached badge.</summary>
public class HudDisplayTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. With rail set to false the level gets
    /// no line rail from here, which suits tests that feed values straight to the HUD.
    /// </summary>
    internal static PlayHost Level(int goalScore = 100, int goalHits = -1, int bullets = 20, int timeLeft = 0, bool rail = true)
    {
        LevelInfoDes level = PlayHost.LineLevel(goalScore: goalScore, goalHits: goalHits, bullets: bullets, timeLeft: timeLeft);
        // the gun points left, away from the rail, so its shots only miss
        level.mGunInfo = new GunInfo { mPositionInfo = "0_-4", mRotationInfo = "90", mMotionType = EGunMotionType.EAutoShot };
        if (rail)
        {
            PlayHost.LineRail(level, speed: 2f, ctrlCount: 1, fragmentLength: 6);
        }
        var play = new PlayHost(LevelFixtures.List(level));
        play.Playing();
        return play;
    }

    /// <summary>
    /// The box is looked up by name in the whole runtime, the child by a slash-separated path below
    /// it. A missing box, child or Text ends in a null reference exception rather than a failed
    /// assertion.
    /// </summary>
    internal static string TextOf(PlayHost play, string box, string child) =>
        play.Runtime.Find(box)!.Transform.Find(child)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Shots_hits_the_score_and_the_clock_show_as_they_happen()
    {
        using PlayHost play = Level(timeLeft: 30);
        Assert.Equal("00 : 30", TextOf(play, "bt_time_left", "time"));
        play.Seconds(1f);
        Assert.Equal("00 : 29", TextOf(play, "bt_time_left", "time"));
        Assert.Equal("20", TextOf(play, "bt_bullet", "count"));
        Assert.Equal("LEVEL 1", TextOf(play, "bt_goal", "card/level"));
        Assert.Equal("Get 100 Score", TextOf(play, "bt_goal", "card/goal"));

        // Click takes screen coordinates, so the world point goes through the camera first. One
        // click costs one bullet: 20 becomes 19.
        play.Host.Click(play.Runtime.Camera.WorldToScreen(new Vector2(-8f, 2f)));
        Assert.Equal("19", TextOf(play, "bt_bullet", "count"));

        // Two fruits must be out because two hits follow, each on the first fruit of a freshly
        // read list. The 600 bounds the wait, so a rail that brings no fruit fails here instead of
        // hanging.
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 2, 600));
        play.Hit(play.Fruits(0)[0]);
        play.Hit(play.Fruits(0)[0]);
        play.Step();
        Assert.Equal("2", TextOf(play, "bt_hits", "count"));
        // the score catches up when the flying fruits land, 1.4 s after the hits
        Assert.Equal("0", TextOf(play, "bt_right_up", "score"));
        play.Seconds(1.5f);
        Assert.Equal("30", TextOf(play, "bt_right_up", "score"));

        // A failed shot reported straight to the controller ends the chain, and the label falls
        // from 2 to 0 without a further frame.
        play.Controller.OnFailed();
        Assert.Equal("0", TextOf(play, "bt_hits", "count"));
    }

    [Fact]
    public void The_clock_box_shows_only_on_timed_levels()
    {
        using PlayHost untimed = Level(timeLeft: 0);
        // Find passes over inactive objects, so the hidden box has to be fetched with
        // FindIncludingInactive.
        Assert.False(untimed.Runtime.FindIncludingInactive("bt_time_left")!.ActiveSelf);
    }

    /// <summary>
    /// Zero is still shown as a number, and -1 turns into a dash. The unlimited sign appears at the
    /// constant itself and also 5 below it, so the HUD must not compare for equality alone.
    /// </summary>
    [Theory]
    [InlineData(12, "12", false)]
    [InlineData(0, "0", false)]
    [InlineData(-1, "-", false)]
    [InlineData(ConstDef.BULLET_INIFINITE, "7", true)]      // the unlimited sign; the number stays as it was
    [InlineData(ConstDef.BULLET_INIFINITE - 5, "7", true)]
    public void Bullets_left_show_a_count_a_dash_or_the_unlimited_sign(int left, string text, bool limitless)
    {
        using PlayHost play = Level(rail: false);
        CanvasUtility hud = play.Runtime.Find("Canvas")!.GetComponent<CanvasUtility>()!;
        // Puts a known 7 in the label first. In the unlimited rows the text must still be 7, which
        // shows that the second call left the number alone.
        hud.onBulletLeftChanged(7);

        hud.onBulletLeftChanged(left);

        Assert.Equal(text, TextOf(play, "bt_bullet", "count"));
        Assert.Equal(limitless, play.Runtime.Find("Canvas")!.Transform.Find("limitless")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Minutes are whole sixties padded to two digits, and the rest is written as it is: 65 is 1 x
    /// 60 + 5 and reads "01 : 5", while 600 leaves a rest of 0 and reads "10 : 0".
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 0")]
    [InlineData(59, "00 : 59")]
    [InlineData(65, "01 : 5")]
    [InlineData(125, "02 : 5")]
    [InlineData(599, "09 : 59")]
    [InlineData(600, "10 : 0")]
    [InlineData(601, "10 : 1")]
    public void The_clock_reads_minutes_and_unpadded_seconds(int seconds, string text) =>
        Assert.Equal(text, CanvasUtility.FormatTimeLeft(seconds));

    [Fact]
    public void The_goal_badge_plays_once_when_the_goal_is_first_met_and_rests_on_the_goal_card()
    {
        using PlayHost play = Level(goalScore: 20);
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 3, 600));

        play.Hit(play.Fruits(0)[0]);
        // Waits until the first hit's score has landed, so the check below shows that one hit is
        // not enough for the goal of 20, not merely that its points are still on the way.
        play.Seconds(1.5f);
        Assert.False(play.Controller.hasShownPassEffectOrNot());
        play.Hit(play.Fruits(0)[0]);
        play.Seconds(0.2f);
        // A third hit only 0.2 s after the second makes the score change again around the moment
        // the goal is met. A badge started on each change would leave more than one PassEffect.
        play.Hit(play.Fruits(0)[0]);
        play.Seconds(1.5f);

        Assert.True(play.Controller.hasShownPassEffectOrNot());
        Assert.Single(play.Runtime.AllObjects(), o => o.Name == "PassEffect");
        play.Seconds(3f);
        Transform badge = play.Runtime.Find("anim_pass")!.Transform;
        Vector3 end = play.Runtime.Find("pass_endpos")!.Transform.Position;
        Assert.Equal(0.6f, badge.LocalScale.X, 2);
        Assert.Equal(end.X, badge.Position.X, 2);
        Assert.Equal(end.Y, badge.Position.Y, 2);
        Assert.Single(play.Runtime.AllObjects(), o => o.Name == "PassEffect");
    }

    /// <summary>
    /// A score goal of 0 counts as met at once and would set the flag before the chain is tried, so
    /// the rows' 0 is passed to the level as -1. That leaves the hit goal as the only possible
    /// trigger.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 8, true)]      // a hit goal is met by the chain
    [InlineData(0, 0, 50, false)]    // a hit goal of 0 never plays it
    [InlineData(0, -1, 50, false)]
    public void The_chain_plays_the_badge_only_for_a_goal_of_one_or_more(int goalScore, int goalHits, int chain, bool plays)
    {
        using PlayHost play = Level(goalScore: goalScore == 0 ? -1 : goalScore, goalHits: goalHits, rail: false);
        CanvasUtility hud = play.Runtime.Find("Canvas")!.GetComponent<CanvasUtility>()!;

        hud.onContinuedHitsChanged(chain);

        Assert.Equal(plays, play.Controller.hasShownPassEffectOrNot());
    }

    [Fact]
    public void A_score_goal_of_zero_plays_the_badge_at_once_and_a_reset_hides_and_shrinks_it()
    {
        using PlayHost play = Level(goalScore: 0, rail: false);
        Assert.True(play.Controller.hasShownPassEffectOrNot());

        // The badge has already played at this point, so the reset has something to undo. It
        // clears the flag and also cuts the caption from "LEVEL 1" to a bare "LEVEL".
        play.Runtime.Find("Canvas")!.GetComponent<CanvasUtility>()!.onResetInfo();
        play.Step();

        Assert.False(play.Controller.hasShownPassEffectOrNot());
        Assert.DoesNotContain(play.Runtime.AllObjects(), o => o.Name == "PassEffect");
        Assert.Equal(Vector3.Zero, play.Runtime.FindIncludingInactive("anim_pass")!.Transform.LocalScale);
        Assert.Equal("LEVEL", TextOf(play, "bt_goal", "card/level"));
    }

    /// <summary>
    /// The number shown is the smaller of the hits and 9: 12 hits give nine fruits and the sprite
    /// bonus_x9, 3 give three. With 0 hits no bonusAnim object exists at all.
    /// </summary>
    [Theory]
    [InlineData(12, 9)]     // at most nine: the multiplier stops at 9
    [InlineData(3, 3)]
    [InlineData(0, 0)]      // no chain, no bonus
    public void The_bonus_shows_its_multiplier_and_one_flying_fruit_per_hit(int hits, int shown)
    {
        using PlayHost play = Level(rail: false);
        GameObject controller = play.Runtime.Find("GameController")!;
        AnimUIToolKit kit = controller.GetComponent<AnimUIToolKit>()!;

        // The kit returns a routine, which the main controller has to run. The objects are counted
        // 0.5 s in, while the bonus is on screen.
        controller.GetComponent<MainController>()!.StartRoutine(kit.anim_Start_Bonus(1, new Vector3(0f, 0f, 0f), hits));
        play.Seconds(0.5f);

        Assert.Equal(shown, play.Runtime.AllObjects().Count(o => o.Name == "score_fruit"));
        GameObject? bonus = play.Runtime.Find("bonusAnim");
        Assert.Equal(shown > 0, bonus is not null);
        if (bonus is not null)
        {
            var times = bonus.Transform.Find("xtimes")!.GameObject.GetComponent<FruitRails.Engine.Rendering.SpriteRenderer>()!;
            Assert.Same(play.Runtime.Resources.LoadSprite("Sprites/UI/bonus_x" + shown), times.Sprite);
        }
    }
}
