/*
 * Checks that a level's end leaves nothing running into the next attempt, and that faulty records
 * are reported while the valid ones still play. The replay tests share one path: start some timed
 * work, end the level, call ClosePanels so time runs again, then replayLevel and Playing. They
 * then wait long enough for any leftover work to show itself. The record tests load a mix of good
 * and bad entries and compare PlayErrors with what the controller actually built.
 */
using FruitRails.Engine.Splines;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>Where a level's end, a replay or a faulty record would leave work running or the game stuck.</summary>
public class PlayMendTests
{
    [Fact]
    public void A_level_that_ends_early_stops_its_clock_and_a_replay_runs_exactly_one()
    {
        LevelInfoDes level = PlayHost.LineLevel(bullets: 2, timeLeft: 10);
        PlayHost.LineRail(level);
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        // Lets the clock tick before the early end, so the frozen value is taken from a clock that
        // was really running.
        play.Seconds(1.5f);
        game.mBulletLeft = 0;
        game.canShotOrNot();
        int frozen = game.mTimeLeft;
        play.Seconds(2f);
        Assert.Equal(frozen, game.mTimeLeft);

        play.ClosePanels();
        game.replayLevel();
        play.Playing();
        // Going from 10 to 6 takes four decrements, the first right at the start. A clock
        // surviving from the first attempt would add its own and leave less than 6.
        play.Seconds(3.5f);

        // shown 10 at the start, then 9, 8, 7: one decrement a second
        Assert.Equal(6, game.mTimeLeft);
    }

