/*
 * Plays levels with one or two straight rails and checks production, the ways a fruit leaves a
 * rail, and changes of speed and angle. A rail's director rides the same path as the fruits and
 * triggers production at its control points, so most expected counts come from speed times seconds
 * over points one unit apart. Single builds the one-rail cases, and tests needing a judger, a
 * second rail or a rotation write the level themselves. Fruits are read back through Fruits, which
 * leaves out inactive ones, or through mAllObsList when membership of the rail is the point.
 */
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>Rails: where fruits appear, how many, what happens at a rail's end, and how speed changes come and go.</summary>
public class PlayRailTests
{
    /// <summary>
    /// The host is returned once play has begun, but the director has already been moving for a
    /// frame or so, which is why timings below leave some slack.
    /// </summary>
    private static PlayHost Single(float speed = 2f, int ctrlCount = 3, int onlineCount = 12, ERailEndType endType = ERailEndType.EDestroy,
        string weapon = "", int slots = 10, ERailProduceType produceType = ERailProduceType.EProduce)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, speed, ctrlCount: ctrlCount, onlineCount: onlineCount, endType: endType, weapon: weapon,
            fragmentLength: slots, produceType: produceType);
        return new PlayHost(LevelFixtures.List(level)).Playing();
    }

    [Fact]
    public void The_director_produces_at_every_nth_control_point_from_the_first()
    {
        // control points one unit apart at 2 units a second: points 1, 4, 7 are reached at 0.5, 2 and 3.5 s
        using PlayHost play = Single(ctrlCount: 3);
        PathController director = play.Rail(0).mDirector!.GetComponent<PathController>()!;

        // Point 8 lies between the third production at 7 and the next at 10, so the count of three
        // is steady when it is read.
        Assert.True(play.Host.Until(() => director.LastControlPoint == 8, 300));

        Assert.Equal(3, play.Fruits(0).Count);
        GameObject first = play.Fruits(0)[0];
        Assert.Equal("clone_fruit_h0_0", first.Name);
        Assert.Equal(ConstDef.TAG_CLONE_FRUIT, first.Tag);
        Assert.Equal(ConstDef.LAYER_FRUIT, first.Layer);
        Assert.Equal(["clone_fruit_h0_0", "clone_fruit_h0_1", "clone_fruit_h0_2"], play.Fruits(0).Select(f => f.Name));
        // each fruit starts at the rail's start, so they are three units apart
        float gap = play.Fruits(0)[0].Transform.Position.X - play.Fruits(0)[1].Transform.Position.X;
        Assert.InRange(gap, 2.9f, 3.1f);
    }

    [Fact]
    public void A_full_rail_produces_no_more_until_a_fruit_leaves()
    {
        using PlayHost play = Single(speed: 1f, ctrlCount: 1, onlineCount: 2);
        // Four seconds at one unit a second pass several production points, yet the limit of two
        // holds.
        play.Seconds(4f);
        Assert.Equal(2, play.Fruits(0).Count);

        play.Hit(play.Fruits(0)[0]);
        // Just over a second makes the director cross at least one more point, where the freed
        // place is filled. The generate index of 3 shows a third fruit was made, and not that the
        // hit failed.
        play.Seconds(1.1f);

        Assert.Equal(2, play.Fruits(0).Count);
        Assert.Equal(3, play.Rail(0).mGenerateIndex);
    }

    [Fact]
    public void The_judger_at_a_rails_start_holds_production_while_a_fruit_is_in_it()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, speed: 1f, ctrlCount: 1);
        // the rail lies at the origin, so its start is at (-5, 0); a judger there sees every new fruit
        level.mMaskDecorationList!.Add(LevelFixtures.Judger(0, 1, "-5_0_0"));
        // This name ties the rail to its judger; the judger's mRailIndex is then checked to be 0.
        level.mRailInfoList![0].mPlaceHolderName = "overlay_judger_1_1";
        using var play = new PlayHost(LevelFixtures.List(level));
        play.Playing();
        OverlayJudger judger = play.Host.Require("overlay_judger_1_1").GetComponent<OverlayJudger>()!;
        Assert.Equal(0, judger.mRailIndex);

        // Point 1 is reached after 1 s, so one fruit exists and is still close to the start when
        // it is stopped.
        play.Seconds(1.2f);
        Assert.Single(play.Fruits(0));
        GameObject first = play.Fruits(0)[0];
        first.GetComponent<PathController>()!.Stop();
        play.Seconds(3f);

        // the first fruit waits in the judger: the director passes points 2, 3, 4 without producing
        Assert.True(judger.getInCount() > 0);
        Assert.Single(play.Fruits(0));
        first.GetComponent<PathController>()!.Play();
        // Once moving again the fruit leaves the judger, and the director crosses further points
        // within these two seconds.
        play.Seconds(2f);
        Assert.True(play.Fruits(0).Count > 1);
    }

    [Fact]
    public void A_fruit_leaves_the_field_at_the_end_of_a_destroying_rail()
    {
        using PlayHost play = Single(speed: 4f, ctrlCount: 20);
        Assert.True(play.Host.Until(() => play.Fruits(0).Count == 1, 60));
        GameObject fruit = play.Fruits(0)[0];

        // Ten units at 4 a second take 2.5 s; the extra tenth covers the last frame.
        play.Seconds(2.6f);

        // The fruit is switched off and not destroyed, because the object is kept for reuse.
        Assert.False(fruit.ActiveInHierarchy);
        Assert.Null(play.Runtime.Find("clone_fruit_h0_0"));
        Assert.DoesNotContain(fruit, play.Rail(0).mAllObsList);
    }

    [Fact]
    public void A_fruit_that_left_comes_back_as_a_later_fruit_as_fresh_as_a_new_one()
    {
        // one fruit every 2.5 s on a 10-unit rail at 4 units a second: each leaves before the next comes
        using PlayHost play = Single(speed: 4f, ctrlCount: 10);
        Assert.True(play.Host.Until(() => play.Fruits(0).Count == 1, 60));
        GameObject fruit = play.Fruits(0)[0];
        ObstacleFruit first = fruit.GetComponent<ObstacleFruit>()!;
        // what a ride can leave behind: a mask touched, a jelly's tag, names and layers, a turn, a fade under way
        first.mRelatedFruitName = "clone_fruit_h0_99";
        first.mRelatedLayerId = ConstDef.LAYER_FRUIT;
        fruit.Tag = ConstDef.TAG_JELLY;
        fruit.Layer = ConstDef.LAYER_BLOCK;
        fruit.Transform.Rotation = Transform.FromAngle(30f);
        first.mDecorationGb = play.Runtime.CreateObject("mask");
        SpriteRenderer picture = fruit.GetComponent<SpriteRenderer>()!;
        // The fade is left unfinished on purpose: a tween that outlives the reuse would go on
        // dimming the new fruit.
        picture.DOFade(0f, 10f);

        // Both conditions are needed. At first the object is still listed under its old name, and
        // the wait must last until it has left and returned under a new one.
        Assert.True(play.Host.Until(() => play.Fruits(0).Contains(fruit) && fruit.Name != "clone_fruit_h0_0", 900));

        Assert.Matches("^clone_fruit_h0_[1-9][0-9]*$", fruit.Name);
        Assert.Equal(ConstDef.TAG_CLONE_FRUIT, fruit.Tag);
        Assert.Equal(ConstDef.LAYER_FRUIT, fruit.Layer);
        Assert.Equal(Quaternion.Identity, fruit.Transform.Rotation);
        Assert.Equal(1f, picture.Alpha);
        // One more step gives a surviving fade the chance to lower the alpha just reset to 1.
        play.Step();
        Assert.Equal(1f, picture.Alpha);
        Assert.Null(first.mDecorationGb);
        Assert.Equal("", first.mRelatedFruitName);
        Assert.Equal(0, first.mRelatedLayerId);
        // it rides from the start again and still takes a bullet
        PathController pc = fruit.GetComponent<PathController>()!;
        Assert.InRange(pc.Distance, 0f, 0.5f);
        Vector3 at = fruit.Transform.Position;
        // Aimed ahead of the fruit: the bullet climbs 3 units at 20 a second in 0.15 s, during
        // which the fruit moves 0.6 units at 4 a second.
        play.FireBullet(new Vector2(at.X + 0.6f, at.Y - 3f), new Vector2(0f, 20f));
        Assert.True(play.Host.Until(() => fruit.IsDestroyed, 60), "the bullet should break the reused fruit");
    }

    [Fact]
    public void A_derailing_rail_drops_its_fruit_at_the_end_into_physics_and_keeps_counting_it()
    {
        using PlayHost play = Single(speed: 4f, ctrlCount: 20, endType: ERailEndType.EDerail);
        Assert.True(play.Host.Until(() => play.Fruits(0).Count == 1, 60));
        GameObject fruit = play.Fruits(0)[0];
        // Losing its PathController marks the moment the fruit passes from the rail to physics, so
        // the starting height is read after that.
        Assert.True(play.Host.Until(() => fruit.GetComponent<PathController>() is null, 200));
        float y0 = fruit.Transform.Position.Y;

        play.Seconds(0.5f);

        Assert.Equal(ConstDef.LAYER_PHYSICS2D, fruit.Layer);
        Assert.True(fruit.GetComponent<Rigidbody2D>()!.Continuous);
        Assert.True(fruit.Transform.Position.Y < y0 - 0.5f, "the fruit should fall");
        // A derailed fruit stays in its rail's list, so it still counts towards that rail.
        Assert.Contains(fruit, play.Rail(0).mAllObsList);
    }

    [Fact]
    public void A_fruit_is_handed_to_the_named_rail_at_the_end_and_starts_there()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        RailInfo feeder = PlayHost.LineRail(level, 4f, position: "0_2_0", ctrlCount: 20, endType: ERailEndType.ESwitchToOther);
        RailInfo receiver = PlayHost.LineRail(level, 1f, position: "0_-2_0", produceType: ERailProduceType.ENotProduce);
        receiver.mLayerId = ConstDef.LAYER_FRUIT_V;
        // Rails are joined by name, and the receiver's name exists once LineRail has returned.
        feeder.mToBeConnectedRailName = receiver.mName;
        using var play = new PlayHost(LevelFixtures.List(level));
        play.Playing();
        // A rail that does not produce gets no director, so callers must expect null here.
        Assert.Null(play.Rail(1).mDirector);
        Assert.True(play.Host.Until(() => play.Fruits(0).Count == 1, 60));
        GameObject fruit = play.Fruits(0)[0];

        Assert.True(play.Host.Until(() => play.Rail(1).mAllObsList.Contains(fruit), 200));

        Assert.DoesNotContain(fruit, play.Rail(0).mAllObsList);
        // The hand-over replaces index, layer and speed with the receiver's. The position is its
        // start, (-5, 0) shifted by (0, -2), with a little room for the frames already ridden.
        Assert.Equal(1, fruit.GetComponent<ObstacleFruit>()!.mRailIndex);
        Assert.Equal(ConstDef.LAYER_FRUIT_V, fruit.Layer);
        Assert.Equal(1f, fruit.GetComponent<PathController>()!.Speed);
        Vector3 at = fruit.Transform.Position;
        Assert.InRange(at.X, -5.1f, -4.8f);
        Assert.InRange(at.Y, -2.05f, -1.95f);
    }

    [Fact]
    public void A_rail_without_producer_and_end_holds_the_one_fruit_placed_at_load()
    {
        using PlayHost play = Single(speed: 0f, endType: ERailEndType.ENull, weapon: "t4s0", slots: 1);

        // With speed 0 nothing travels, so the fruit was placed at load and not by a moving
        // director. The director object exists but has no PathController, even though the produce
        // type is left at EProduce.
        play.Seconds(3f);

        GameObject fruit = Assert.Single(play.Fruits(0));
        Assert.Equal(10, fruit.GetComponent<ObstacleFruit>()!.mCategoryId);
        Assert.InRange(fruit.Transform.Position.X, -5.01f, -4.99f);
        Assert.Null(play.Rail(0).mDirector!.GetComponent<PathController>());
    }

    [Fact]
    public void Speed_up_fruits_add_the_configured_speed_and_the_rails_return_to_it_five_seconds_after_the_last()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, 0.5f, position: "0_2_0", ctrlCount: 1);
        RailInfo steady = PlayHost.LineRail(level, 0.5f, position: "0_-2_0", ctrlCount: 1);
        // Opts this rail out, so it must stay at 0.5 through the three calls.
        steady.mCanSpeedUp = false;
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        play.Seconds(2.5f);

        var speeds = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            game.speedUp();
            speeds.Add(play.Rail(0).mCurSpeed);
            play.Seconds(1f);
        }

        // The configured 0.5 is added per call and not doubled: 0.5 becomes 1, 1.5 and 2. Fruits
        // under way and the director take the new speed as well, which keeps their spacing even.
        Assert.Equal([1f, 1.5f, 2f], speeds);
        Assert.All(play.Fruits(0), f => Assert.Equal(2f, f.GetComponent<PathController>()!.Speed));
        Assert.Equal(2f, play.Rail(0).mDirector!.GetComponent<PathController>()!.Speed);
        Assert.Equal(0.5f, play.Rail(1).mCurSpeed);
        // The last call was one second ago, so this reaches 4.8 s and the speed must still be 2.
        // The next 0.4 s pass the five-second mark, counted from the last call and not the first.
        play.Seconds(3.8f);
        Assert.Equal(2f, play.Rail(0).mCurSpeed);
        play.Seconds(0.4f);
        Assert.Equal(0.5f, play.Rail(0).mCurSpeed);
        Assert.All(play.Fruits(0), f => Assert.Equal(0.5f, f.GetComponent<PathController>()!.Speed));
        Assert.Null(game.mChangeSpeedRoutine);
    }

    [Fact]
    public void A_slow_down_fruit_stops_the_rails_and_a_speed_up_during_the_stop_brings_back_the_configured_speed()
    {
        using PlayHost play = Single(speed: 0.5f, ctrlCount: 1, weapon: "t2s0_t3s1", slots: 2);
        MainController game = play.Controller;
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 2, 400));

        play.Hit(play.Fruits(0)[0]);
        Assert.Equal(0f, play.Rail(0).mCurSpeed);
        Vector3 still = play.Fruits(0)[0].Transform.Position;
        play.Seconds(1f);
        Assert.Equal(still, play.Fruits(0)[0].Transform.Position);

        // The fruit hit before has left the live list, so index 0 now means the second fruit,
        // which carries the other effect.
        play.Hit(play.Fruits(0)[0]);
        // The speed returns to 0.5 and not to 1: during a stop a speed-up restores the configured
        // speed instead of adding to it. Neither hit counts towards the chain or the score.
        Assert.Equal(0.5f, play.Rail(0).mCurSpeed);
        Assert.Equal(0, game.mContinueHits);
        Assert.Equal(0f, game.mGotScore);
    }

    /// <summary>
    /// The values are (-5, 0) after half and after the full turn. About z, 45 degrees give (-3.54,
    /// -3.54) and 90 give (0, -5). About y, 90 degrees put the start edge-on at X = 0 and 180 bring
    /// it to X = 5.
    /// </summary>
    [Theory]
    // the action's (a, b, c) are Euler angles: about z the rail turns in the field, about y it turns edge-on and over
    [InlineData("0_0_90", -3.54f, -3.54f, 0f, -5f)]
    [InlineData("0_180_0", 0f, 0f, 5f, 0f)]
    public void A_rotating_rail_carries_its_fruits_round_with_it(string turn, float x1, float y1, float x2, float y2)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        // Speed 0 and no end action keep the fruit at the rail's start, so whatever movement is
        // seen comes from the rotation.
        RailInfo rail = PlayHost.LineRail(level, 0f, ctrlCount: 1, endType: ERailEndType.ENull);
        rail.mTransformList = [new TransformVector(0, ERailActionType.ERotate, turn, 2f)];
        using var play = new PlayHost(LevelFixtures.List(level));
        play.Playing();
        GameObject fruit = play.Fruits(0)[0];

        // the fruit rides the rail's start, (-5, 0) turned with the rail: half the turn after 1 s, all of it after 2 s
        play.Seconds(1f);
        Vector3 half = fruit.Transform.Position;
        play.Seconds(1f);
        Vector3 whole = fruit.Transform.Position;

        // Z is left out, since a turn about y also moves the fruit in depth. The tolerance of 0.4
        // units allows for the frames between the start of the action and the first sample.
        Assert.True(Vector2.Distance(new Vector2(half.X, half.Y), new Vector2(x1, y1)) < 0.4f, $"after 1 s at {half}");
        Assert.True(Vector2.Distance(new Vector2(whole.X, whole.Y), new Vector2(x2, y2)) < 0.4f, $"after 2 s at {whole}");
    }
}
