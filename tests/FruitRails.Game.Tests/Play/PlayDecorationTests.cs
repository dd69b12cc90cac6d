/*
 * Runs levels whose decoration records are written in code and checks the objects the controller
 * makes of them. Decoration fills a record, PlayHost loads the level, and the built objects are
 * read back from the controller's lists. Movement and blinking are sampled by stepping game time
 * to chosen moments, so the expected values follow from distance and duration. Both blink tests
 * start from FruitsToBlink, which supplies a slow rail with a live fruit, and judge visibility
 * through Alpha.
 */
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>Decorations placed by the level record, their timed actions, sprite masks and the blinking of hide-and-show.</summary>
public class PlayDecorationTests
{
    /// <summary>
    /// Positions are text in the form x_y_z. The remaining text fields stay empty and the flag is
    /// ENull, so a test that needs a scale or a timed action sets it on the record afterwards.
    /// </summary>
    private static MaskDecorationInfo Decoration(string name, string tag, int layer, string image, string position) =>
        new(name, tag, layer, image, position, "", "", "", "", EFlagType.ENull);

    [Fact]
    public void Each_kind_of_decoration_is_built_from_its_tag_named_and_placed_by_its_record()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        level.mMaskDecorationList!.AddRange(
        [
            Decoration("cup_1_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_MASK, "cup", "-3_-2_0"),
            Decoration("square_mask_1_1", ConstDef.TAG_SPRITE_MASK, ConstDef.LAYER_SHELTERE_MASK, "square_mask", "2_1_0"),
            Decoration("mask_1_1", ConstDef.TAG_MASK, ConstDef.LAYER_SHELTERE_WOOD, "short_wood", "4_-1_0"),
            Decoration("mask_1_2", ConstDef.TAG_CLONE_FRUIT_V, ConstDef.LAYER_FRUIT, "obs_fr_3", "6_3_0"),
        ]);
        level.mMaskDecorationList[2].mScale = "2_1_1";
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;

        // The objects come in record order, which the indices below depend on. The last one does
        // not keep its record name "mask_1_2": a fixed fruit is named after TAG_CLONE_FRUIT_H,
        // even though its record carries the V tag.
        Assert.Equal(["cup_1_1", "square_mask_1_1", "mask_1_1", ConstDef.TAG_CLONE_FRUIT_H], game.mDecorationImageList.Select(d => d.Name));
        GameObject cup = game.mDecorationImageList[0];
        Assert.Equal(new Vector3(-3f, -2f, 0f), cup.Transform.Position);
        Assert.Equal(ConstDef.LAYER_MASK, cup.Layer);
        Assert.Equal(ConstDef.TAG_TEMPLATE, cup.Tag);
        Assert.NotEmpty(cup.GetComponents<BoxCollider2D>());
        Assert.NotNull(game.mDecorationImageList[1].GetComponent<SpriteMask>());
        GameObject wood = game.mDecorationImageList[2];
        Assert.Equal(new Vector3(2f, 1f, 1f), wood.Transform.LocalScale);
        Assert.NotNull(wood.GetComponent<PolygonCollider2D>());
        Assert.True(wood.GetComponent<Rigidbody2D>()!.FreezePosition);
        ObstacleFruit fixedFruit = game.mDecorationImageList[3].GetComponent<ObstacleFruit>()!;
        // The category comes from the image name, so "obs_fr_3" gives 3. The rail index is 0
        // although this level has no rail at all.
        Assert.Equal(3, fixedFruit.mCategoryId);
        Assert.Equal(0, fixedFruit.mRailIndex);
        Assert.Empty(play.PlayErrors());
    }

    [Fact]
    public void A_fixed_bomb_stands_still_and_has_the_bombs_effect_when_hit()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        level.mMaskDecorationList!.Add(Decoration("mask_1_1", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_7", "1_3_0"));
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        GameObject bomb = game.mDecorationImageList[0];

        // Two idle seconds show that the fruit neither falls nor rides before it is hit.
        play.Seconds(2f);
        Assert.Equal(new Vector3(1f, 3f, 0f), bomb.Transform.Position);
        play.Hit(bomb);
        // The bomb's effect is delayed; by 3.1 s after the hit play has stopped and the gun is
        // gone.
        play.Seconds(3.1f);

        Assert.Equal(MainController.EPlayState.EStop, game.mGameState);
        Assert.Null(play.Host.Find(ConstDef.NAME_GB_GUN));
    }

    [Fact]
    public void A_timed_move_goes_to_its_target_in_its_duration_then_starts_again_from_the_start()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        MaskDecorationInfo wood = Decoration("mask_1_1", ConstDef.TAG_MASK, ConstDef.LAYER_SHELTERE_WOOD, "wood_straight", "0_-3_0");
        // The text "1_3_0" is not read as a point here: the checks below show X going to 3 while Y
        // keeps its -3.
        wood.mTransformList = [new TransformVector(0, ERailActionType.EMove, "1_3_0", 2f)];
        level.mMaskDecorationList!.Add(wood);
        using var play = new PlayHost(LevelFixtures.List(level));
        GameObject go = play.Playing().Controller.mDecorationImageList[0];

        // Three units in two seconds is 1.5 units a second, so X is near 1.5 after 1 s and near
        // 2.9 after 1.95 s. At 2.5 s the second run is half a second old, which puts X near 0.75;
        // a move that stayed at its target would still read 3.
        play.Seconds(1f);
        Assert.InRange(go.Transform.Position.X, 1.4f, 1.6f);
        play.Seconds(0.95f);
        Assert.InRange(go.Transform.Position.X, 2.85f, 3f);
        play.Seconds(0.55f);
        Assert.InRange(go.Transform.Position.X, 0.6f, 0.9f);
        Assert.Equal(-3f, go.Transform.Position.Y);
    }

