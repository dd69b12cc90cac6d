/*
 * Tests the aim assist in three parts: when it is enabled, how wide a cone it forgives, and which
 * fruit it picks. A fourth test fires real bullets beside a fruit, with and without BulletBend, to
 * show that the bend alone turns a miss into a hit. The shooting and picking tests share
 * StandingFruitAbove, which starts a level and waits until a nearly still fruit is on its rail.
 */
using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Gun;
using FruitRails.Game.Options;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Gun;

/// <summary>The aim assist: who gets it, how wide it forgives, and a bullet fired a little off bending onto its fruit.</summary>
public class AimAssistTests
{
    [Theory]
    // the player's choice, level 3 passed → on
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void It_is_on_for_a_new_player_until_level_3_is_passed_and_the_players_own_choice_always_wins(bool? choice, bool passed, bool on)
    {
        using PlayHost play = new PlayHost(LevelFixtures.List(PlayHost.LineLevel())).Playing();
        // Null means that the player has chosen nothing; only then does the record of the retiring
        // level decide.
        GameOptions.Of(play.Runtime).AimAssistChoice = choice;
        if (passed)
        {
            play.Records.setUnit(AimAssist.RetiringLevelIndex, true, 150);
        }

        Assert.Equal(on, AimAssist.Enabled(play.Runtime));
    }

    /// <summary>
    /// A full turn in 1 second is 36 degrees in a tenth of a second, and in 4 seconds it is 9. The
    /// kinds listed with a duration of 0 fall back to the minimum cone.
    /// </summary>
    [Theory]
    [InlineData(EGunMotionType.EGunRotate_360, 1f, 36f)]
    [InlineData(EGunMotionType.EGunRotate_360, 4f, 9f)]
    [InlineData(EGunMotionType.EAutoShot, 0f, AimAssist.MinConeDegrees)]
    [InlineData(EGunMotionType.EExactlyShot, 0f, AimAssist.MinConeDegrees)]
    public void It_forgives_the_angle_the_barrel_turns_in_a_tenth_of_a_second(EGunMotionType kind, float turnSeconds, float cone)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-3", mMotionType = kind, mRotateDuration = turnSeconds });
        game.Play.Seconds(0.5f);

        Assert.Equal(cone, AimAssist.ConeDegrees(game.Play.Runtime), 0.5f);
    }

    [Theory]
    // degrees off the fruit, bend given → broken
    [InlineData(0f, false, true)]
    [InlineData(12f, false, false)]
    [InlineData(12f, true, true)]
    [InlineData(-25f, true, true)]
    public void A_bullet_fired_off_a_fruit_misses_it_unless_it_bends_toward_it(float degreesOff, bool bend, bool broken)
    {
        using PlayHost play = StandingFruitAbove(out GameObject fruit);
        var from = new Vector2(0f, -4f);
        Vector2 toFruit = Vector2.Normalize(new Vector2(fruit.Transform.Position.X, fruit.Transform.Position.Y) - from);
        (float sin, float cos) = MathF.SinCos(degreesOff * MathF.PI / 180f);
        // Turns the direction counter-clockwise by the given degrees. Straight up, (0, 1), becomes
        // about (-0.21, 0.98) at 12 degrees and (0.42, 0.91) at -25, so the cases cover both
        // sides.
        var aim = new Vector2((toFruit.X * cos) - (toFruit.Y * sin), (toFruit.X * sin) + (toFruit.Y * cos));

        GameObject bullet = play.FireBullet(from, aim * 16f);
        if (bend)
        {
            // The target is set before the first step, so the bullet can bend from the start of
            // its flight.
            bullet.AddComponent<BulletBend>().mTarget = fruit;
        }
        // At speed 16 the bullet covers 24 units in this time, while the fruit is only about 6
        // away, so a miss is final.
        play.Seconds(1.5f);

        // A hit fruit may be destroyed already or only marked as hit. The destroyed case is asked
        // first, so the component is read only from a live fruit.
        Assert.Equal(broken, fruit.IsDestroyed || fruit.GetComponent<ObstacleFruit>()!.mIsCollisionDetected);
    }

    [Fact]
    public void It_chooses_the_fruit_nearest_the_barrels_line_and_never_a_bomb()
    {
        using PlayHost play = StandingFruitAbove(out GameObject fruit);
        var from = new Vector2(0f, -4f);
        Vector2 up = Vector2.UnitY;

        Assert.Same(fruit, AimAssist.Target(play.Runtime, from, up, 20f));
        // Aiming to the right leaves the fruit about 90 degrees off the line, far outside the 20
        // degree cone.
        Assert.Null(AimAssist.Target(play.Runtime, from, new Vector2(1f, 0f), 20f));
        // The same fruit, still straight ahead, becomes a bomb, so only its category can explain
        // the null below.
        fruit.GetComponent<ObstacleFruit>()!.mCategoryId = 7;
        Assert.Null(AimAssist.Target(play.Runtime, from, up, 20f));
    }

    /// <summary>A level whose one rail holds a fruit nearly still, straight above (0, −4).</summary>
    private static PlayHost StandingFruitAbove(out GameObject fruit)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        // the line runs from x = 0 to 10 at y = 2; its first fruit starts at x = 0 and barely moves
        PlayHost.LineRail(level, 0.2f, position: "5_2_0", ctrlCount: 1, onlineCount: 3);
        // The caller owns the host returned here and has to dispose it; the fruit belongs to that
        // host's scene.
        var play = new PlayHost(LevelFixtures.List(level)).Playing();
        Assert.True(play.Host.Until(() => play.Fruits(0).Count > 0, 600), "no fruit came");
        fruit = play.Fruits(0)[0];
        return play;
    }
}
