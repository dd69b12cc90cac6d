/*
 * Places colliders around a gun in a running level and checks where the AimLine starts, what it
 * hits and where it ends. Start turns the option on, and each test then arranges colliders or the
 * pointer and calls Step, after which the line reflects the new state. LineOf and ActiveDots look
 * the line up in the scene by its object name. Expected end points are worked out from the gun's
 * pivot and the radius of the collider.
 */
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Gun;
using FruitRails.Game.Options;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Gun;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Options;

/// <summary>The aim line runs from the muzzle along the barrel (or towards the pointer) and ends at the first collider a bullet would meet.</summary>
public class AimLineTests
{
    /// <summary>
    /// Must match the gun's position, "0_-4" in the exact-aim test, because the expected points are
    /// measured from here.
    /// </summary>
    private static readonly Vector2 Pivot = new(0f, -4f);

    private static AimLine LineOf(GunPlay game) => game.Play.Host.Require("aim_line").GetComponent<AimLine>()!;

    private static GunPlay Start(GunInfo gun)
    {
        GunPlay game = GunPlay.Start(gun);
        GameOptions.Of(game.Play.Runtime).AimLine = true;
        return game;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-55f)]
    public void The_line_ends_at_the_nearest_collider_on_the_barrels_line(float degrees)
    {
        using GunPlay game = Start(GunPlay.Standing(rotation: degrees.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        float a = degrees * MathF.PI / 180f;
        // Angles turn counter-clockwise from straight up: 0° gives (0, 1) and 30° gives about
        // (-0.5, 0.87).
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        BulletCatcher near = BulletCatcher.Place(game.Play, Pivot + (along * 4f), 0.4f);
        // Farther along the same line, so a search that took any hit instead of the nearest could
        // end here.
        BulletCatcher.Place(game.Play, Pivot + (along * 7f), 0.4f);
        // beside the line: not in the way
        BulletCatcher.Place(game.Play, Pivot + (along * 2.5f) + (new Vector2(along.Y, -along.X) * 1.5f), 0.4f);
        game.Play.Step();

        AimLine line = LineOf(game);
        Assert.True(line.Visible);
        Vector2 muzzle = Flat(game.GunObject.Transform.FindDeep("bullet_pos1")!.Position);
        Assert.Equal(muzzle, line.From);
        Assert.Same(near.GameObject, line.Hit?.GameObject);
        // The near collider's centre is 4 away and its radius 0.4, so the line meets its edge at
        // 3.6.
        Vector2 expected = Pivot + (along * 3.6f);
        Assert.True(Vector2.Distance(expected, line.End) < 0.02f, $"ends at {line.End}, not at {expected}");
    }

    [Fact]
    public void The_exact_aim_guns_line_goes_towards_the_pointer_and_a_clear_line_stops_at_the_fields_edge()
    {
        using GunPlay game = Start(new GunInfo { mPositionInfo = "0_-4", mMotionType = EGunMotionType.EExactlyShot });
        var target = new Vector2(6f, 0f);
        BulletCatcher catcher = BulletCatcher.Place(game.Play, target, 0.5f);
        game.Play.Runtime.Pointer.Move(game.Play.Runtime.Camera.WorldToScreen(target));
        game.Play.Step();

        AimLine line = LineOf(game);
        Vector2 towards = Vector2.Normalize(target - Pivot);
        Assert.Same(catcher.GameObject, line.Hit?.GameObject);
        // The line stops at the collider's edge, 0.5 short of the pointer's position: about (5.58,
        // -0.28) for a target at (6, 0).
        Assert.True(Vector2.Distance(target - (towards * 0.5f), line.End) < 0.02f, $"ends at {line.End}");

        // the pointer straight above: nothing in the way, the line reaches the top of the field
        game.Play.Runtime.Pointer.Move(game.Play.Runtime.Camera.WorldToScreen(new Vector2(0f, 3f)));
        game.Play.Step();
        Assert.Null(line.Hit);
        // The pointer is at y 3, but it gives only the direction; the line runs on to the field's
        // edge at 5.4.
        Assert.Equal(5.4f, line.End.Y, 3);
        Assert.Equal(0f, line.End.X, 3);
    }

    [Fact]
    public void The_line_shows_only_with_the_option_on_and_while_the_level_is_played()
    {
        using GunPlay game = GunPlay.Start(GunPlay.Standing());
        // Fetched while the option is still off: the object is there from the start, and the
        // option only shows or hides it.
        AimLine line = LineOf(game);
        game.Play.Step();
        Assert.False(line.Visible);
        Assert.Empty(ActiveDots(game));

        GameOptions.Of(game.Play.Runtime).AimLine = true;
        game.Play.Step();
        Assert.True(line.Visible);
        // dotted all the way from the muzzle (y −3.3) to the top of the field (5.4)
        Assert.InRange(ActiveDots(game).Count, 26, 30);

        // The option stays on, so only the paused state can hide the line here.
        game.Controller.mGameState = MainController.EPlayState.EPause;
        game.Play.Step();
        Assert.False(line.Visible);
        Assert.Empty(ActiveDots(game));
    }

    /// <summary>
    /// Counts active dots only, as hidden ones may remain among the children.
    /// </summary>
    private static List<GameObject> ActiveDots(GunPlay game) =>
        [.. game.Play.Host.Require("aim_line").Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g.Name == "aim_dot")];

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