    [Fact]
    public void A_bomb_whose_level_ended_first_leaves_the_next_attempt_alone()
    {
        LevelInfoDes level = PlayHost.LineLevel(bullets: 3);
        PlayHost.LineRail(level, 2f, ctrlCount: 1, weapon: "t1s0", fragmentLength: 1);
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 0));
        play.Hit(play.Fruits(0)[0]);
        // Ends the level while the bomb's delayed effect is still pending.
        play.Seconds(0.5f);
        game.mBulletLeft = 0;
        game.canShotOrNot();

        play.ClosePanels();
        game.replayLevel();
        play.Playing();
        // With the half second before the end, this passes the 3.1 s within which a bomb takes
        // effect, so a surviving timer would have stopped play and removed the gun by now.
        play.Seconds(3f);

        Assert.Equal(MainController.EPlayState.EPlaying, game.mGameState);
        Assert.NotNull(play.Host.Find(ConstDef.NAME_GB_GUN));
        // The current speed must equal the configured one, or a speed change from the old attempt
        // has leaked into the new rails.
        Assert.All(game.mPathObjList, p => Assert.Equal(p.mCfgSpeed, p.mCurSpeed));
    }

    [Fact]
    public void An_overflow_ends_play_like_any_end_and_a_replay_has_one_gun_and_only_its_own_directors()
    {
        LevelInfoDes level = PlayHost.StackLevel("3_-1_0", speed: 2f, ctrlCount: 1);
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        play.Seconds(1f);
        // More than a query: a true answer also ends play. Calling it directly saves waiting for a
        // stack to build up to the gate.
        Assert.True(game.isFull(0, new System.Numerics.Vector2(0f, 0f)));
        play.Step();

        play.ClosePanels();
        game.replayLevel();
        play.Playing();
        play.Step();

        // Objects are counted by name among the active ones, so a gun or director left over from
        // the first attempt would make two.
        Assert.Single(play.Runtime.AllObjects(), o => o.Name == ConstDef.NAME_GB_GUN && o.ActiveInHierarchy);
        Assert.Single(play.Runtime.AllObjects(), o => o.Name == "director_0" && o.ActiveInHierarchy);
        Assert.Equal(2f, game.mPathObjList[0].mDirector!.GetComponent<PathController>()!.Speed);
    }

    [Fact]
    public void Speed_and_blink_routines_of_a_level_stop_when_it_ends()
    {
        LevelInfoDes level = PlayHost.LineLevel(bullets: 3);
        PlayHost.LineRail(level, 1f, ctrlCount: 1);
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        play.Seconds(2f);
        // Both routines are started just before the end, so they are certain to be pending when it
        // comes.
        game.slowDown();
        game.hideAndShow();
        game.mBulletLeft = 0;

        game.canShotOrNot();

        // Checked without a step in between, since ending the level must stop the routines at once
        // and not at their next turn.
        Assert.Null(game.mChangeSpeedRoutine);
        Assert.Null(game.mFadeRoutine);
        play.ClosePanels();
        game.replayLevel();
        play.Playing();
        // Six seconds would contain several hidden phases of a three-second blink cycle, if one
        // were still running.
        play.Seconds(6f);
        Assert.All(play.Fruits(0), f => Assert.True(f.GetComponent<Engine.Rendering.SpriteRenderer>()!.Alpha > 0.95f));
    }

    [Fact]
    public void Faulty_rail_records_are_reported_by_level_and_name_and_the_rest_of_the_level_runs()
    {
        // Rails get their index from their place in the list, so the five records below are 0 to
        // 4. An unknown template, a repeated name and an unreadable position each drop their rail.
        // A missing hand-over target is reported too, but that rail is kept.
        LevelInfoDes level = PlayHost.LineLevel();
        RailInfo good = PlayHost.LineRail(level, 2f, ctrlCount: 1);
        RailInfo missing = PlayHost.LineRail(level, 2f, source: "_CS_9_9_uc_ref_");
        RailInfo twin = PlayHost.LineRail(level, 2f);
        twin.mName = good.mName;
        RailInfo handsOver = PlayHost.LineRail(level, 4f, position: "0_3_0", ctrlCount: 20, endType: ERailEndType.ESwitchToOther);
        handsOver.mName = "_CS_1_5_obj_";
        handsOver.mToBeConnectedRailName = "_CS_1_77_obj_";
        RailInfo badText = PlayHost.LineRail(level, 2f, position: "0_x_0");
        badText.mName = "_CS_1_6_obj_";
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;

        IReadOnlyList<string> errors = play.PlayErrors();
        // Messages count levels from one: the record's index 0 is reported as "level 1".
        Assert.Contains(errors, e => e.Contains("level 1", StringComparison.Ordinal) && e.Contains("_CS_9_9_uc_ref_", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("repeats the rail name", StringComparison.Ordinal) && e.Contains(good.mName!, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("_CS_1_77_obj_", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("_CS_1_6_obj_", StringComparison.Ordinal));
        // The survivors keep their record indices, so list position 1 holds rail 3. Code that
        // needs a rail by index must go through pathOf and not index the list.
        Assert.Equal([0, 3], game.mPathObjList.Select(p => p.mIndex));

        // the valid rails run; the fruit with no rail to go to leaves at its rail's end
        Assert.True(play.Host.Until(() => play.Fruits(3).Count == 1, 60));
        var fruit = play.Fruits(3)[0];
        string name = fruit.Name;
        // At 4 units a second the ten-unit rail is done in 2.5 s, so the fruit has met the missing
        // hand-over by now.
        play.Seconds(3f);
        Assert.Null(play.Runtime.Find(name));
        Assert.DoesNotContain(fruit, game.mPathObjList[1].mAllObsList);
        Assert.NotEmpty(play.Fruits(0));
        // a rail addressed by its index is found although the list has gaps
        Assert.Same(game.mPathObjList[1], game.pathOf(3));
    }

    [Fact]
    public void Faulty_decoration_records_are_reported_and_skipped()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, 2f, ctrlCount: 1);
        // The first three records each fail in one way: an unknown prefab, a position with two
        // numbers instead of three, and a fruit tag whose image name yields no category. The
        // fourth is valid and comes last, which proves that loading goes on after a failure.
        level.mMaskDecorationList!.AddRange(
        [
            new MaskDecorationInfo("dec_1_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_SHELTERE_WOOD, "no_such_prefab", "0_0_0", "", "", "", "", EFlagType.ENull),
            new MaskDecorationInfo("dec_1_2", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "cup", "1_2", "", "", "", "", EFlagType.ENull),
            new MaskDecorationInfo("mask_1_3", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "apple", "1_2_0", "", "", "", "", EFlagType.ENull),
            new MaskDecorationInfo("cup_1_4", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "cup", "1_2_0", "", "", "", "", EFlagType.ENull),
        ]);
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;

        IReadOnlyList<string> errors = play.PlayErrors();
        Assert.Contains(errors, e => e.Contains("dec_1_1", StringComparison.Ordinal) && e.Contains("prefab/no_such_prefab", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("dec_1_2", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("mask_1_3", StringComparison.Ordinal));
        Assert.Equal(["cup_1_4"], game.mDecorationImageList.Select(d => d.Name));
        Assert.Single(game.mPathObjList);
    }
}
