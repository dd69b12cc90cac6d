using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>The hit chain and the score of each fruit category, hit in the order the rail produced them.</summary>
public class PlayScoringTests
{
    /// <summary>A level whose one rail produces a fruit at every control point, with this weapon layout.</summary>
    private static PlayHost RailOf(string weapon, int slots, int fruits)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, speed: 2f, ctrlCount: 1, weapon: weapon, fragmentLength: slots);
        var play = new PlayHost(LevelFixtures.List(level));
        play.Playing();
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= fruits, 900), $"the rail did not produce {fruits} fruits");
        return play;
    }

    [Theory]
    // layout, slots, categories expected in order, score after each hit, chain after each hit
    [InlineData("", 5, new[] { 10f, 30f, 60f, 100f, 150f }, new[] { 1, 2, 3, 4, 5 })]
    [InlineData("t4s2", 3, new[] { 10f, 30f, 120f }, new[] { 1, 2, 3 })]          // a bonus fruit third in the chain scores 30 × 3
    [InlineData("t2s1_t3s2_t5s3", 5, new[] { 10f, 10f, 10f, 10f, 30f }, new[] { 1, 1, 1, 1, 2 })] // slow-down, speed-up, hide-and-show: no score, chain kept
    [InlineData("t7s1", 3, new[] { 10f, 10f, 20f }, new[] { 1, 0, 1 })]            // a jelly shell breaks the chain
    public void Each_hit_scores_its_category_times_the_chain(string weapon, int slots, float[] scores, int[] chains)
    {
        using PlayHost play = RailOf(weapon, slots, scores.Length);
        MainController game = play.Controller;

        for (int i = 0; i < scores.Length; i++)
        {
            // a jelly yields its inner fruit first in the list; its shell is hit where the layout put it
            GameObject target = weapon == "t7s1" && i == 1 ? play.Rail(0).JellyShells[0] : play.Fruits(0)[0];
            play.Hit(target);
            Assert.Equal(scores[i], game.mGotScore);
            Assert.Equal(chains[i], game.mContinueHits);
        }
    }

    [Fact]
    public void A_miss_breaks_the_chain_and_the_next_hit_scores_from_one()
    {
        using PlayHost play = RailOf("", 3, 3);
        MainController game = play.Controller;
        play.Hit(play.Fruits(0)[0]);
        play.Hit(play.Fruits(0)[0]);

        game.OnFailed();
        play.Hit(play.Fruits(0)[0]);

        Assert.Equal(40f, game.mGotScore);
        Assert.Equal(1, game.mContinueHits);
    }

    [Fact]
    public void Score_queries_truncate_and_getScore_adds_count_times_category_at_the_chain()
    {
        using PlayHost play = RailOf("", 1, 1);
        MainController game = play.Controller;
        game.mContinueHits = 3;

        float total = game.getScore(10, 2);

        Assert.Equal(30f * 2 + 30f * 2, total); // a × count + a × (chain − 1)
        game.mGotScore = 12.9f;
        Assert.Equal(12, game.getGotScore());
        game.mGotScore = -0.5f;
        Assert.Equal(0, game.getGotScore());
    }

    /// <summary>A rail's fruits, then the rail stopped, so that bullets can be timed to them.</summary>
    private static PlayHost StandingRail(string weapon, int fruits)
    {
        PlayHost play = RailOf(weapon, fruits, fruits);
        play.Controller.setPathListSpeed(0f);
        return play;
    }

    [Theory]
    // two bullets on one fruit, or one on a tool and one on a fruit the tool breaks: each fruit scores once
    [InlineData("", 1, 0, 0, 10f, 1)]
    [InlineData("t8s2", 5, 2, 3, 90f, 5)]
    [InlineData("t8s2", 5, 3, 2, 90f, 5)]
    public void Bullets_that_reach_the_same_fruit_in_one_step_score_it_once(string weapon, int fruits, int first, int second, float score, int chain)
    {
        using PlayHost play = StandingRail(weapon, fruits);
        MainController game = play.Controller;
        IReadOnlyList<GameObject> standing = play.Fruits(0);
        Vector3 a = standing[first].Transform.Position;
        Vector3 b = standing[second].Transform.Position;

        // the same distance at the same speed, one from below and one from above: both arrive in the same step
        play.FireBullet(new Vector2(a.X, a.Y - 2f), new Vector2(0f, 20f));
        play.FireBullet(new Vector2(b.X, b.Y + 2f), new Vector2(0f, -20f));
        play.Seconds(0.4f);

        Assert.All(standing, f => Assert.True(f.IsDestroyed));
        Assert.Equal((score, chain), (game.mGotScore, game.mContinueHits));
    }

    [Fact]
    public void A_tool_breaks_itself_and_two_fruits_either_side_for_ten_a_fruit_and_the_chain()
    {
        using PlayHost play = RailOf("t8s2", 6, 6);
        MainController game = play.Controller;
        IReadOnlyList<GameObject> before = play.Fruits(0);
        GameObject tool = before[2];
        Assert.Equal(14, tool.GetComponent<ObstacleFruit>()!.mCategoryId);

        play.Hit(tool);

        Assert.Equal(5, game.mContinueHits);
        Assert.Equal(10f * 5 + 10f * 4, game.mGotScore);
        Assert.Equal([before[5]], play.Rail(0).mAllObsList.Where(f => !f.IsDestroyed));
        play.Step(2);
        Assert.All(before.Take(5), f => Assert.True(f.IsDestroyed));
        Assert.False(before[5].IsDestroyed);
    }

    [Fact]
    public void A_tool_at_the_head_of_its_rail_breaks_itself_and_the_two_behind_it()
    {
        using PlayHost play = RailOf("t8s0", 4, 4);
        MainController game = play.Controller;

        play.Hit(play.Fruits(0)[0]);

        Assert.Equal(3, game.mContinueHits);
        Assert.Equal(10f * 3 + 10f * 2, game.mGotScore);
    }

    [Fact]
    public void A_bullet_that_reaches_a_fruit_breaks_it_once_and_a_stone_stays()
    {
        LevelInfoDes level = PlayHost.LineLevel();
        level.mMaskDecorationList!.Add(new MaskDecorationInfo("mask_1_1", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_1",
            "0_2_0", "", "", "", "", EFlagType.ENull));
        level.mMaskDecorationList.Add(new MaskDecorationInfo("mask_1_2", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_12",
            "4_2_0", "", "", "", "", EFlagType.ENull));
        using var play = new PlayHost(LevelFixtures.List(level));
        MainController game = play.Playing().Controller;
        GameObject apple = game.mDecorationImageList[0];
        GameObject stone = game.mDecorationImageList[1];
        Assert.Equal(ConstDef.TAG_STONE, stone.Tag);

        play.FireBullet(new Vector2(0f, -2f), new Vector2(0f, 20f));
        play.FireBullet(new Vector2(4f, -2f), new Vector2(0f, 20f));
        play.Seconds(0.5f);

        Assert.True(apple.IsDestroyed);
        Assert.Equal(10f, game.mGotScore);
        Assert.Equal(1, game.mContinueHits);
        Assert.False(stone.IsDestroyed);
    }

    [Fact]
    public void A_bullet_on_a_jelly_releases_its_inner_fruit_which_can_then_be_hit()
    {
        using PlayHost play = RailOf("t7s0", 1, 1);
        MainController game = play.Controller;
        GameObject inner = play.Fruits(0)[0];
        GameObject shell = play.Rail(0).JellyShells[0];
        Assert.Equal(ConstDef.LAYER_BLOCK, inner.Layer);
        Assert.Equal(ConstDef.TAG_JELLY, shell.Tag);
        Assert.InRange(inner.GetComponent<ObstacleFruit>()!.mCategoryId, 2, 6);
        Assert.DoesNotContain(shell, play.Rail(0).mAllObsList);
        game.mContinueHits = 2;

        Vector3 at = shell.Transform.Position;
        play.FireBullet(new Vector2(at.X + 0.2f, at.Y - 2f), new Vector2(0f, 25f));
        Assert.True(play.Host.Until(() => shell.IsDestroyed, 60));

        Assert.Equal(ConstDef.LAYER_FRUIT, inner.Layer);
        Assert.Equal(0, game.mContinueHits);
        Assert.Equal(0f, game.mGotScore);
        play.Hit(inner);
        Assert.Equal(10f, game.mGotScore);
    }
}
