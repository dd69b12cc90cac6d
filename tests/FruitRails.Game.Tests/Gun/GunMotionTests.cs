/*
 * Starts the play scene through GunPlay with a gun described by a GunInfo record, runs game time
 * forward and compares the gun's transform with values worked out by hand. The turning, sliding
 * and travelling tests sample the motion at known moments; the placement tests read the transform
 * as the record left it; the HUD tests check which icon belongs to the motion kind. Angles are
 * compared through AngleDelta, which wraps the difference, so a full turn more or less does not
 * matter. GunShootingTests uses the same helper.
 */
using System.Numerics;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Gun;

/// <summary>Where the gun stands and how it moves, read at known times after the level starts.</summary>
public class GunMotionTests
{
    // one frame of slack each way: the motion starts within the frame the level starts
    private const float AngleSlack = 3.5f;
    /// <summary>
    /// The longest slide covers 6 units in 5 s, or 1.2 units a second, so 0.05 allows about 0.04 s
    /// of drift.
    /// </summary>
    private const float PositionSlack = 0.05f;

    /// <summary>
    /// Times are absolute seconds since the start and must ascend, because the test steps only the
    /// difference between neighbours. An angle follows from the rate: at 4 s a turn, 3.5 s gives
    /// 3.5 / 4 × 360 = 315.
    /// </summary>
    public static TheoryData<EGunMotionType, string, float, float[], float[]> Turns => new()
    {
        // kind, motion text, seconds per turn, times, angles (degrees, counter-clockwise from up)
        { EGunMotionType.EGunRotate_360, "", 4f, [1f, 2f, 3.5f, 5f], [90f, 180f, 315f, 90f] },
        // +90 in 2 s, then sweeps of 180° back and forth, 2 s each
        { EGunMotionType.EGunRotate_180, "", 1f, [2f, 3f, 4f, 6f, 8f], [90f, 0f, -90f, 90f, -90f] },
        // to −30 in 2 s, then between −30 and +30
        { EGunMotionType.EGunRoate, "4_30_-30", 1f, [2f, 3f, 4f, 6f], [-30f, 0f, 30f, -30f] },
        // the exact-aim swing: ±15° about its aim, 0.6 s a sweep
        { EGunMotionType.EExactlyShot, "", 1f, [0.6f, 0.9f, 1.2f, 1.8f], [15f, 0f, -15f, 15f] },
        { EGunMotionType.EAutoShot, "", 1f, [1f, 5f], [0f, 0f] },
        // a sweep kind other than 4, or a malformed text: no motion
        { EGunMotionType.EGunRoate, "3_30_-30", 1f, [2f], [0f] },
        { EGunMotionType.EGunRoate, "4_thirty", 1f, [2f], [0f] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Each_turning_kind_has_its_angle_at_known_times(EGunMotionType kind, string motion, float duration, float[] times, float[] angles)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-3", mMotionType = kind, mMotionInfo = motion, mRotateDuration = duration });
        // Holds the time already played, so that times 1, 2, 3.5 and 5 become steps of 1, 1, 1.5
        // and 1.5 seconds.
        float elapsed = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            game.Play.Seconds(times[i] - elapsed);
            elapsed = times[i];
            // Wrapping lets the row at 5 s expect 90 although the gun has by then turned 450
            // degrees in all.
            Assert.InRange(AngleDelta(game.GunObject.Transform.Angle, angles[i]), -AngleSlack, AngleSlack);
        }
    }

