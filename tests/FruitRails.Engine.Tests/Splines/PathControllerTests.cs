/*
 * Checks that a PathController moves along a Spline at a steady world speed, reports control
 * points and path ends in order, and follows changes to the rail. MakeSpline lays the same points
 * under differently moved, turned and stretched transforms, and Follow puts a controller on a
 * separate object. Tests then step a HeadlessHost and compare positions, event lists and lengths
 * with what the spline itself reports. Follower settings are made before the first Step, since
 * that frame already moves it.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;
using Xunit;

namespace FruitRails.Engine.Tests.Splines;

public class PathControllerTests
{
    /// <summary>
    /// Selects the transforms over the same local points. The stretched placements scale X and Y
    /// differently, so local and world distances differ by direction.
    /// </summary>
    public enum Placement
    {
        AsDrawn,
        MovedAndTurned,
        StretchedAndTurned,
        UnderStretchedParent,
    }

    /// <summary>
    /// Five points, so an open run ends at index 4; the closed Square has indices 0 to 3 and
    /// returns to 0.
    /// </summary>
    private static readonly Vector2[] SCurve = [new(0, 0), new(2, 1), new(4, -1), new(6, 0), new(8, 2)];
    private static readonly Vector2[] Square = [new(0, 0), new(4, 0), new(4, 3), new(0, 3)];

    private static Spline MakeSpline(Runtime runtime, Placement placement, bool closed)
    {
        Transform? parent = null;
        if (placement == Placement.UnderStretchedParent)
        {
            parent = runtime.CreateObject("parent").Transform;
            // Unequal scale above a child turned by 30 degrees skews the curve, which a single
            // scale factor could not describe.
            parent.LocalScale = new Vector3(1.5f, 0.5f, 1);
            parent.LocalPosition = new Vector3(-3, 1, 0);
        }
        GameObject go = runtime.CreateObject("rail", parent);
        switch (placement)
        {
            case Placement.MovedAndTurned:
                go.Transform.LocalPosition = new Vector3(-5, 2, 0);
                go.Transform.LocalAngle = 40;
                break;
            case Placement.StretchedAndTurned:
                go.Transform.LocalAngle = -70;
                go.Transform.LocalScale = new Vector3(2, 0.5f, 1);
                break;
            case Placement.UnderStretchedParent:
                go.Transform.LocalAngle = 30;
                break;
            default:
                break;
        }
        Spline spline = go.AddComponent<Spline>();
        spline.ControlPoints.AddRange(closed ? Square : SCurve);
        spline.Closed = closed;
        return spline;
    }

    private static PathController Follow(Runtime runtime, Spline spline, float speed)
    {
        PathController follower = runtime.CreateObject("fruit").AddComponent<PathController>();
        follower.Spline = spline;
        follower.Speed = speed;
        return follower;
    }

    [Theory]
    [InlineData(Placement.AsDrawn)]
    [InlineData(Placement.MovedAndTurned)]
    [InlineData(Placement.StretchedAndTurned)]
    [InlineData(Placement.UnderStretchedParent)]
    public void A_follower_moves_its_speed_in_world_units_per_second_along_the_curve(Placement placement)
    {
        using var host = new HeadlessHost();
        Spline spline = MakeSpline(host.Runtime, placement, closed: false);
        PathController follower = Follow(host.Runtime, spline, speed: 2.5f);
        follower.WrapMode = WrapMode.Clamp;
        // Puts the follower on the curve before measuring; otherwise the jump from where the
        // object was created would count as travel.
        host.Step();
        Vector3 previous = follower.Transform.Position;
        float travelled = 0;

        for (int i = 0; i < 120; i++)
        {
            host.Step();
            Vector3 now = follower.Transform.Position;
            travelled += Vector3.Distance(previous, now);
            previous = now;
        }

        // The 120 measured frames cover 2.5 × 2 = 5 units and the first frame about 0.04 more, so
        // a length above 5.1 keeps Clamp from cutting the run short.
        Assert.InRange(spline.Length, 5.1f, 100f);
        // Distances are summed as straight steps between frames, slightly shorter than the curve,
        // hence the 1 % margin.
        Assert.InRange(travelled / (2.5f * 2f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Builds 40 rows from ten cases and four placements. Digits are control point indices and E is
    /// EndReached. On an open loop the jump back reports the start as well: 1 2 3 4 E 0. On a
    /// closed one the end and the start are one point, reported once before E. The last 0.05 of a
    /// length is too short to reach another point.
    /// </summary>
    public static TheoryData<Placement, bool, bool, WrapMode, int, string> EventCases()
    {
        // open: points 0..4; closed: 0..3. Each run travels 2.05 path lengths, slowly or in one frame.
        var cases = new (bool Closed, bool Reverse, WrapMode Wrap, string Events)[]
        {
            (false, false, WrapMode.Loop, "1 2 3 4 E 0 1 2 3 4 E 0"),
            (false, false, WrapMode.Clamp, "1 2 3 4 E"),
            (false, false, WrapMode.PingPong, "1 2 3 4 E 3 2 1 0 E"),
            (false, true, WrapMode.Loop, "3 2 1 0 E 4 3 2 1 0 E 4"),
            (false, true, WrapMode.Clamp, "3 2 1 0 E"),
            (false, true, WrapMode.PingPong, "3 2 1 0 E 1 2 3 4 E"),
            (true, false, WrapMode.Loop, "1 2 3 0 E 1 2 3 0 E"),
            (true, false, WrapMode.Clamp, "1 2 3 0 E"),
            (true, true, WrapMode.Loop, "3 2 1 0 E 3 2 1 0 E"),
            (true, false, WrapMode.PingPong, "1 2 3 0 E 3 2 1 0 E"),
        };
        var data = new TheoryData<Placement, bool, bool, WrapMode, int, string>();
        foreach ((bool closed, bool reverse, WrapMode wrap, string events) in cases)
        {
            // With 123 frames a step is 2.05 / 123 = 1/60 of the path, so frames 60 and 120 land
            // on an end, up to rounding. With 7 frames a step is about 0.29 of it, and with 1 the
            // whole run, bounces or wraps included, falls into a single frame.
            data.Add(Placement.AsDrawn, closed, reverse, wrap, 123, events);
            data.Add(Placement.StretchedAndTurned, closed, reverse, wrap, 123, events);
            data.Add(Placement.MovedAndTurned, closed, reverse, wrap, 1, events);
            data.Add(Placement.UnderStretchedParent, closed, reverse, wrap, 7, events);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Control_points_are_reported_in_the_order_passed_with_the_object_on_each_point(
        Placement placement, bool closed, bool reverse, WrapMode wrap, int frames, string expected)
    {
        using var host = new HeadlessHost();
        Spline spline = MakeSpline(host.Runtime, placement, closed);
        float length = spline.Length;
        PathController follower = Follow(host.Runtime, spline, 2.05f * length / (frames * host.FrameSeconds));
        follower.WrapMode = wrap;
        follower.Reverse = reverse;
        // Reversed on an open path, the follower must start at the far end; at distance 0 it would
        // have nothing left to travel. This precedes the subscriptions, so the placement itself is
        // not recorded.
        if (reverse && !closed)
        {
            follower.SetDistance(length);
        }
        var events = new List<string>();
        float worst = 0;
        follower.ControlPointReached += (c, index) =>
        {
            events.Add(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Vector3 at = c.Transform.Position;
            // Measured inside the handler, because the object has to stand on the reported point
            // at that moment even when one frame passes several points.
            worst = Math.Max(worst, Vector2.Distance(new Vector2(at.X, at.Y), spline.WorldPoint(index)));
        };
        follower.EndReached += _ => events.Add("E");

        host.Step(frames);
        // With time stopped, thirty more frames must not add or repeat an event.
        host.Runtime.Time.TimeScale = 0;
        host.Step(30);

        Assert.Equal(expected, string.Join(' ', events));
        Assert.InRange(worst, 0f, 1e-3f);
    }

    /// <summary>
    /// The line is 3 units long. In the third row it is turned onto the parent's unstretched Y axis
    /// and stays 3; in the fourth it lies along Y stretched by 3 and gives 9. In the closed row it
    /// runs out and back at double scale: 2 × (3 + 3) = 12.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f, false, 3f)]
    [InlineData(2f, 1f, 0f, 0f, false, 6f)]
    [InlineData(2f, 1f, 0f, 90f, false, 3f)]
    [InlineData(1f, 3f, 90f, 90f, false, 9f)]
    [InlineData(2f, 0.5f, 0f, 0f, true, 12f)]
    public void The_length_follows_the_stretch_of_the_object_and_its_parents(
        float parentScaleX, float parentScaleY, float parentAngle, float angle, bool closed, float expected)
    {
        using var host = new HeadlessHost();
        Transform parent = host.Runtime.CreateObject("parent").Transform;
        parent.LocalScale = new Vector3(parentScaleX, parentScaleY, 1);
        parent.LocalAngle = parentAngle;
        GameObject go = host.Runtime.CreateObject("line", parent);
        go.Transform.LocalAngle = angle;
        Spline spline = go.AddComponent<Spline>();
        spline.ControlPoints.AddRange([new Vector2(0, 0), new Vector2(3, 0)]);
        spline.Closed = closed;

        Assert.Equal(expected, spline.Length, 5e-4f);
    }

    [Fact]
    public void Edits_to_the_points_and_a_scale_tween_of_the_object_are_followed()
    {
        using var host = new HeadlessHost();
        Spline spline = host.Runtime.CreateObject("line").AddComponent<Spline>();
        spline.ControlPoints.AddRange([new Vector2(0, 0), new Vector2(3, 0), new Vector2(7, 0)]);
        Assert.Equal(4f, spline.DistanceOfPoint(2) - spline.DistanceOfPoint(1), 5e-4f);

        // Changes the list directly, with no call telling the spline; the length read next must
        // still be the new one.
        spline.ControlPoints[2] = new Vector2(5, 0);
        Assert.Equal(5f, spline.Length, 5e-4f);

        PathController follower = Follow(host.Runtime, spline, 0.5f);
        spline.Transform.DOScale(2, 1).SetEase(Ease.Linear);
        // One frame more than the one-second tween needs, so the scale has reached 2 and the
        // length 5 × 2 = 10.
        host.Step(61);
        (Vector2 expected, _) = spline.Evaluate(follower.Distance);

        Assert.Equal(10f, spline.Length, 5e-4f);
        Assert.InRange(Vector2.Distance(expected, new Vector2(follower.Transform.Position.X, follower.Transform.Position.Y)), 0f, 1e-5f);
    }

    [Fact]
    public void A_handler_may_move_the_follower_to_another_rail_and_a_destroyed_rail_stops_it()
    {
        using var host = new HeadlessHost();
        Spline first = MakeSpline(host.Runtime, Placement.AsDrawn, closed: false);
        Spline second = MakeSpline(host.Runtime, Placement.MovedAndTurned, closed: true);
        PathController follower = Follow(host.Runtime, first, 20f);
        follower.WrapMode = WrapMode.Clamp;
        GameObject fruit = follower.GameObject;
        PathController? next = null;
        follower.EndReached += c =>
        {
            // hand over: this controller goes and a new one takes the fruit along the next rail
            host.Runtime.Destroy(c);
            // Destroying the component and not its object keeps the fruit, which takes its new
            // controller while the old one is still in its event.
            next = fruit.AddComponent<PathController>();
            next.Spline = second;
            next.Speed = 1;
        };

        host.Step(90);
        Assert.NotNull(next);
        Assert.True(follower.IsDestroyed);
        Assert.True(next.Distance > 0.1f);
        Assert.InRange(Vector2.Distance(second.Evaluate(next.Distance).Position, new Vector2(fruit.Transform.Position.X, fruit.Transform.Position.Y)), 0f, 1e-5f);

        // next still refers to the destroyed rail here and must stay where it is without failing.
        host.Runtime.DestroyImmediate(second.GameObject);
        Vector3 stopped = fruit.Transform.Position;
        host.Step(10);
        Assert.Equal(stopped, fruit.Transform.Position);
    }

    [Fact]
    public void A_copied_rail_owns_its_points_and_its_follower_its_listeners()
    {
        using var host = new HeadlessHost();
        GameObject template = host.Runtime.CreateObject("rail");
        Spline spline = template.AddComponent<Spline>();
        spline.ControlPoints.AddRange(SCurve);
        PathController follower = host.Runtime.CreateObject("fruit", template.Transform).AddComponent<PathController>();
        follower.Spline = spline;
        follower.Speed = 100;
        int templateEvents = 0;
        follower.ControlPointReached += (_, _) => templateEvents++;
        // Keeps the template's own follower from running, so a count above 0 could come only from
        // the copy calling the template's listener. At speed 100 the copy travels far enough in
        // five frames to pass points.
        template.SetActive(false);

        GameObject copy = host.Runtime.Instantiate(template);
        copy.SetActive(true);
        Spline copied = copy.GetComponent<Spline>()!;
        copied.ControlPoints[4] = new Vector2(20, 0);
        host.Step(5);

        Assert.Same(copied, copy.GetComponentInChildren<PathController>()!.Spline);
        Assert.Equal(new Vector2(8, 2), spline.ControlPoints[4]);
        // The copy's last point now lies 14 units from the one before it, against about 2.8 in the
        // template.
        Assert.True(copied.Length > spline.Length + 5);
        Assert.Equal(0, templateEvents);
    }
}
