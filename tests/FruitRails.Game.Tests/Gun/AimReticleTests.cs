/*
 * Drives the reticle through the runtime's stick, keys and pointer and checks its movement, its
 * limits and the shots aimed with it. Each test starts a GunPlay with a certain gun, feeds input,
 * steps frames, and reads the reticle, the bullets or the aim line. Travel measures speed for the
 * stick tests as distance per block of frames. Pointer movement hides the reticle and aiming input
 * shows it, so the order of inputs decides what a shot follows.
 */
using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.Physics;
using FruitRails.Engine.UI;
using FruitRails.Game.Gun;
using FruitRails.Game.Options;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Gun;

/// <summary>The reticle: moved by the stick, the d-pad and the arrows, it aims every non-mouse shot as a touch there.</summary>
public class AimReticleTests
{
    /// <summary>
    /// Of may return null; the tests rely on a started game having a reticle.
    /// </summary>
    private static AimReticle Reticle(GunPlay game) => AimReticle.Of(game.Play.Runtime)!;

    /// <summary>How far the reticle went in each block of <paramref name="frames"/> frames while the stick is held.</summary>
    private static float[] Travel(GunPlay game, Vector2 stick, int blocks, int frames)
    {
        // Each entry is the straight distance between the start and end of a block, so a block in
        // which the reticle meets the field's edge would come out too short. The stick is centred
        // again before returning, so a later measurement starts from rest.
        var travel = new float[blocks];
        game.Play.Runtime.Pad.SetConnected(true);
        game.Play.Runtime.Pad.SetStick(stick);
        for (int b = 0; b < blocks; b++)
        {
            Vector2 before = Reticle(game).Position;
            game.Play.Step(frames);
            travel[b] = Vector2.Distance(before, Reticle(game).Position);
        }
        game.Play.Runtime.Pad.SetStick(Vector2.Zero);
        return travel;
    }

    [Fact]
    public void The_stick_moves_it_gathering_speed_up_to_a_top_speed_and_a_half_push_moves_it_slower()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        Assert.False(Reticle(game).Shown);

        // Three short blocks of 6 frames fall within the build-up of speed, so each must cover
        // more than the one before.
        float[] full = Travel(game, new Vector2(0.7f, 0f), 3, 6);
        Assert.True(Reticle(game).Shown);
        Assert.True(full[0] < full[1] && full[1] < full[2], $"it speeds up: {string.Join(", ", full)}");
        // Moved to the left first, so that a full second of travel to the right has room before
        // the edge.
        Reticle(game).Position = new Vector2(-6f, 0f);
        float[] top = Travel(game, new Vector2(1f, 0f), 4, 15);
        // The last block lasts 15 frames, a quarter of a second, hence a quarter of the top speed
        // as its distance.
        Assert.InRange(top[3], (AimReticle.TopSpeed / 4f) - 0.01f, (AimReticle.TopSpeed / 4f) + 0.01f);
        Reticle(game).Position = new Vector2(-6f, 0f);
        float[] half = Travel(game, new Vector2(0.5f, 0f), 4, 15);
        // Half a push gives between 20 and 30 percent of the full speed, so the response is not
        // linear; the square of 0.5, a quarter, lies in the middle of that range.
        Assert.InRange(half[3], top[3] * 0.2f, top[3] * 0.3f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(160)]
    public void Its_speed_is_the_players_option(int percent)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        Reticle(game).Position = new Vector2(-8f, 0f);
        // Only the third block counts, after the reticle has had 30 frames to gather speed. It is
        // measured before the option is changed and serves as the base.
        float normal = Travel(game, Vector2.UnitX, 3, 15)[2];
        GameOptions.Of(game.Play.Runtime).ReticleSpeed = percent;
        Reticle(game).Position = new Vector2(-8f, 0f);

        // Same start and same push as before, so the option alone explains the difference: at 60
        // percent the distance must be 0.6 times the normal one.
        float chosen = Travel(game, Vector2.UnitX, 3, 15)[2];