    // that the window really hides them is a window test: SpriteMaskWindowTests
    [Fact]
    public void A_sprite_mask_answers_the_mask_query_and_the_fruits_under_it_are_drawn_outside_masks_only()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, 2f, ctrlCount: 1);
        level.mMaskDecorationList!.Add(Decoration("_Sprite_Mask_1_1_", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_MASK, "sp_mask_1", "0_0_0"));
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        SpriteMask mask = Assert.Single(game.mSpMasks!);

        Assert.True(game.isInSpriteMaskArea(Vector2.Zero));
        Assert.False(game.isInSpriteMaskArea(new Vector2(5f, 4f)));
        // The rail runs along Y = 0 from -5 to 5 and the mask sits at the origin, so a fruit must
        // pass under it. The wait ends when a fruit's centre lies within the mask's bounds.
        Assert.True(play.Host.Until(() => play.Fruits(0).Any(f => mask.Bounds.Contains(Pos(f))), 400));
        GameObject hidden = play.Fruits(0).First(f => mask.Bounds.Contains(Pos(f)));
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, hidden.GetComponent<SpriteRenderer>()!.MaskInteraction);
    }

    /// <summary>
    /// Drops Z, because the mask's bounds are tested in the plane.
    /// </summary>
    private static Vector2 Pos(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    [Fact]
    public void Hide_and_show_makes_every_rail_fruit_blink_four_times_in_twelve_seconds()
    {
        using PlayHost play = FruitsToBlink();
        MainController game = play.Controller;
        GameObject fruit = play.Fruits(0)[0];

        game.hideAndShow();

        var seen = new List<(float At, float Alpha)>();
        float t = 0f;
        // These are moments since the start, not intervals; the loop steps the difference, for
        // example 1.7 s from 0.7 to 2.4.
        foreach (float at in (float[])[0.7f, 2.4f, 3.7f, 6.7f, 9.7f, 12.1f, 12.8f, 15f])
        {
            play.Seconds(at - t);
            t = at;
            seen.Add((at, Alpha(fruit)));
        }

        // hidden half a second after each start (0, 3, 6, 9 s) and for two seconds; no cycle at 12 s
        Assert.All(seen.Where(s => s.At is 0.7f or 2.4f or 3.7f or 6.7f or 9.7f), s => Assert.True(s.Alpha < 0.05f, $"visible at {s.At} s"));
        Assert.All(seen.Where(s => s.At >= 12f), s => Assert.True(s.Alpha > 0.95f, $"hidden at {s.At} s"));
        // The routine clears its own handle once the last cycle is over, so a leftover handle
        // would mean blinking that never ended.
        Assert.Null(game.mFadeRoutine);
    }

    [Fact]
    public void A_second_hide_and_show_hit_runs_its_own_cycle_beside_the_first_and_both_still_end()
    {
        using PlayHost play = FruitsToBlink();
        MainController game = play.Controller;
        var fades = new List<float>();
        int seen = 0;
        double start = play.Runtime.Time.Time;
        // Steps frame by frame and notes the time of each new log line ending in "doFadeForAll".
        // Times are rounded to whole seconds, since a cycle begins on the first frame after it is
        // due.
        void Watch(float seconds)
        {
            for (float t = 0f; t < seconds; t += play.Host.FrameSeconds)
            {
                play.Host.Step();
                int now = play.Host.Log.Captured.Count(l => l.EndsWith("doFadeForAll", StringComparison.Ordinal));
                for (; seen < now; seen++)
                {
                    fades.Add((float)Math.Round(play.Runtime.Time.Time - start));
                }
            }
        }

        game.hideAndShow();
        // The call logs its first cycle at once, outside Watch, so that line is counted as seen
        // here and its time is entered by hand.
        seen = play.Host.Log.Captured.Count(l => l.EndsWith("doFadeForAll", StringComparison.Ordinal));
        fades.Add(0f);
        Watch(5f);
        game.hideAndShow();
        fades.Add(5f);
        // Skips the one line the second call has just logged; without this Watch would enter the
        // time 5 twice.
        seen++;
        // Two series of four are expected, 0, 3, 6, 9 and 5, 8, 11, 14. Watching until 21 s also
        // covers 12 and 17, where a cycle that was not stopped would show up.
        Watch(16f);

        // the first stopper (10 s) ends the cycle pending then, the second (15 s) the one pending then
        Assert.Equal([0f, 3f, 5f, 6f, 8f, 9f, 11f, 14f], fades);
        Assert.Null(game.mFadeRoutine);
        Assert.All(play.Fruits(0), f => Assert.True(Alpha(f) > 0.95f));
    }

    private static PlayHost FruitsToBlink()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        // At 0.2 units a second the ten-unit line takes 50 s, so the fruit under observation
        // cannot reach the end during a blink test.
        PlayHost.LineRail(level, 0.2f, ctrlCount: 1, onlineCount: 3);
        var play = new PlayHost(LevelFixtures.List(level));
        play.Playing();
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 1, 600));
        return play;
    }

    private static float Alpha(GameObject fruit) => fruit.GetComponent<SpriteRenderer>()!.Alpha;
}
