/*
 * Checks what the physics world holds while an object, a collider or a rigidbody is switched off,
 * and after it is switched on again. Each test builds its scene in a headless host, steps it so
 * the bodies are in the simulation, switches something off, changes or destroys it, and steps
 * again. The results are read through point and ray queries, BodyCount, body velocities and the
 * events of a ContactRecorder. Stepping matters: a default step is one frame of 1/60 s, so 30
 * steps are half a second of motion.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Physics;

/// <summary>
/// A deactivated object keeps its body and shapes out of the simulation and gets them back when it is active again,
/// so whatever changed meanwhile (pose, shape, layer, settings) must hold then, whichever component goes first.
/// </summary>
public class DeactivationTests
{
    /// <summary>
    /// The sequence in which Ball adds the components. With NoBody the collider stands alone,
    /// without a Rigidbody2D, so GetComponent finds none and tests must not dereference it.
    /// </summary>
    public enum Order
    {
        BodyFirst,
        ColliderFirst,
        NoBody,
    }

    public enum Change
    {
        Moved,
        Radius,
        Scale,
        Layer,
        Unsimulated,
    }

    /// <summary>
    /// Gravity is turned off on the body, so a ball stays where it is put unless a test gives it a
    /// velocity or a gravity scale. A test that needs falling has to set GravityScale afterwards.
    /// </summary>
    private static GameObject Ball(HeadlessHost host, string name, Vector2 at, Order order, float radius = 0.5f)
    {
        GameObject go = host.Runtime.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0);
        if (order == Order.BodyFirst)
        {
            go.AddComponent<Rigidbody2D>().GravityScale = 0;
        }
        go.AddComponent<CircleCollider2D>().Radius = radius;
        if (order == Order.ColliderFirst)
        {
            go.AddComponent<Rigidbody2D>().GravityScale = 0;
        }
        go.AddComponent<ContactRecorder>();
        return go;
    }

    /// <summary>
    /// Crosses 5 changes with 3 orders and drops one pair, which leaves 14 cases. Unsimulated is
    /// set on the Rigidbody2D, which a NoBody ball lacks, so that pair would fail on a null
    /// reference.
    /// </summary>
    public static TheoryData<Change, Order> Changes()
    {
        var data = new TheoryData<Change, Order>();
        foreach (Change change in Enum.GetValues<Change>())
        {
            foreach (Order order in Enum.GetValues<Order>())
            {
                if (change != Change.Unsimulated || order != Order.NoBody)
                {
                    data.Add(change, order);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_changes_while_an_object_is_inactive_holds_when_it_is_active_again(Change change, Order order)
    {
        using var host = new HeadlessHost();
        PhysicsWorld physics = host.Runtime.Physics;
        GameObject ball = Ball(host, "ball", Vector2.Zero, order);
        CircleCollider2D shape = ball.GetComponent<CircleCollider2D>()!;
        host.Step(2);

        ball.SetActive(false);
        host.Step(1);
        // nothing finds an inactive object
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.Null(physics.Raycast(new Vector2(-3, 0), Vector2.UnitX));
        Assert.False(shape.OverlapPoint(Vector2.Zero));
        // Holds for the NoBody case too, because a collider without a Rigidbody2D is also counted
        // as a body while it is active.
        Assert.Equal(0, physics.BodyCount);
        switch (change)
        {
            case Change.Moved: ball.Transform.Position = new Vector3(3, 0, 0); break;
            case Change.Radius: shape.Radius = 1f; break;
            case Change.Scale: ball.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case Change.Layer: ball.Layer = 5; break;
            case Change.Unsimulated: ball.GetComponent<Rigidbody2D>()!.Simulated = false; break;
        }
        // Steps once with the change made and the object still inactive, so the change and the
        // reactivation fall in different frames.
        host.Step(1);
        ball.SetActive(true);
        host.Step(1);

        (Vector2 inside, int mask, Vector2 outside) = change switch
        {
            Change.Moved => (new Vector2(3.3f, 0), -1, new Vector2(0, 0)),
            Change.Radius or Change.Scale => (new Vector2(0.8f, 0), -1, new Vector2(1.2f, 0)),
            Change.Layer => (Vector2.Zero, 1 << 5, new Vector2(0.6f, 0)),
            _ => (new Vector2(9, 9), -1, Vector2.Zero),
        };
        // Each pair of points separates the new state from the old. A ball moved to x = 3 with
        // radius 0.5 covers 3.3 and no longer the origin; radius 1, set directly or by scale 2,
        // covers 0.8, which the old 0.5 did not, but not 1.2.
        Assert.Null(physics.OverlapPoint(outside));
        if (change == Change.Unsimulated)
        {
            Assert.Null(physics.Raycast(new Vector2(-3, 0), Vector2.UnitX));
            return;
        }
        Assert.Same(shape, physics.OverlapPoint(inside, mask));
        if (change == Change.Layer)
        {
            // Mask 1 selects layer 0 alone, so a shape that came back on its former layer as well
            // as on layer 5 would be found here.
            Assert.Null(physics.OverlapPoint(inside, layerMask: 1));
        }
        if (ball.GetComponent<Rigidbody2D>() is { } rb)
        {
            Assert.Equal(change == Change.Moved ? 3f : 0f, rb.Position.X, 3);
        }
    }

    /// <summary>
    /// Runs at 2 units/s in stretches of 30 frames, or 0.5 s, so each active stretch adds about 1
    /// unit of x and the inactive one must add exactly nothing.
    /// </summary>
    [Theory]
    [InlineData(Order.BodyFirst)]
    [InlineData(Order.ColliderFirst)]
    public void A_body_goes_on_with_the_velocity_it_had_and_stands_still_while_inactive(Order order)
    {
        using var host = new HeadlessHost();
        GameObject ball = Ball(host, "ball", Vector2.Zero, order);
        Rigidbody2D rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(2, 0);
        rb.AngularVelocity = 90f;
        host.Step(30);
        float x = ball.Transform.Position.X;

        ball.SetActive(false);
        host.Step(30);
        Assert.Equal(x, ball.Transform.Position.X);
        Assert.Equal(2f, rb.Velocity.X, 3);
        ball.SetActive(true);
        host.Step(30);

        Assert.Equal(x + 1f, ball.Transform.Position.X, 1);
        Assert.Equal(2f, rb.Velocity.X, 2);
        // angular drag takes a few percent a second
        Assert.InRange(rb.AngularVelocity, 80f, 90f);

        // a velocity given while inactive is the one it comes back with
        ball.SetActive(false);
        rb.Velocity = new Vector2(0, 1);
        host.Step(1);
        ball.SetActive(true);
        host.Step(30);
        // The new velocity has no x part, so x keeps the value of the previous stretch while y
        // gains 1 unit/s for 0.5 s, which is 0.5.
        Assert.Equal(x + 1f, ball.Transform.Position.X, 1);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    public static TheoryData<bool, Order> Gates() => new()
    {
        { true, Order.BodyFirst },
        { true, Order.ColliderFirst },
        { false, Order.BodyFirst },
        { false, Order.ColliderFirst },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Deactivated_in_a_contact_and_reactivated_elsewhere_gives_the_exit_and_no_stale_enter(bool trigger, Order order)
    {
        using var host = new HeadlessHost();
        GameObject gate = host.Runtime.CreateObject("gate");
        BoxCollider2D box = gate.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 1);
        box.IsTrigger = trigger;
        ContactRecorder log = gate.AddComponent<ContactRecorder>();
        // inside the trigger, or resting on the solid gate under gravity
        Vector3 spot = new(0, trigger ? 0 : 0.75f, 0);
        // For the solid gate, 0.75 is half the box height of 1 plus the ball's radius of 0.25, so
        // the ball starts just touching the top. The trigger case starts at the centre and needs
        // no gravity to stay there.
        GameObject ball = Ball(host, "ball", new Vector2(spot.X, spot.Y), order, radius: 0.25f);
        ball.GetComponent<Rigidbody2D>()!.GravityScale = trigger ? 0 : 1;
        string kind = trigger ? "trigger" : "collision";
        host.Step(30);
        Assert.Equal([$"{kind}-enter ball"], log.Events);

        ball.SetActive(false);
        host.Step(2);
        ball.Transform.Position = new Vector3(10, 10, 0);
        ball.SetActive(true);
        host.Step(10);
        // The list is compared only after the ball is active again far away, so the test requires
        // one exit by then without fixing the step in which it is raised.
        Assert.Equal([$"{kind}-enter ball", $"{kind}-exit ball"], log.Events);

        // No step runs between this call and the reactivation, so the ball goes off, moves and
        // returns within a single frame and must still raise a new enter.
        ball.SetActive(false);
        ball.Transform.Position = spot;
        // A body returns with the velocity it had, and in the solid case the ball has been falling
        // for 10 steps. Without this reset it would hit the gate at that speed instead of resting
        // on it.
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        ball.SetActive(true);
        // in the first step, as a new body would
        host.Step(1);
        Assert.Equal([$"{kind}-enter ball", $"{kind}-exit ball", $"{kind}-enter ball"], log.Events);
        host.Step(30);
        Assert.Equal(3, log.Events.Count);
    }

    /// <summary>
    /// What happens to the collider while it is disabled. None is the control case, in which the
    /// shape must come back at its old size.
    /// </summary>
    public enum ColliderChange
    {
        None,
        Radius,
        ObjectScale,
    }

    [Theory]
    [InlineData(ColliderChange.None, false)]
    [InlineData(ColliderChange.Radius, false)]
    [InlineData(ColliderChange.ObjectScale, false)]
    [InlineData(ColliderChange.None, true)]
    public void A_collider_disabled_alone_stops_colliding_while_its_body_moves_on(ColliderChange change, bool disabledWhileInactive)
    {
        using var host = new HeadlessHost();
        PhysicsWorld physics = host.Runtime.Physics;
        GameObject gate = host.Runtime.CreateObject("gate");
        // on a layer of its own, so the queries below see only the ball
        gate.Layer = 3;
        gate.AddComponent<CircleCollider2D>().IsTrigger = true;
        ContactRecorder log = gate.AddComponent<ContactRecorder>();
        GameObject ball = Ball(host, "ball", new Vector2(2, 0), Order.BodyFirst, radius: 0.25f);
        CircleCollider2D shape = ball.GetComponent<CircleCollider2D>()!;
        host.Step(2);

        if (disabledWhileInactive)
        {
            ball.SetActive(false);
            host.Step(1);
            // Disabled while its object is inactive, so the reactivation that follows must bring
            // back the body but not this shape.
            shape.Enabled = false;
            ball.SetActive(true);
        }
        else
        {
            shape.Enabled = false;
        }
        // 60 steps at 2 units/s carry the body from x = 2 to the gate at 0, which the range below
        // confirms before the empty event list is taken as proof.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-2, 0);
        host.Step(60);
        // the body moved on into the gate without its shape
        Assert.InRange(ball.Transform.Position.X, -0.1f, 0.1f);
        Assert.Empty(log.Events);
        Assert.Null(physics.OverlapPoint(Vector2.Zero, layerMask: 1));
        // The gate and the ball: a body whose only shape is disabled still counts.
        Assert.Equal(2, physics.BodyCount);
        switch (change)
        {
            case ColliderChange.Radius: shape.Radius = 0.5f; break;
            case ColliderChange.ObjectScale: ball.Transform.LocalScale = new Vector3(2, 2, 1); break;
        }
        ball.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        host.Step(1);
        shape.Enabled = true;
        host.Step(2);

        Assert.Equal(["trigger-enter ball"], log.Events);
        Vector2 edge = new(ball.Transform.Position.X + 0.4f, 0);
        // The point lies 0.4 from the centre, outside the old radius of 0.25 but inside 0.5, which
        // both the new radius and the doubled scale give. Only the unchanged shape must miss it.
        Assert.Same(change == ColliderChange.None ? null : shape, physics.OverlapPoint(edge, layerMask: 1));
    }

    [Fact]
    public void A_disabled_rigidbody_leaves_its_colliders_static_until_it_is_enabled_again()
    {
        using var host = new HeadlessHost();
        PhysicsWorld physics = host.Runtime.Physics;
        GameObject ball = host.Runtime.CreateObject("ball");
        Rigidbody2D rb = ball.AddComponent<Rigidbody2D>();
        CircleCollider2D shape = ball.AddComponent<CircleCollider2D>();
        host.Step(30);
        float y = ball.Transform.Position.Y;
        float vy = rb.Velocity.Y;

        rb.Enabled = false;
        host.Step(30);
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Same(shape, physics.OverlapPoint(new Vector2(0, y)));
        rb.Enabled = true;
        host.Step(1);

        // vy is negative, so the ball must drop by at least 90% of what that speed covers in one
        // frame. A body restarted from rest would have only one frame's gain from gravity and fall
        // short.
        Assert.True(ball.Transform.Position.Y < y + (vy / 60f) * 0.9f, "falls on at the speed it had");
        Assert.InRange(rb.Velocity.Y, vy - 0.5f, vy);
    }

    [Fact]
    public void A_collider_moved_under_another_body_while_inactive_goes_with_that_body()
    {
        using var host = new HeadlessHost();
        PhysicsWorld physics = host.Runtime.Physics;
        GameObject first = host.Runtime.CreateObject("first");
        first.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        GameObject second = host.Runtime.CreateObject("second");
        second.Transform.Position = new Vector3(5, 0, 0);
        second.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        // The part has no Rigidbody2D of its own, so its collider belongs to the body of its
        // parent, and a new parent has to change the attachment.
        GameObject part = host.Runtime.CreateObject("part", first.Transform);
        CircleCollider2D shape = part.AddComponent<CircleCollider2D>();
        host.Step(2);

        part.SetActive(false);
        host.Step(1);
        part.Transform.SetParent(second.Transform, worldPositionStays: false);
        part.SetActive(true);
        host.Step(1);
        // The two bodies move in opposite directions, so the place where the shape is found tells
        // which one carries it. The part keeps its zero local position under the new parent and
        // must end at (5, -3), not at (0, 3) or left behind at (5, 0).
        first.Transform.Position = new Vector3(0, 3, 0);
        second.Transform.Position = new Vector3(5, -3, 0);
        host.Step(1);

        Assert.Same(second.GetComponent<Rigidbody2D>(), shape.AttachedRigidbody);
        Assert.Same(shape, physics.OverlapPoint(new Vector2(5, -3)));
        Assert.Null(physics.OverlapPoint(new Vector2(0, 3)));
        Assert.Null(physics.OverlapPoint(new Vector2(5, 0)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_destroyed_or_unloaded_while_inactive_leaves_nothing_behind(bool unload)
    {
        using var host = new HeadlessHost(rt => rt.Scenes.Register("next", r => r.CreateObject("fresh")));
        PhysicsWorld physics = host.Runtime.Physics;
        GameObject keeper = Ball(host, "keeper", new Vector2(5, 0), Order.BodyFirst);
        GameObject ball = Ball(host, "ball", Vector2.Zero, Order.BodyFirst);
        GameObject wall = Ball(host, "wall", new Vector2(0, 3), Order.NoBody);
        host.Step(2);
        Assert.Equal(3, physics.BodyCount);

        ball.SetActive(false);
        wall.SetActive(false);
        host.Step(1);
        Assert.Equal(1, physics.BodyCount);
        if (unload)
        {
            // Keeps the one active ball through the scene change, so both variants end with the
            // same expected count. The "fresh" object of the next scene has no physics components
            // and adds nothing to it.
            host.Runtime.DontDestroyOnLoad(keeper);
            host.Runtime.Scenes.LoadScene("next");
        }
        else
        {
            host.Runtime.Destroy(ball);
            host.Runtime.Destroy(wall);
        }
        host.Step(2);

        Assert.True(ball.IsDestroyed && wall.IsDestroyed);
        // The count was already 1 while the two objects were inactive, so it shows only that
        // destroying them brought nothing back. The IsDestroyed check proves that they are really
        // gone.
        Assert.Equal(1, physics.BodyCount);
        Assert.Same(keeper.GetComponent<CircleCollider2D>(), physics.OverlapPoint(new Vector2(5, 0)));
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.Null(physics.OverlapPoint(new Vector2(0, 3)));
    }
}
