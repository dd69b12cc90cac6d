/*
 * Brings a level to each of its possible ends and checks the controller's state, the result pages
 * and the saved records. Each test builds its level data first, starts a PlayHost on it and takes
 * the controller once Playing() has returned. From there it either writes the controller's fields
 * directly or lets shots, hits and simulated seconds change them. An end shows as mGameState going
 * from EPlaying to EStop. The result pages are looked up with inactive objects included, since the
 * page that does not apply stays hidden.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>How a level ends: the pass rule in its order, and each way play stops (bullets, clock, overflow, bomb).</summary>
public class PlayResultTests
{
    /// <summary>
    /// A goal of -1 is switched off: the last row has both at -1 and fails even with a score of
    /// 1000 and a chain of 50.
    /// </summary>
    public static TheoryData<int, int, float, int, bool, bool> PassRules => new()
    {
        // goal score, goal hits, score, chain, goal effect shown, passed
        { 100, -1, 100f, 0, false, true },
        { 100, -1, 99.99f, 0, false, false },   // a float score is truncated before it is compared
        { 100, -1, 100.75f, 0, false, true },
        { 50, -1, 50f, 0, false, false },       // rule (a) needs a goal above 50
        { 51, -1, 51f, 0, false, true },
        { -1, 10, 0f, 10, false, true },
        { -1, 10, 0f, 9, false, false },
        { -1, 10, 0f, 3, true, true },          // reached earlier, chain broken since: the badge keeps the pass
        { 100, 5, 20f, 5, false, true },        // either goal suffices
        { 100, 5, 100f, 2, false, true },
        { 100, 5, 90f, 4, false, false },
        { -1, -1, 1000f, 50, false, false },
    };

    [Theory]
    [MemberData(nameof(PassRules))]
    public void The_level_passes_by_score_then_chain_then_the_goal_badge(int goalScore, int goalHits, float score, int chain, bool badge, bool passed)
    {
        LevelInfoDes level = PlayHost.LineLevel(goalScore: goalScore, goalHits: goalHits, bullets: 3);
        PlayHost.LineRail(level);
        // The second level gives a pass something to unlock, which the last assertion reads at
        // index 1.
        using var play = new PlayHost(LevelFixtures.List(level, PlayHost.LineLevel(1)));
        MainController game = play.Playing().Controller;
        game.mGotScore = score;
        game.mContinueHits = chain;
        game.setHasShownPassEffet(badge);
        // With no bullets left, the next canShotOrNot call decides the level, so score, chain and
        // badge must be set before it.
        game.mBulletLeft = 0;

        bool allowed = game.canShotOrNot();

        Assert.False(allowed);
        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);
        Assert.Equal(passed, play.Runtime.FindIncludingInactive(ConstDef.UI_PASS_PAGE)!.ActiveSelf);
        Assert.Equal(!passed, play.Runtime.FindIncludingInactive(ConstDef.UI_FAIL_PAGE)!.ActiveSelf);
        // A pass saves the truncated score, so 100.75 is stored as 100; a failed level such as
        // 99.99 leaves the record at 0.
        Assert.Equal(passed ? (int)score : 0, play.Records.getUnitScore(0));
        Assert.Equal(passed, play.Records.isFinished(1));
    }

    [Fact]
    public void Bullets_run_out_at_the_next_question_and_an_unlimited_level_never_runs_out()
    {
        LevelInfoDes limited = PlayHost.LineLevel(bullets: 2);
        PlayHost.LineRail(limited);
        LevelInfoDes unlimited = PlayHost.LineLevel(1, bullets: ConstDef.BULLET_INIFINITE);
        PlayHost.LineRail(unlimited);
        using var play = new PlayHost(LevelFixtures.List(limited, unlimited));
        MainController game = play.Playing().Controller;

        game.onOneShot();
        game.onOneShot();
        // Two shots use up both bullets, yet play goes on: only the question that follows stops
        // it.
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
        Assert.False(game.canShotOrNot());
        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);

        // The first level's end leaves a result panel open, so it is closed before moving on.
        play.ClosePanels();
        game.gotoNextLevel();
        play.Playing();
        for (int i = 0; i < 50; i++)
        {
            game.onOneShot();
        }
        // The unlimited value is an ordinary starting count that shots still reduce, here by 50,
        // rather than a flag that turns counting off.
        Assert.Equal(ConstDef.BULLET_INIFINITE - 50, game.mBulletLeft);
        Assert.True(game.canShotOrNot());
    }

    [Fact]
    public void A_timed_level_counts_down_once_a_second_and_ends_a_second_after_zero()
    {
        LevelInfoDes level = PlayHost.LineLevel(bullets: ConstDef.BULLET_INIFINITE, timeLeft: 2);
        PlayHost.LineRail(level);
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;

        // With a limit of 2 the level ends at 2 + 1 = 3 seconds, so 2.9 is just before the end and
        // 2.9 + 0.2 = 3.1 just after it.
        play.Seconds(2.9f);
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
        // The answer is 2 although play ends within the next 0.2 seconds, so it must not be read
        // as the seconds remaining.
        Assert.Equal(2, game.getTimeLeft());
        play.Seconds(0.2f);

        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);
        Assert.True(play.Runtime.FindIncludingInactive(ConstDef.UI_FAIL_PAGE)!.ActiveSelf);
    }

    /// <summary>
    /// The flag "3_2_0" stands at y = 2, and reaching it exactly counts as full. The pile's x is 0
    /// in both rows, so the flag's x of 3 plays no part on a horizontal rail.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.99f, false)]
    public void A_horizontal_stack_overflows_when_the_pile_reaches_its_flag(float y, bool full)
    {
        LevelInfoDes level = PlayHost.StackLevel("3_2_0");
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        play.Seconds(1f);
        // The gun has to exist at this point, or its absence after the overflow would prove
        // nothing.
        Assert.NotNull(play.Host.Find(ConstDef.NAME_GB_GUN));

        bool answer = game.isFull(0, new Vector2(0f, y));

        Assert.Equal(full, answer);
        Assert.Equal(full ? MainController.EPlayState.EStop : MainController.EPlayState.EPlaying, game.mGameState);
        if (full)
        {
            // the rail's fruits stay where they are, inert
            Assert.All(play.Rail(0).mAllObsList, f => Assert.Equal(0, f.Layer));
            // The fruits remain in the rail's list but lose their ObstacleFruit component, so code
            // walking the list after an overflow must expect null here.
            Assert.All(play.Rail(0).mAllObsList, f => Assert.Null(f.GetComponent<ObstacleFruit>()));
            // an overflow ends play as any end does: no more production, no gun
            Assert.All(play.Controller.mPathObjList, p => Assert.Equal(0f, p.mDirector!.GetComponent<PathController>()!.Speed));
            play.Step();
            Assert.Null(play.Host.Find(ConstDef.NAME_GB_GUN));
        }
    }

    [Theory]
    // the rail stands at x = 0; its flag left or right of it; the pile overflows once it reaches the flag's x
    [InlineData("-3_0_0", -3f, true)]
    [InlineData("-3_0_0", -2.99f, false)]
    [InlineData("-3_0_0", 5f, false)]
    [InlineData("3_0_0", 3f, true)]
    [InlineData("3_0_0", 2.99f, false)]
    [InlineData("3_0_0", -5f, false)]
    public void A_vertical_stack_overflows_when_the_pile_reaches_its_flag_on_either_side(string flagAt, float x, bool full)
    {
        LevelInfoDes level = PlayHost.StackLevel(flagAt);
        // The rail's layer selects the axis: with this one isFull compares x instead of y.
        level.mRailInfoList![0].mLayerId = ConstDef.LAYER_FRUIT_V;
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        play.Seconds(1f);

        // Each row passes y = 4, above the flag's 0, and some still answer false, so height does
        // not decide. The side does: for a flag at -3, x = 5 is further from the rail but in the
        // other direction, and the rail is not full.
        bool answer = game.isFull(0, new Vector2(x, 4f));

        Assert.Equal(full, answer);
        Assert.Equal(full ? MainController.EPlayState.EStop : MainController.EPlayState.EPlaying, game.mGameState);
    }

    [Fact]
    public void The_goal_badge_keeps_a_rail_from_overflowing()
    {
        LevelInfoDes level = PlayHost.StackLevel("3_2_0");
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        game.setHasShownPassEffet(true);

        // A pile at y = 5 is well past the flag at y = 2 and would end play without the badge.
        Assert.False(game.isFull(0, new Vector2(0f, 5f)));
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_bomb_breaks_the_gun_and_decides_the_level_three_seconds_after_the_hit(bool goalReached, bool passed)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        // The layout puts the bomb in slot 0 of a one-slot pattern, so the first fruit produced is
        // a bomb.
        PlayHost.LineRail(level, speed: 2f, ctrlCount: 1, weapon: "t1s0", fragmentLength: 1);
        using var play = new PlayHost(LevelFixtures.List(level, PlayHost.LineLevel(1)));
        MainController game = play.Playing().Controller;
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 0));
        game.setHasShownPassEffet(goalReached);
        // Starting from a chain of 4 makes the reset to 0 visible.
        game.mContinueHits = 4;
        Assert.NotNull(play.Host.Find(ConstDef.NAME_GB_GUN));

        play.Hit(play.Fruits(0)[0]);

        // The chain and the rails stop at the hit itself, while the state stays EPlaying until the
        // delayed decision.
        Assert.Equal(0, game.mContinueHits);
        Assert.All(game.mPathObjList, p => Assert.Equal(0f, p.mCurSpeed));
        play.Seconds(2.4f);
        Assert.Null(play.Host.Find(ConstDef.NAME_GB_GUN));
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
        // 2.4 + 0.7 = 3.1 seconds, just past the three-second delay.
        play.Seconds(0.7f);
        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);
        // The bomb has already broken the chain, so it is the badge that carries the pass.
        Assert.Equal(passed, play.Runtime.FindIncludingInactive(ConstDef.UI_PASS_PAGE)!.ActiveSelf);
    }

    [Fact]
    public void A_second_bomb_within_three_seconds_leaves_the_first_bombs_decision_in_place()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, speed: 2f, ctrlCount: 1, weapon: "t1s0s1", fragmentLength: 2);
        using var play = new PlayHost(LevelFixtures.List(level, PlayHost.LineLevel(1)));
        MainController game = play.Playing().Controller;
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 1));
        // Taken before the first hit, because a hit fruit leaves the list and index 1 would then
        // mean another fruit.
        GameObject second = play.Fruits(0)[1];

        play.Hit(play.Fruits(0)[0]);
        play.Seconds(2f);
        // The second bomb goes off at 2 seconds, and the checks fall at 2.9 and 3.1. A delay
        // restarted by it would run until 5 seconds, and the last assertion would fail.
        play.Hit(second);
        play.Seconds(0.9f);
        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
        play.Seconds(0.2f);

        // decided 3 s after the first bomb, not after the latest
        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);
    }
}