    /// <summary>
    /// With the text "4_30_-30", C is 30 and D is -30. From 90 the first leg is -(30 - 90) = +60,
    /// to 150, and the next sweep of +60 ends at 210. From -10, z is 350, so the first leg is -(30
    /// - 350) = +320, the long way round to 310; the next sweep ends at 370, which is 10.
    /// </summary>
    [Theory]
    // first leg by −(C − z), z the start angle in [0, 360); then sweeps of −(D − C)
    [InlineData("90", new[] { 2f, 4f, 6f }, new[] { 150f, 210f, 150f })]
    [InlineData("-10", new[] { 2f, 4f, 6f }, new[] { 310f, 10f, 310f })]
    public void The_sweeping_gun_from_a_turned_start_takes_its_first_leg_by_the_start_angle(string rotation, float[] times, float[] angles)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-3", mRotationInfo = rotation, mMotionType = EGunMotionType.EGunRoate, mMotionInfo = "4_30_-30" });
        float elapsed = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            game.Play.Seconds(times[i] - elapsed);
            elapsed = times[i];
            Assert.InRange(AngleDelta(game.GunObject.Transform.Angle, angles[i]), -AngleSlack, AngleSlack);
        }
    }

    /// <summary>
    /// Each leg takes the same five seconds whatever its length: the first covers 1 unit from -2 to
    /// -3, the second 6 units from -3 to 3. The cycle passes through the start height again before
    /// it returns to A.
    /// </summary>
    [Fact]
    public void The_sliding_gun_goes_start_A_B_A_start_A_five_seconds_a_leg()
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-2", mMotionType = EGunMotionType.EGunMove, mMotionInfo = "2_-3_3" });
        float[] ys = [-3f, 3f, -3f, -2f, -3f];
        foreach (float y in ys)
        {
            // Stepping one whole leg per turn of the loop samples the gun just at its turning
            // points, where an error in leg time or order shows up.
            game.Play.Seconds(5f);
            Assert.InRange(game.GunObject.Transform.Position.Y - y, -PositionSlack, PositionSlack);
            Assert.Equal(0f, game.GunObject.Transform.Position.X, 3);
        }
    }

    /// <summary>
    /// The path overrides the placed position of (0, -4), while the placed rotation of -30 must
    /// survive: the gun does not turn to face along the path.
    /// </summary>
    [Fact]
    public void The_travelling_gun_follows_its_path_at_its_speed_and_keeps_its_aim()
    {
        using GunPlay game = GunPlay.Start(new GunInfo
        {
            mPositionInfo = "0_-4",
            mRotationInfo = "-30",
            mMotionType = EGunMotionType.ESplinePath,
            mMotionInfo = GunPlay.GunPath,
            mMoveSpeed = 2f,
        });

        game.Play.Seconds(1f);
        Vector3 p = game.GunObject.Transform.Position;

        // two units a second from the path's start at (−5, −3)
        Assert.InRange(p.X, -3f - 0.1f, -3f + 0.1f);
        // The path is level, so the height has to equal the spline's, not the -4 of the position
        // text.
        Assert.Equal(-3f, p.Y, 2);
        Assert.InRange(AngleDelta(game.GunObject.Transform.Angle, -30f), -0.01f, 0.01f);
    }

    /// <summary>
    /// An unknown spline name must not stop the level from starting: the gun keeps the position
    /// from its text, with the depth of -25 that a parsed position gets.
    /// </summary>
    [Fact]
    public void A_missing_gun_path_is_logged_and_the_gun_stands_where_its_level_placed_it()
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "1_-4", mMotionType = EGunMotionType.ESplinePath, mMotionInfo = "no_such_spline" });
        game.Play.Seconds(1f);

        // Exact equality is possible because no motion has touched the position during the second
        // that was played.
        Assert.Equal(new Vector3(1f, -4f, -25f), game.GunObject.Transform.Position);
        Assert.Contains(game.Play.Host.Log.Captured, l => l.Contains("no gun path spline named 'no_such_spline'", StringComparison.Ordinal));
    }

    /// <summary>
    /// A position that parses puts the gun at depth -25; an empty, null or malformed one leaves the
    /// default (0, -2, -1). The default scale is 0.7 on each axis, and a scale text has to hold
    /// three numbers to replace it.
    /// </summary>
    public static TheoryData<string?, string?, string?, Vector3, float, Vector3> Placements => new()
    {
        // position, rotation, scale text → world position, angle, local scale
        { "0.43_-0.57", null, null, new(0.43f, -0.57f, -25f), 0f, new(0.7f, 0.7f, 0.7f) },
        { "", null, null, new(0f, -2f, -1f), 0f, new(0.7f, 0.7f, 0.7f) },
        { null, "-90", "1_1", new(0f, -2f, -1f), -90f, new(0.7f, 0.7f, 0.7f) }, // three characters: scale unchanged
        { "2_-3", "45", "1_1_1", new(2f, -3f, -25f), 45f, Vector3.One },
        // malformed texts are logged and leave the defaults
        { "2", "up", "1.5_2", new(0f, -2f, -1f), 0f, new(0.7f, 0.7f, 0.7f) },
    };

    /// <summary>
    /// The motion kind is the one that stands still, so the angle read here comes from the rotation
    /// text alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_record_places_turns_and_scales_the_gun(string? position, string? rotation, string? scale, Vector3 at, float angle, Vector3 size)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = position, mRotationInfo = rotation, mScaleInfo = scale, mMotionType = EGunMotionType.EAutoShot });
        Vector3 p = game.GunObject.Transform.Position;

        Assert.Equal(at.X, p.X, 4);
        Assert.Equal(at.Y, p.Y, 4);
        Assert.Equal(at.Z, p.Z, 4);
        Assert.InRange(AngleDelta(game.GunObject.Transform.Angle, angle), -0.01f, 0.01f);
        Assert.Equal(size.X, game.GunObject.Transform.LocalScale.X, 4);
        // The malformed row is recognised by its position text "2", so another malformed row needs
        // this condition widened. The equality works both ways: the other rows must log no
        // "GunForShot:" line, not even for the short scale "1_1".
        bool malformed = position == "2";
        Assert.Equal(malformed, game.Play.Host.Log.Captured.Any(l => l.Contains("GunForShot:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(EGunMotionType.EExactlyShot, "gun_note_exact")]
    [InlineData(EGunMotionType.EAutoShot, "gun_note_auto")]
    [InlineData(EGunMotionType.EGunRotate_360, "gun_note_360")]
    public void The_HUD_shows_the_icon_of_the_motion_kind(EGunMotionType kind, string icon)
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-3", mMotionType = kind });
        var note = game.Play.Runtime.Find("Canvas")!.Transform.Find("gun_note")!.GameObject.GetComponent<FruitRails.Engine.UI.Image>()!;

        // The comparison is by reference, so it relies on LoadSprite handing back the same object
        // for the same path.
        Assert.Same(game.Play.Runtime.Resources.LoadSprite("Sprites/UI/" + icon), note.Sprite);
    }

    /// <summary>
    /// Two kinds sharing a path would make the distinct count smaller than the enum, so a newly
    /// added kind fails here until it gets its own icon.
    /// </summary>
    [Fact]
    public void Every_motion_kind_has_an_icon_of_its_own()
    {
        EGunMotionType[] kinds = Enum.GetValues<EGunMotionType>();

        Assert.Equal(kinds.Length, kinds.Select(FruitRails.Game.Hud.CanvasUtility.GunNotePath).Distinct().Count());
    }

    /// <summary>Signed difference of two angles in (−180, 180].</summary>
    internal static float AngleDelta(float actual, float expected) => GunAim.Normalize180(actual - expected);
}
