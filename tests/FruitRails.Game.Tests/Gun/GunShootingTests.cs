/*
 * Drives the gun through pointer presses made by GunPlay and checks the bullets, the controller's
 * counters and the play state that result. Tests usually start a one-level scene, click a world
 * point, then step until no live bullet is left before they read the hit and miss counts, since
 * those are settled during the flight. BulletCatcher stands in for a fruit where only the contact
 * matters; other tests put a real fruit, a wooden shelter or interface elements in the way. The
 * last theory checks the hit ratio text without a scene.
 */
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using FruitRails.Game.Play;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Gun;

/// <summary>Touches become bullets: when they fire, what a bullet reports, and when the level ends on the gun's side.</summary>
public class GunShootingTests
{
    /// <summary>
    /// PressWorld runs exactly one frame, so a bullet found right after it was fired in the frame
    /// of the press. The pointer then stays down, which is what the 40 further frames test.
    /// </summary>
    [Fact]
    public void A_press_fires_one_bullet_in_its_own_frame_counted_once_and_holding_fires_no_more()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 20);

        game.PressWorld(new Vector2(0f, 3f));

        GameObject bullet = Assert.Single(game.Bullets());
        Assert.Equal(ConstDef.LAYER_WAPEN, bullet.Layer);
        Assert.True(bullet.GetComponentsInChildren<SpriteRenderer>().Any(r => r.Sprite is not null), "the bullet is drawn from its first frame");
        Assert.Equal(19, game.Controller.mBulletLeft);
        // The HUD count is read in the same frame as the controller's, so the two must change
        // together.
        Assert.Equal("19", game.Play.Runtime.Find("bt_bullet")!.Transform.Find("count")!.GameObject.GetComponent<Text>()!.Value);
        Rigidbody2D body = bullet.GetComponent<Rigidbody2D>()!;
        Assert.True(body.Continuous);
        // straight along the barrel (up): 2 × mass × (muzzle − breech)
        Assert.Equal(0f, body.Velocity.X, 3);
        // The factor 0.7 is the gun's default scale, which shrinks the distance between breech and
        // muzzle in world units.
        Assert.Equal(2f * GunSceneParts.Mass * (GunSceneParts.MuzzleLocal.Y - GunSceneParts.BreechLocal.Y) * 0.7f, body.Velocity.Y, 2);

        game.Play.Step(40);
        Assert.Equal(19, game.Controller.mBulletLeft);

        // The pointer has to come up first; only a new press fires again, taking the count from 19
        // to 18.
        game.Release();
        game.PressWorld(new Vector2(0f, 3f));
        Assert.Equal(18, game.Controller.mBulletLeft);
    }

    /// <summary>
    /// Two screen shapes are used because the touch passes through the camera's world-to-screen
    /// conversion, and the aim must come out the same for both.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    public void The_exact_aim_gun_turns_the_short_way_in_a_tenth_of_a_second_and_fires_at_the_touched_point(int width, int height)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "-2_-3", mMotionType = EGunMotionType.EExactlyShot });
        // Set before the press, since PressWorld converts the target with the camera's current
        // size.
        game.Play.Runtime.Camera.ScreenSize = new Vector2(width, height);
        // Half of the first 0.6 s sweep passes, so the turn starts from a swung angle and not from
        // straight up.
        game.Play.Seconds(0.3f);
        float before = game.GunObject.Transform.Angle;
        // low on the right: about 120° clockwise of straight up
        var target = new Vector2(4f, -6.5f);
        Vector2 toTarget = target - new Vector2(-2f, -3f);
        // This angle counts from the positive X axis, while the gun's counts from up, hence the 90
        // subtracted below. The offset (6, -3.5) gives about -30.3, which is a gun angle of about
        // -120.3.
        float expected = MathF.Atan2(toTarget.Y, toTarget.X) * 180f / MathF.PI;

        game.PressWorld(target);
        game.Play.Seconds(0.03f);

        // turning clockwise (the short way), not there yet, and no bullet before the turn ends
        float turned = GunMotionTests.AngleDelta(game.GunObject.Transform.Angle, before);
        // The lower bound is the whole turn less 5 degrees and the upper is -5, so the gun must
        // have left its old aim clockwise without having arrived.
        Assert.InRange(turned, GunMotionTests.AngleDelta(expected - 90f, before) + 5f, -5f);
        Assert.Empty(game.Bullets());
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count > 0, 12), "no bullet after the turn");

        // The flight direction is compared with the touched direction itself, so an error in
        // either the final aim or the launch would show.
        Vector2 velocity = Assert.Single(game.Bullets()).GetComponent<Rigidbody2D>()!.Velocity;
        Assert.InRange(GunMotionTests.AngleDelta(MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI, expected), -0.5f, 0.5f);
        // then the swing restarts about the new aim: +15° of it 0.6 s later
        game.Play.Seconds(0.6f);
        Assert.InRange(GunMotionTests.AngleDelta(game.GunObject.Transform.Angle, expected - 90f + 15f), -2f, 2f);
    }

    /// <summary>
    /// The first click takes two frames and the second press one, which together are shorter than
    /// the turn. The first bullet therefore cannot have waited for its turn to end; the second
    /// still has to wait for its own.
    /// </summary>
    [Fact]
    public void A_second_touch_during_the_exact_aim_turn_fires_the_first_bullet_at_once()
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-3", mMotionType = EGunMotionType.EExactlyShot });
        game.Play.Seconds(0.3f);

        game.ClickWorld(new Vector2(-4f, 0f));
        game.PressWorld(new Vector2(4f, 0f));

        Assert.Single(game.Bullets());
        // Both bullets must be alive together here, so the limit of 12 frames also keeps the first
        // one from having left the screen.
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 2, 12));
        Assert.Equal(18, game.Controller.mBulletLeft);
    }

    [Fact]
    public void A_bullet_that_leaves_the_screen_is_a_miss_that_breaks_the_chain()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 5);
        // A chain is planted beforehand, because a count that was already zero could not show that
        // the miss resets it.
        game.Controller.mContinueHits = 3;

        game.ClickWorld(new Vector2(0f, 3f));
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 0, 120), "the bullet never left");

        Assert.Equal(0, game.Controller.mContinueHits);
        Assert.Equal(1f, game.Controller.getFailCount());
        Assert.Equal(0f, game.Controller.getSuccCount());
        // The gun keeps its own list of bullets, and a bullet that has left must be gone from it
        // as well as from the scene.
        Assert.Empty(game.Gun.mBulletList);
        Assert.Equal(MainController.EPlayState.EPlaying, game.Controller.mGameState);
    }

    [Fact]
    public void A_hit_is_counted_once_even_when_the_bullet_touches_twice()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 5);
        // The circles span heights -0.3 to 0.3 and 0.05 to 0.65, so they overlap and one bullet
        // can touch both before it is removed.
        BulletCatcher near = BulletCatcher.Place(game.Play, new Vector2(0f, 0f), 0.3f);
        BulletCatcher behind = BulletCatcher.Place(game.Play, new Vector2(0f, 0.35f), 0.3f);

        game.ClickWorld(new Vector2(0f, 3f));
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 0, 60));

        Assert.Equal(1f, game.Controller.getSuccCount());
        Assert.Equal(0f, game.Controller.getFailCount());
        // Which of the two reports a contact is left open; what is fixed is the single hit in the
        // controller.
        Assert.True(near.Contacts + behind.Contacts >= 1);
    }

    /// <summary>
    /// The fruit sits at the origin, straight above the gun. A stone and a jelly shell both leave
    /// hits and misses at zero, so stopping a bullet is kept apart from counting it.
    /// </summary>
    [Theory]
    [InlineData("obs_fr_1", 10f, 1f, true)]   // an apple breaks, scores and counts a hit
    [InlineData("obs_fr_12", 0f, 0f, false)]  // a stone stops the bullet and stays
    [InlineData("obs_fr_13", 0f, 0f, true)]   // a jelly shell breaks and counts no hit
    public void A_bullet_meeting_a_real_fruit_stops_there_and_the_fruit_is_scored_by_its_category(string picture, float score, float hits, bool breaks)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 5, level: l => l.mMaskDecorationList!.Add(
            new MaskDecorationInfo("fixed_fruit", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, picture, "0_0_0", "", "", "", "", EFlagType.ENull)));
        ObstacleFruit fruit = Assert.Single(game.Play.AllFruits());

        game.ClickWorld(new Vector2(0f, 3f));
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 0, 60));
        game.Play.Step();

        Assert.Equal(score, game.Controller.mGotScore);
        Assert.Equal(hits, game.Controller.getSuccCount());
        // stopped at the fruit: no miss
        Assert.Equal(0f, game.Controller.getFailCount());
        Assert.Equal(breaks, fruit.IsDestroyed);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void A_fast_bullet_never_passes_through_a_small_fruit(int fps)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing("0_-4.5"), bullets: 5);
        // Changed only after the level has started, so the chosen frame rate applies to the shot
        // and not to the start-up.
        game.Play.Host.FrameSeconds = 1f / fps;
        // about 190 units a second: several fruit widths per frame at 30 fps
        game.Gun.mMass = 750f;
        // At 190 units a second a bullet moves about 6.3 units a frame at 30 fps and 0.8 at 240,
        // while this target is only 0.16 across. A check of end positions alone would miss it; the
        // contact must be found along the way.
        BulletCatcher fruit = BulletCatcher.Place(game.Play, new Vector2(0f, 1.5f), 0.08f);

        game.ClickWorld(new Vector2(0f, 3f));
        // The limit equals the frame rate, so each case gets one second of game time.
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 0, fps), "the bullet is still flying");

        Assert.Equal(1, fruit.Contacts);
        Assert.Equal(1f, game.Controller.getSuccCount());
        Assert.Equal(0f, game.Controller.getFailCount());
    }

    /// <summary>
    /// No frames run beyond the four of the two clicks, so the stop must come within them. The
    /// count has to stay at 0 and not fall to -1.
    /// </summary>
    [Fact]
    public void The_last_bullet_ends_the_level_when_it_leaves_and_a_press_with_none_left_fires_nothing()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 1);

        game.ClickWorld(new Vector2(0f, 3f));
        game.ClickWorld(new Vector2(0f, 3f));

        Assert.Equal(0, game.Controller.mBulletLeft);
        Assert.Equal(MainController.EPlayState.EStop, game.Controller.mGameState);
        Assert.Null(game.Play.Runtime.Find(ConstDef.NAME_GB_GUN));
        // The page is looked up with inactive objects included, so ActiveSelf decides the result
        // and not whether the page can be found.
        Assert.True(game.Play.Runtime.FindIncludingInactive(ConstDef.UI_FAIL_PAGE)!.ActiveSelf);
    }

    [Fact]
    public void The_level_ends_when_the_last_bullet_leaves_the_screen()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 1);

        game.ClickWorld(new Vector2(0f, 3f));
        // Firing the last bullet does not stop the level by itself: play goes on while that bullet
        // may still hit, and the stop comes with its miss.
        Assert.Equal(MainController.EPlayState.EPlaying, game.Controller.mGameState);
        Assert.True(game.Play.Host.Until(() => game.Controller.mGameState == MainController.EPlayState.EStop, 120));
        Assert.Equal(1f, game.Controller.getFailCount());
    }

    /// <summary>
    /// The unlimited mark is an ordinary number that still goes down, here by 3, so the level must
    /// treat it as unlimited without expecting the exact starting value.
    /// </summary>
    [Fact]
    public void Unlimited_bullets_never_end_the_level()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: ConstDef.BULLET_INIFINITE, timeLeft: 60);

        for (int i = 0; i < 3; i++)
        {
            game.ClickWorld(new Vector2(0f, 3f));
        }
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 0, 120));

        Assert.Equal(ConstDef.BULLET_INIFINITE - 3, game.Controller.mBulletLeft);
        Assert.Equal(3f, game.Controller.getFailCount());
        Assert.Equal(MainController.EPlayState.EPlaying, game.Controller.mGameState);
        Assert.True(game.Play.Runtime.Find("Canvas")!.Transform.Find("limitless")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Four cases share one level and run in order, each compared with the count the one before
    /// left: only the "grass" click spends a bullet, from 20 to 19.
    /// </summary>
    [Fact]
    public void Presses_over_an_interface_element_outside_play_or_without_a_gun_fire_nothing()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 20, part: scene =>
        {
            AddElement(scene, "test_button", new Vector2(-6f, 0f), tag: "Untagged");
            AddElement(scene, "test_grass", new Vector2(6f, 0f), tag: ScreenDetectUtil.TagGrass);
        });

        game.ClickWorld(new Vector2(-6f, 0f));
        Assert.Equal(20, game.Controller.mBulletLeft);

        // an element tagged "grass" lets the touch through
        game.ClickWorld(new Vector2(6f, 0f));
        Assert.Equal(19, game.Controller.mBulletLeft);

        game.Controller.mGameState = MainController.EPlayState.EPause;
        game.ClickWorld(new Vector2(0f, 2f));
        Assert.Equal(19, game.Controller.mBulletLeft);

        // Play is restored first, so that the missing gun is the only thing left to block the next
        // press.
        game.Controller.mGameState = MainController.EPlayState.EPlaying;
        game.Play.Runtime.Destroy(game.GunObject);
        // One frame passes so that the destruction has taken effect before the click.
        game.Play.Step();
        game.ClickWorld(new Vector2(0f, 2f));
        Assert.Equal(19, game.Controller.mBulletLeft);
        Assert.Equal(MainController.EPlayState.EPlaying, game.Controller.mGameState);
    }

    /// <summary>
    /// Wood differs from both other outcomes: it resets the planted chain as a miss does, yet
    /// leaves the fail count at zero.
    /// </summary>
    [Fact]
    public void A_wooden_shelter_stops_and_consumes_the_bullet_breaks_the_chain_and_counts_no_miss()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing(), bullets: 5);
        GameObject wood = game.Play.Runtime.CreateObject("shelter_wood");
        wood.Layer = ConstDef.LAYER_SHELTERE_WOOD;
        wood.Transform.Position = new Vector3(0f, 0f, 0f);
        // The plank is 3 wide and centred on the line of fire, so a bullet going straight up
        // cannot pass beside it.
        wood.AddComponent<BoxCollider2D>().Size = new Vector2(3f, 0.4f);
        wood.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
        game.Controller.mContinueHits = 2;

        game.ClickWorld(new Vector2(0f, 3f));
        Assert.True(game.Play.Host.Until(() => game.Bullets().Count == 0, 60));

        Assert.Equal(0, game.Controller.mContinueHits);
        Assert.Equal(0f, game.Controller.getFailCount());
        Assert.True(game.Play.Runtime.Find("firestar") is not null, "the spark shows at the impact");
    }

    /// <summary>
    /// The ratio is successes over all counted shots: 7 and 1 give 7 / 8 = 87.50%. With no shots
    /// the division would be 0 / 0, so that case has a text of its own.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f, "87.50%", 4)]
    [InlineData(8f, 0f, "100.00%", 1)]
    [InlineData(1f, 1f, "50.00%", 8)]
    [InlineData(0f, 3f, "0.00%", 10)]
    [InlineData(0f, 0f, "--", 0)]     // no shot yet: no ratio, no slogan
    public void The_hit_ratio_and_its_slogan(float successes, float failures, string text, int slogan)
    {
        Assert.Equal((text, slogan), GunForShot.DescribeHitRatio(successes, failures));
    }

    /// <summary>
    /// The element is a child of the canvas, 2 by 2 units around the point, and takes raycasts;
    /// without that flag it could not hold back a touch. Only the tag differs between the two
    /// callers.
    /// </summary>
    private static void AddElement(PlaySceneContext scene, string name, Vector2 at, string tag)
    {
        GameObject go = scene.Runtime.CreateObject(name, scene.Canvas.Transform);
        go.Tag = tag;
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<UIRect>().Size = new Vector2(2f, 2f);
        go.AddComponent<Image>().RaycastTarget = true;
    }
}
