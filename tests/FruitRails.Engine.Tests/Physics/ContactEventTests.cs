/*
 * Checks which contact events objects receive, in what order and with what data, when they are
 * moved by code or by physics. Most tests build circles with a shared helper, step a headless host
 * and read the log of the recorder on each object. Positions, radii and speeds are chosen so that
 * the moment of contact can be worked out by hand. Later tests change the world during contact: by
 * stepping, destroying, copying, rescaling or loading a scene from a handler.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Physics;

public class ContactEventTests
{
    /// <summary>
    /// The kinds of body a test object can have; None is a collider without a rigidbody.
    /// </summary>
    public enum Body
    {
        None,
        Kinematic,
        Static,
        FloatingDynamic,
        FrozenDynamic,
    }

    /// <summary>
    /// Builds a circle with the chosen body and a recorder. The defaults give radius 0.25, so two
    /// such circles touch when their centres are 0.5 apart.
    /// </summary>
    private static GameObject Make(HeadlessHost host, string name, Vector2 at, Body body, bool trigger, float radius = 0.25f)
    {
        GameObject go = host.Runtime.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0);
        // None has no case here and gets no rigidbody. The dynamic kinds leave the body type at
        // its default and switch gravity off, so nothing falls during a test.
        switch (body)
        {
            case Body.Kinematic:
                go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
                break;
            case Body.Static:
                go.AddComponent<Rigidbody2D>().BodyType = BodyType.Static;
                break;
            case Body.FloatingDynamic:
                go.AddComponent<Rigidbody2D>().GravityScale = 0;
                break;
            case Body.FrozenDynamic:
                Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
                rb.GravityScale = 0;
                // With position and rotation frozen, contacts cannot push the body; it moves only
                // when code sets its position.
                rb.FreezePosition = true;
                rb.FreezeRotation = true;
                break;
        }
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.GetComponent<CircleCollider2D>()!.IsTrigger = trigger;
        go.AddComponent<ContactRecorder>();
        return go;
    }

    /// <summary>
    /// The mover has a rigidbody in every row, while the other may have none. If either side is a
    /// trigger, both must report trigger events.
    /// </summary>
    public static TheoryData<Body, Body, bool, bool> Pairs => new()
    {
        // mover, other, mover is trigger, other is trigger
        { Body.Kinematic, Body.None, false, true },
        { Body.Kinematic, Body.Static, false, true },
        { Body.Kinematic, Body.Kinematic, false, true },
        { Body.Kinematic, Body.Kinematic, false, false },
        { Body.Kinematic, Body.FrozenDynamic, false, false },
        { Body.Kinematic, Body.None, false, false },
        { Body.FloatingDynamic, Body.None, false, true },
        { Body.FloatingDynamic, Body.Kinematic, true, false },
        { Body.FrozenDynamic, Body.None, true, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Object_moved_by_code_through_another_raises_one_enter_and_one_exit_on_both(Body mover, Body other, bool moverTrigger, bool otherTrigger)
    {
        using var host = new HeadlessHost();
        GameObject gate = Make(host, "gate", Vector2.Zero, other, otherTrigger, radius: 0.5f);
        GameObject fruit = Make(host, "fruit", new Vector2(-3, 0), mover, moverTrigger);
        // At 3 units a second from x = -3 the shapes meet at -0.75 after 0.75 s and part at 0.75
        // after 1.25 s, well within the 2 s stepped.
        fruit.AddComponent<Mover>().Velocity = new Vector3(3, 0, 0);
        // the gate is moved by code as well when it has a body that allows it
        if (other == Body.Kinematic)
        {
            // The gate drifts only 0.02 in 2 s, too little to shift the expected positions
            // noticeably.
            gate.AddComponent<Mover>().Velocity = new Vector3(0, 0.01f, 0);
        }

        host.StepSeconds(2f);

        string kind = moverTrigger || otherTrigger ? "trigger" : "collision";
        ContactRecorder f = fruit.GetComponent<ContactRecorder>()!;
        ContactRecorder g = gate.GetComponent<ContactRecorder>()!;
        // Comparing the whole list also rules out repeated events and events of the other kind.
        Assert.Equal([$"{kind}-enter gate", $"{kind}-exit gate"], f.Events);
        Assert.Equal([$"{kind}-enter fruit", $"{kind}-exit fruit"], g.Events);
        // shapes meet at |x| = 0.75; the mover travels 0.05 a frame and events trail by at most a frame
        Assert.InRange(f.XAtEvent[0], -0.80f, -0.60f);
        // An exit seen one frame late is at about 0.80, still inside the range.
        Assert.InRange(f.XAtEvent[1], 0.70f, 0.90f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resting_dynamic_body_that_fell_asleep_still_meets_a_trigger_when_either_is_moved_by_code(bool moveTheBody)
    {
        using var host = new HeadlessHost();
        GameObject gate = Make(host, "gate", new Vector2(-3, 0), Body.None, trigger: true);
        GameObject fruit = Make(host, "fruit", Vector2.Zero, Body.FloatingDynamic, trigger: false);
        // Long enough at rest for the body to fall asleep. The check that follows keeps the test
        // from passing with a body that was awake all along.
        host.StepSeconds(1.5f);
        Assert.True(fruit.GetComponent<Rigidbody2D>()!.IsSleeping);

        (moveTheBody ? fruit : gate).AddComponent<Mover>().Velocity = new Vector3(moveTheBody ? -3 : 3, 0, 0);
        // Either mover covers 6 units and the centres start 3 apart, so it passes right through:
        // contact lasts from about 0.83 s to 1.17 s.
        host.StepSeconds(2f);

        Assert.Equal(["trigger-enter fruit", "trigger-exit fruit"], gate.GetComponent<ContactRecorder>()!.Events);
    }

    [Fact]
    public void Collision_between_code_moved_bodies_carries_contact_points_and_normals()
    {
        using var host = new HeadlessHost();
        GameObject left = Make(host, "left", new Vector2(-1, 0), Body.Kinematic, false, radius: 0.5f);
        GameObject right = Make(host, "right", new Vector2(1, 0), Body.Kinematic, false, radius: 0.5f);
        left.AddComponent<Mover>().Velocity = new Vector3(1, 0, 0);

        // The centres are 2 apart and the radii add up to 1, so the left circle travels 1 unit,
        // about 60 frames; 120 is the upper limit.
        host.Until(() => left.GetComponent<ContactRecorder>()!.LastEnter is not null, 120);

        SeenCollision seenByLeft = left.GetComponent<ContactRecorder>()!.LastEnter!;
        SeenCollision seenByRight = right.GetComponent<ContactRecorder>()!.LastEnter!;
        Assert.Same(right, seenByLeft.Other);
        Assert.Same(left, seenByRight.Other);
        Vector2 point = Assert.Single(seenByLeft.Points);
        // At contact the left circle is near x = 0 with radius 0.5, which puts the touching point
        // near 0.5.
        Assert.InRange(point.X, 0.45f, 0.55f);
        Assert.InRange(point.Y, -0.01f, 0.01f);
        Assert.True(seenByLeft.Normal.X < -0.99f, "normal points from the other collider towards this one");
        // Each side gets the normal from its own point of view, so the signs are opposite.
        Assert.True(seenByRight.Normal.X > 0.99f);
    }

    [Fact]
    public void An_exit_carries_no_points_normal_or_velocity_though_its_record_carried_an_enter()
    {
        using var host = new HeadlessHost();
        // Without gravity the ball flies level and the normal at the wall is purely horizontal.
        host.Runtime.Physics.Gravity = Vector2.Zero;
        GameObject wall = host.Runtime.CreateObject("wall");
        // The wall's face is at x = -0.1, so the ball of radius 0.25 touches it at about -0.35,
        // some 0.41 s after the start. The rest of the second is for the way back.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 2f);
        GameObject ball = host.Runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(-2, 0, 0);
        ball.AddComponent<Rigidbody2D>().Velocity = new Vector2(4, 0);
        CircleCollider2D shape = ball.AddComponent<CircleCollider2D>();
        shape.Radius = 0.25f;
        // A full bounce makes the ball leave; one that came to rest at the wall would raise no
        // exit.
        shape.Bounciness = 1f;
        ContactRecorder log = ball.AddComponent<ContactRecorder>();

        // the ball bounces off the wall and leaves it
        host.StepSeconds(1f);

        Assert.Equal(["collision-enter wall", "collision-exit wall"], log.Events);
        SeenCollision enter = log.LastEnter!;
        SeenCollision exit = log.LastExit!;
        Assert.NotEmpty(enter.Points);
        Assert.True(enter.Normal.X < -0.99f);
        // The wall is still and the ball moves at 4, so about -4 is expected.
        Assert.True(enter.RelativeVelocity.X < -3f, "the wall's velocity minus the ball's");
        // One record object serves both events and its data is cleared for the exit. The enter's
        // values can still be read here because they were captured during the enter, so a handler
        // must not rely on the record later.
        Assert.Same(enter.Record, exit.Record);
        Assert.Same(wall, exit.Other);
        Assert.Empty(exit.Points);
        Assert.Equal(Vector2.Zero, exit.Normal);
        Assert.Equal(Vector2.Zero, exit.RelativeVelocity);
    }

    [Fact]
    public void A_handler_that_steps_the_runtime_keeps_its_record_and_gets_that_frames_contacts_after_it_returns()
    {
        using var host = new HeadlessHost();
        GameObject left = Make(host, "left", new Vector2(-1, 0), Body.Kinematic, false, radius: 0.5f);
        GameObject right = Make(host, "right", new Vector2(1, 0), Body.Kinematic, false, radius: 0.5f);
        // Waits far above the path of the others, touching nothing until the handler moves it.
        GameObject probe = Make(host, "probe", new Vector2(0, 5), Body.Kinematic, false, radius: 0.2f);
        left.AddComponent<Mover>().Velocity = new Vector3(1, 0, 0);
        ContactRecorder leftLog = left.GetComponent<ContactRecorder>()!;
        SeenCollision? before = null;
        SeenCollision? after = null;
        leftLog.OnEnter = c =>
        {
            // The probe's contact calls this handler again; without the guard it would step once
            // more and overwrite the two snapshots.
            if (before is not null)
            {
                return;
            }
            before = SeenCollision.Of(c);
            // the frame stepped here starts the probe's contact with the left body
            probe.Transform.Position = left.Transform.Position;
            // Runs a whole frame inside the handler. The snapshots on either side show whether
            // that frame altered the record still in use.
            host.Runtime.Step();
            after = SeenCollision.Of(c);
        };

        host.Until(() => leftLog.Count("collision-enter") == 2, 120);
        // Extra frames would bring any duplicate events into the lists compared below.
        host.Step(2);

        Assert.Equal(["collision-enter right", "collision-enter probe"], leftLog.Events);
        Assert.Equal(["collision-enter left"], right.GetComponent<ContactRecorder>()!.Events);
        Assert.Equal(["collision-enter left"], probe.GetComponent<ContactRecorder>()!.Events);
        Assert.Same(right, after!.Other);
        // The values must survive the nested frame, even though that frame found a new contact for
        // the same body.
        Assert.Equal(before!.Points, after.Points);
        Assert.Equal(before.Normal, after.Normal);
    }

    [Fact]
    public void Deactivating_an_object_ends_its_contacts_and_reactivating_starts_new_ones()
    {
        using var host = new HeadlessHost();
        GameObject gate = Make(host, "gate", Vector2.Zero, Body.None, trigger: true);
        // Placed on the gate's centre, so the contact starts without any movement and only
        // activation or destruction can end it.
        GameObject fruit = Make(host, "fruit", Vector2.Zero, Body.Kinematic, trigger: false);
        ContactRecorder g = gate.GetComponent<ContactRecorder>()!;
        host.Step(2);

        fruit.SetActive(false);
        // Each change is followed by frames in which its events can be delivered.
        host.Step(2);
        fruit.SetActive(true);
        host.Step(2);
        // Destroying the object while it overlaps must raise an exit too, the fourth event in the
        // list.
        host.Runtime.Destroy(fruit);
        host.Step(3);

        Assert.Equal(["trigger-enter fruit", "trigger-exit fruit", "trigger-enter fruit", "trigger-exit fruit"], g.Events);
    }

    [Fact]
    public void A_copy_of_a_live_object_gets_a_body_and_contacts_of_its_own()
    {
        using var host = new HeadlessHost();
        GameObject gate = Make(host, "gate", Vector2.Zero, Body.None, trigger: true);
        // Three units away from the gate, so only the copy can cause an event.
        GameObject fruit = Make(host, "fruit", new Vector2(0, 3), Body.Kinematic, trigger: false);
        host.Step(2);

        // Copied after two frames, when the source already has a body in the physics world that
        // the copy must not share.
        GameObject copy = host.Runtime.Instantiate(fruit);
        copy.Name = "copy";
        copy.Transform.Position = Vector3.Zero;
        host.Step(2);

        Assert.Equal(["trigger-enter copy"], gate.GetComponent<ContactRecorder>()!.Events);
        // Three bodies: the gate's own static one, the fruit's and the copy's.
        Assert.Equal(3, host.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_object_and_to_the_rigidbody_object()
    {
        using var host = new HeadlessHost();
        GameObject gate = Make(host, "gate", Vector2.Zero, Body.None, trigger: true);
        GameObject carrier = host.Runtime.CreateObject("carrier");
        carrier.Transform.Position = new Vector3(-3, 0, 0);
        carrier.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        ContactRecorder onCarrier = carrier.AddComponent<ContactRecorder>();
        GameObject part = host.Runtime.CreateObject("part", carrier.Transform);
        // The offset is local: the part starts at x = -3 + 2 = -1, and moving the carrier to -2
        // brings it to 0, onto the gate.
        part.Transform.LocalPosition = new Vector3(2, 0, 0);
        part.AddComponent<CircleCollider2D>().Radius = 0.25f;
        ContactRecorder onPart = part.AddComponent<ContactRecorder>();

        // moving the parent moves the child's shape with it
        host.Step(2);
        // At a distance of 1 the shapes, with radii adding up to 0.5, do not touch yet.
        Assert.Empty(onPart.Events);
        carrier.Transform.Position = new Vector3(-2, 0, 0);
        host.Step(2);

        Assert.Equal(["trigger-enter gate"], onPart.Events);
        Assert.Equal(["trigger-enter gate"], onCarrier.Events);
        // The gate is told of the child that holds the collider, not of the carrier, and only
        // once.
        Assert.Equal(["trigger-enter part"], gate.GetComponent<ContactRecorder>()!.Events);
    }

    /// <summary>
    /// What a fruit's handler does when the bullet arrives: "other" is the bullet, "self" is the
    /// fruit. "Now" acts within the handler, "frame end" leaves the object in place for the
    /// handlers still to run.
    /// </summary>
    public enum HandlerAction
    {
        DestroyOtherNow,
        DestroyOtherAtFrameEnd,
        DestroyBothNow,
        DestroySelfNow,
        LoadScene,
    }

    [Theory]
    [InlineData(HandlerAction.DestroyOtherNow)]
    [InlineData(HandlerAction.DestroyOtherAtFrameEnd)]
    [InlineData(HandlerAction.DestroyBothNow)]
    [InlineData(HandlerAction.DestroySelfNow)]
    [InlineData(HandlerAction.LoadScene)]
    public void A_handler_may_destroy_either_object_or_change_the_scene(HandlerAction action)
    {
        using var host = new HeadlessHost(rt => rt.Scenes.Register("next", r => r.CreateObject("fresh")));
        var fruits = new List<GameObject>();
        for (int i = -1; i <= 1; i++)
        {
            // Spaced 0.35 apart with radius 0.17, the fruits leave a gap of 0.01 and do not touch
            // one another.
            fruits.Add(Make(host, "fruit" + i, new Vector2(0, i * 0.35f), Body.Kinematic, false, radius: 0.17f));
        }
        // a tall bullet meets all three fruits in the same step
        GameObject bullet = host.Runtime.CreateObject("bullet");
        bullet.Transform.Position = new Vector3(-5, 0, 0);
        Rigidbody2D rb = bullet.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(40, 0);
        // Half the height is 0.6, which covers the outermost fruit edge at 0.35 + 0.17 = 0.52.
        bullet.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 1.2f);
        bullet.AddComponent<ContactRecorder>();
        Runtime rt = host.Runtime;
        foreach (GameObject fruit in fruits)
        {
            fruit.GetComponent<ContactRecorder>()!.OnEnter = c =>
            {
                switch (action)
                {
                    case HandlerAction.DestroyOtherNow: rt.DestroyImmediate(c.GameObject); break;
                    case HandlerAction.DestroyOtherAtFrameEnd: rt.Destroy(c.GameObject); break;
                    case HandlerAction.DestroyBothNow: rt.DestroyImmediate(c.GameObject); rt.DestroyImmediate(fruit); break;
                    case HandlerAction.DestroySelfNow: rt.DestroyImmediate(fruit); break;
                    case HandlerAction.LoadScene: rt.Scenes.LoadSceneNow("next"); break;
                }
            };
        }

        host.StepSeconds(1f);

        if (action == HandlerAction.LoadScene)
        {
            // The new scene's object is there and the bullet of the old one is gone; the fruits
            // went too, so there is nothing to count.
            Assert.NotNull(host.Find("fresh"));
            Assert.Null(host.Find("bullet"));
            return;
        }
        // all three fruits touch the bullet in the same step; enters reach only objects still there (any order)
        int[] enters = [.. fruits.Select(f => f.IsDestroyed ? -1 : f.GetComponent<ContactRecorder>()!.Count("collision-enter")).Order()];
        // A destroyed fruit counts as -1. Sorting removes the order in which the fruits were
        // served, which the test does not fix.
        int[] exits = [.. fruits.Select(f => f.IsDestroyed ? -1 : f.GetComponent<ContactRecorder>()!.Count("collision-exit")).Order()];
        switch (action)
        {
            case HandlerAction.DestroyOtherNow:
                // The first handler removes the bullet, so the other two fruits get no enter, and
                // only the fruit that had an enter gets an exit.
                Assert.Equal([0, 0, 1], enters);
                Assert.Equal([0, 0, 1], exits);
                break;
            case HandlerAction.DestroyOtherAtFrameEnd:
                // The bullet outlives the handlers of this step, so all three get their enter, and
                // an exit once it is gone.
                Assert.Equal([1, 1, 1], enters);
                Assert.Equal([1, 1, 1], exits);
                break;
            case HandlerAction.DestroyBothNow:
                // The first fruit served removes itself and the bullet; the other two hear
                // nothing.
                Assert.Equal([-1, 0, 0], enters);
                break;
            case HandlerAction.DestroySelfNow:
                Assert.Equal([-1, -1, -1], enters);
                ContactRecorder b = bullet.GetComponent<ContactRecorder>()!;
                // The bullet still hears of all three fruits, although each destroyed itself in
                // its handler.
                Assert.Equal(3, b.Count("collision-enter"));
                Assert.Equal(3, b.Count("collision-exit"));
                // Leaves before the last check, because here the bullet survives.
                return;
        }
        Assert.True(bullet.IsDestroyed);
    }

    [Theory]
    [InlineData(Body.None)] // a collider's own static body
    [InlineData(Body.Kinematic)]
    [InlineData(Body.FloatingDynamic)]
    public void A_circle_rescaled_in_place_meets_what_its_new_size_covers_and_leaves_what_it_no_longer_does(Body body)
    {
        using var host = new HeadlessHost();
        // Radius 0.5 ends well short of the gate, whose near edge is at 1.5 - 0.25 = 1.25.
        GameObject grower = Make(host, "grower", Vector2.Zero, body, trigger: false, radius: 0.5f);
        // kinematic: static pairs never meet
        GameObject gate = Make(host, "gate", new Vector2(1.5f, 0), Body.Kinematic, trigger: true);
        CircleCollider2D circle = grower.GetComponent<CircleCollider2D>()!;
        host.Step(2);
        // The point at 1.1 is outside radius 0.5 and inside the scaled radius 1.25, so it shows
        // which size the shape has.
        Assert.False(circle.OverlapPoint(new Vector2(1.1f, 0)));

        // Only the scale changes, not the position. 0.5 × 2.5 = 1.25 just reaches the gate's edge;
        // a smaller factor would leave a gap.
        grower.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1);
        host.Step(2);
        Assert.True(circle.OverlapPoint(new Vector2(1.1f, 0)));
        Assert.Equal(["trigger-enter grower"], gate.GetComponent<ContactRecorder>()!.Events);

        // Back at radius 0.5 the circle no longer reaches the gate, so the contact must end
        // although neither object moved.
        grower.Transform.LocalScale = Vector3.One;
        host.Step(2);
        Assert.False(circle.OverlapPoint(new Vector2(1.1f, 0)));
        Assert.Equal(["trigger-enter grower", "trigger-exit grower"], gate.GetComponent<ContactRecorder>()!.Events);
    }
}