        Assert.InRange(chosen, (normal * percent / 100f) - 0.01f, (normal * percent / 100f) + 0.01f);
    }

    [Theory]
    [InlineData("Left", -1f, 0f)]
    [InlineData("Up", 0f, 1f)]
    [InlineData(PadButtons.Down, 0f, -1f)]
    [InlineData(PadButtons.Right, 1f, 0f)]
    public void The_arrow_keys_and_the_dpad_move_it_while_held_and_it_stays_inside_the_field(string key, float x, float y)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        Vector2 start = Reticle(game).Position;
        game.Play.Runtime.Keys.Press(key);
        game.Play.Step(20);
        Vector2 moved = Reticle(game).Position - start;
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.99 means within about 8 degrees of the wanted direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), new Vector2(x, y)) > 0.99f, $"moved {moved}");

        // Holding the key for 300 more frames carries the reticle to the edge, where the limits
        // below come into play.
        game.Play.Step(300);
        game.Play.Runtime.Keys.Release(key);
        game.Play.Step();
        Vector2 end = Reticle(game).Position;
        // The reticle's centre may go as far as half the design size less the edge margin; the
        // extra thousandth allows for float rounding.
        Assert.InRange(MathF.Abs(end.X), 0f, (Engine.Rendering.Camera.DesignSize.X / 2f) - AimReticle.EdgeMargin + 1e-3f);
        Assert.InRange(MathF.Abs(end.Y), 0f, (Engine.Rendering.Camera.DesignSize.Y / 2f) - AimReticle.EdgeMargin + 1e-3f);
        game.Play.Step(5);
        // With the key released the reticle must stand still, without drifting on.
        Assert.Equal(end, Reticle(game).Position);
    }

    [Theory]
    [InlineData(PadButtons.A)]
    [InlineData(PadButtons.RightTrigger)]
    [InlineData("Space")]
    public void A_fire_turns_the_exact_aim_gun_to_the_reticle_and_fires_there_as_a_touch(string control)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "-2_-3", mMotionType = EGunMotionType.EExactlyShot });
        // A tap on an arrow key brings the reticle up, so the shot follows it and not the pointer.
        // The tap also moves it, which is why the position is set afterwards.
        game.Play.Runtime.Keys.Press("Up");
        game.Play.Step();
        game.Play.Runtime.Keys.Release("Up");
        var target = new Vector2(4f, 2f);
        Reticle(game).Position = target;
        // the pointer rests elsewhere: a reticle shot ignores it
        game.Play.Step(20);

        game.Play.Host.PressKey(control);
        // the exact-aim gun fires once its short turn to the aim is done
        game.Play.Step(8);

        // Single also demands that one press fired exactly one bullet.
        Vector2 velocity = Assert.Single(game.Bullets()).GetComponent<Rigidbody2D>()!.Velocity;
        Vector2 toTarget = target - new Vector2(-2f, -3f);
        // From the gun at (-2, -3) to the target is (6, 5), an angle of about 39.8 degrees. The
        // comparison goes through AngleDelta and allows half a degree either way.
        float expected = MathF.Atan2(toTarget.Y, toTarget.X) * 180f / MathF.PI;
        Assert.InRange(GunMotionTests.AngleDelta(MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI, expected), -0.5f, 0.5f);
    }

    [Theory]
    [InlineData(PadButtons.A)]
    [InlineData("Space")]
    public void Over_a_hud_button_the_reticle_refuses_the_shot_as_a_touch_would(string control)
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        // Taken from the button's own bounds, so the test still hits it if the HUD layout moves.
        Vector2 gear = game.Play.Host.Require("setting_btn").GetComponent<Graphic>()!.WorldBounds.Center;
        Reticle(game).Show();
        Reticle(game).Position = gear;
        // The bullet count tells whether a shot was accepted. It must stay the same over the
        // button and drop by one over the open field, which proves that the control itself works.
        int before = game.Controller.mBulletLeft;

        game.Play.Host.PressKey(control);
        Assert.Equal(before, game.Controller.mBulletLeft);

        Reticle(game).Position = new Vector2(0f, 1f);
        game.Play.Host.PressKey(control);
        Assert.Equal(before - 1, game.Controller.mBulletLeft);
    }

    [Fact]
    public void The_mouse_hides_it_and_then_the_keys_fire_at_the_pointer_until_an_aiming_input_brings_it_back()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        Reticle(game).Show();
        // The pointer takes screen coordinates, so the world point is converted first.
        game.Play.Runtime.Pointer.Move(game.Play.Runtime.Camera.WorldToScreen(new Vector2(3f, 0f)));
        game.Play.Step();
        Assert.False(Reticle(game).Shown);
        // The flag and the drawn sprite are checked separately, since either could change without
        // the other.
        Assert.False(Reticle(game).GetComponent<Engine.Rendering.SpriteRenderer>()!.Enabled);

        game.Play.Host.PressKey("Right");
        Assert.True(Reticle(game).Shown);
        Assert.True(Reticle(game).GetComponent<Engine.Rendering.SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void The_aim_line_follows_the_reticle()
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "-2_-3", mMotionType = EGunMotionType.EExactlyShot });
        GameOptions.Of(game.Play.Runtime).AimLine = true;
        // The pointer is left on the other side of the gun from the reticle, so a line that
        // followed the pointer would fail clearly.
        game.Play.Runtime.Pointer.Move(game.Play.Runtime.Camera.WorldToScreen(new Vector2(-8f, 3f)));
        // The pointer's movement must be handled before Show, because it hides the reticle.
        game.Play.Step(2);
        Reticle(game).Show();
        Reticle(game).Position = new Vector2(4f, 2f);
        game.Play.Step(2);

        AimLine line = game.Play.Runtime.Find("aim_line")!.GetComponent<AimLine>()!;
        Vector2 toTarget = Vector2.Normalize(new Vector2(4f, 2f) - new Vector2(-2f, -3f));
        Vector2 along = Vector2.Normalize(line.End - line.From);
        // Above 0.999 means within about 2.6 degrees of the direction from the gun to the reticle.
        Assert.True(Vector2.Dot(along, toTarget) > 0.999f, $"the line points along {along}");
    }
}
