/*
 * Checks how rotation, move, scale and shake tweens drive a Transform, by running them in a
 * headless host and reading the transform back. A test creates its objects, starts the tweens,
 * advances the host with Step and compares the outcome. Sixty steps make one second, so a one
 * second tween stepped 30 times is half way. AngleBetween compares headings that may be reported a
 * full turn apart, and Round strips float noise from vectors before an exact comparison.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using Xunit;

namespace FruitRails.Engine.Tests.Tweens;

public class TransformTweenTests
{
    // a 1 s linear rotation sampled a quarter in (15 frames) and at the end
    [Theory]
    [InlineData(0f, 350f, 10f, RotateMode.Fast, 355f, 10f)]
    [InlineData(0f, 10f, 350f, RotateMode.Fast, 5f, 350f)]
    [InlineData(0f, 0f, 720f, RotateMode.FastBeyond360, 180f, 0f)]
    [InlineData(0f, 30f, 10f, RotateMode.FastBeyond360, 25f, 10f)]
    [InlineData(0f, 30f, 90f, RotateMode.LocalAxisAdd, 52.5f, 120f)]
    [InlineData(0f, 30f, -450f, RotateMode.WorldAxisAdd, 277.5f, 300f)]
    [InlineData(90f, 90f, 180f, RotateMode.Fast, 112.5f, 180f)]
    public void Rotations_turn_the_way_their_mode_says(float parentAngle, float start, float end, RotateMode mode, float quarter, float final)
    {
        using var host = new HeadlessHost();
        Transform parent = host.Runtime.CreateObject("parent").Transform;
        parent.Angle = parentAngle;
        Transform t = host.Runtime.CreateObject("gun", parent).Transform;
        t.Angle = start;
        // Fast takes the short way round, so 350 to 10 turns +20 and stands at 355 after a
        // quarter. FastBeyond360 takes the numbers literally, so 0 to 720 is at 180 by then. The
        // two add modes treat the end as an amount: 30 - 450 gives -420, which reads as 300.
        t.DORotate(end, 1, mode).SetEase(Ease.Linear);

        host.Step(15);
        float atQuarter = t.Angle;
        // Brings the total to 75 frames, past the 60 the tween lasts, so the final angle is also
        // checked for not overshooting.
        host.Step(60);

        Assert.Equal(0f, AngleBetween(quarter, atQuarter), 5e-3f);
        Assert.Equal(0f, AngleBetween(final, t.Angle), 5e-3f);
    }

    [Fact]
    public void Incremental_rotation_keeps_adding_the_same_turn()
    {
        using var host = new HeadlessHost();
        Transform rail = host.Runtime.CreateObject("rail").Transform;
        rail.DOLocalRotate(new Vector3(0, 0, 90), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // 135 frames are 2.25 cycles of 90 degrees, hence 202.5. With cycles that started over the
        // angle would be 22.5.
        host.Step(135);

        Assert.Equal(202.5f, rail.LocalAngle, 5e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 135f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 200f, 0f)]
    [InlineData(20f, 40f, 60f)]
    [InlineData(300f, 170f, 10f)]
    public void Euler_angles_read_back_as_the_rotation_they_make(float x, float y, float z)
    {
        Quaternion q = Transform.FromEuler(new Vector3(x, y, z));

        // The angles read back may be a different triple from x, y, z, so the rotations are
        // compared and not the numbers.
        Vector3 back = Transform.EulerOf(q);

        // the same rotation (either sign of the quaternion), and z alone is the 2D angle
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(q, Transform.FromEuler(back))), 1e-4f);
        Assert.Equal(Transform.FromAngle(z), Transform.FromEuler(new Vector3(0, 0, z)));
    }

    [Fact]
    public void An_Euler_rotation_turns_about_each_axis_and_incremental_loops_keep_adding_it()
    {
        using var host = new HeadlessHost();
        Transform t = host.Runtime.CreateObject("plank").Transform;
        t.Angle = 30f;
        // The tween starts from the current (0, 0, 30), so a cycle adds (90, 0, 60), and that
        // difference is what the next cycle adds again.
        t.DORotateEuler(new Vector3(90, 0, 90), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        host.Step(30);
        Quaternion half = t.Rotation;
        host.Step(60);

        // from (0, 0, 30) to (90, 0, 90): half way (45, 0, 60), and half way through the next cycle (135, 0, 120)
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(half, Transform.FromEuler(new Vector3(45, 0, 60)))), 1e-3f);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(t.Rotation, Transform.FromEuler(new Vector3(135, 0, 120)))), 1e-3f);
        // turned 135° about x, the drawn plank is mirrored and covers cos 45° of its area
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        // For a rotation matrix this 2x2 determinant is the signed factor by which the xy area
        // shrinks when seen along z. Here it is about -0.707, and the minus sign is the mirroring.
        Assert.Equal(MathF.Cos(135f * MathF.PI / 180f), (m.M11 * m.M22) - (m.M12 * m.M21), 1e-3f);
    }

    [Fact]
    public void Axis_tweens_leave_the_other_axes_free_and_local_tweens_work_in_the_parent()
    {
        using var host = new HeadlessHost();
        Transform parent = host.Runtime.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        Transform a = host.Runtime.CreateObject("a").Transform;
        a.Position = new Vector3(0, 0, 5);
        Transform b = host.Runtime.CreateObject("b", parent).Transform;
        // Two tweens run on the same position at once. Each must write its own axis only, or the
        // later one would undo the other, and z must keep its 5.
        a.DOMoveX(4, 1).SetEase(Ease.Linear);
        a.DOMoveY(2, 1).SetEase(Ease.Linear);
        b.DOLocalMoveY(3, 1).SetEase(Ease.Linear);
        b.DOScale(3, 1).SetEase(Ease.Linear);

        host.Step(30);

        Assert.Equal(new Vector3(2, 1, 5), Round(a.Position));
        // Half way the local y is 1.5. The parent doubles it to 3 and its offset supplies x = 10.
        Assert.Equal(new Vector3(10, 3, 0), Round(b.Position));
        // The single number 3 applies to all three axes, from 1 to 2 at half time. The parent's
        // scale does not enter the local one.
        Assert.Equal(new Vector3(2, 2, 2), Round(b.LocalScale));
    }

    [Fact]
    public void A_rotation_shake_stays_within_its_strength_returns_to_rest_and_repeats_with_the_seed()
    {
        // Uses a fresh host per call, so the seed is the only thing that differs between runs and
        // equal seeds can be expected to give exactly equal lists.
        static List<float> Shake(int seed)
        {
            using var host = new HeadlessHost();
            host.Runtime.Tweens.Seed = seed;
            Transform fruit = host.Runtime.CreateObject("fruit").Transform;
            fruit.Angle = 20;
            fruit.DOShakeRotation(1, new Vector3(0, 0, 5), 10, 10, fadeOut: false);
            var angles = new List<float>();
            // The shake lasts 60 frames. The ten extra ones show that it has come back to 20 and
            // stays there.
            for (int i = 0; i < 70; i++)
            {
                host.Step();
                angles.Add(fruit.Angle);
            }
            return angles;
        }

        List<float> first = Shake(7);

        Assert.Equal(first, Shake(7));
        Assert.NotEqual(first, Shake(8));
        Assert.All(first, a => Assert.InRange(AngleBetween(20, a), -5.001f, 5.001f));
        // Without this a shake that never moved would pass the range check.
        Assert.Contains(first, a => Math.Abs(AngleBetween(20, a)) > 3);
        Assert.Equal(20f, first[^1], 5e-4f);
    }

    [Theory]
    [InlineData(30, 20f)] // restarted mid-swing: no drift from where it first stood
    [InlineData(75, 60f)] // ended, then turned to 60 by something else: it stays turned and replays about 60
    public void A_kept_shake_rests_after_it_ends_and_replays_about_where_the_object_stands(int restartAfterFrames, float rest)
    {
        using var host = new HeadlessHost();
        Transform fruit = host.Runtime.CreateObject("fruit").Transform;
        fruit.Angle = 20;
        Tween shake = fruit.DOShakeRotation(1, new Vector3(0, 0, 5), 10, 10, fadeOut: false).SetAutoKill(false);
        host.Step(restartAfterFrames);
        // Entered only for the 75 frame case, since the shake lasts 60. At 30 frames it is still
        // swinging and rest is simply the starting angle.
        if (shake.IsComplete)
        {
            fruit.Angle = rest;
            host.Step(2);
            Assert.Equal(rest, fruit.Angle, 1e-3f);
        }

        // Works on the finished shake only because SetAutoKill(false) kept it alive.
        shake.Restart();
        var angles = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            host.Step();
            angles.Add(fruit.Angle);
        }

        Assert.True(shake.IsActive);
        // In the 30 frame case the centre must still be 20, not the angle the swing had reached
        // when it was restarted.
        Assert.All(angles, a => Assert.InRange(AngleBetween(rest, a), -5.001f, 5.001f));
        Assert.Contains(angles, a => Math.Abs(AngleBetween(rest, a)) > 3);
        Assert.Equal(rest, fruit.Angle, 1e-3f);
    }

    /// <summary>
    /// Signed difference in degrees, brought into -180 to 180. The % operator keeps the sign of its
    /// left side, so both ends need a correction: expected 355 and actual 5 give -350, then 10.
    /// </summary>
    private static float AngleBetween(float expected, float actual)
    {
        float d = (actual - expected) % 360f;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
