/*
 * Runs a HeadlessHost frame by frame and checks what physics did to the scene it holds. Each test
 * builds its own host and objects, steps a set number of frames, then reads transforms, recorded
 * contact events or point and ray queries. A default frame is one sixtieth of a second, so
 * Step(60) is one second of play. Expected positions are worked out by hand from gravity, shape
 * sizes and speeds, so changing an engine default such as the unit box or the 0.5 circle radius
 * breaks the numbers here.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Physics;

public class PhysicsMotionTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void A_dynamic_body_falls_under_gravity_and_its_transform_follows(float gravityScale)
    {
        using var host = new HeadlessHost();
        GameObject ball = host.Runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(1, 0, -5);
        ball.AddComponent<CircleCollider2D>();
        Rigidbody2D rb = ball.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravityScale;

        host.Step(60);

        // y = -g t^2 / 2 within the few percent of the solver's integration
        float expected = -0.5f * 9.81f * gravityScale;
        // The expected value is negative, so multiplying by 1.03 gives the lower bound: at scale 1
        // it is -4.905 and the range runs from about -5.06 to -4.75. The fixed 0.01 keeps the
        // range open at scale 0, where both products are zero.
        Assert.InRange(ball.Transform.Position.Y, (expected * 1.03f) - 0.01f, (expected * 0.97f) + 0.01f);
        Assert.InRange(rb.Velocity.Y, (-9.81f * gravityScale * 1.03f) - 0.01f, (-9.81f * gravityScale * 0.97f) + 0.01f);
        Assert.Equal(1f, ball.Transform.Position.X, 3);
        Assert.Equal(-5f, ball.Transform.Position.Z);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_and_it_goes_on_falling_from_there()
    {
        using var host = new HeadlessHost();
        GameObject ball = host.Runtime.CreateObject("ball");
        ball.AddComponent<CircleCollider2D>();
        ball.AddComponent<Rigidbody2D>();
        host.Step(30);

        // After 30 frames the ball has fallen about 1.2 units from the origin. If the simulated
        // body won over this assignment, X would come back as 0 rather than 5.
        ball.Transform.Position = new Vector3(5, 5, 0);
        host.Step(1);

        Assert.Equal(5f, ball.Transform.Position.X, 3);
        // Half a second of falling gives a speed near 4.9, so one more frame costs about 0.08
        // units. The range therefore holds whether or not the teleport keeps the velocity.
        Assert.InRange(ball.Transform.Position.Y, 4.8f, 5f);
        Assert.InRange(ball.GetComponent<Rigidbody2D>()!.Position.Y, 4.8f, 5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_matrix_decides_whether_a_pair_collides(bool collide)
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.SetLayerCollision(8, 9, collide);
        GameObject ground = host.Runtime.CreateObject("ground");
        ground.Layer = 9;
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        ContactRecorder groundLog = ground.AddComponent<ContactRecorder>();
        GameObject ball = host.Runtime.CreateObject("ball");
        ball.Layer = 8;
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        ball.AddComponent<Rigidbody2D>();

        host.Step(90);

        // The pair was set as (8, 9) and is read as (9, 8), so the matrix must be symmetric.
        Assert.Equal(collide, host.Runtime.Physics.GetLayerCollision(9, 8));
        if (collide)
        {
            // The ground's top is at 0.5 and the ball's radius is 0.25, so it rests at 0.75. The
            // single event in the log also means that it settles without leaving the ground again.
            Assert.InRange(ball.Transform.Position.Y, 0.70f, 0.80f);
            Assert.Equal(["collision-enter ball"], groundLog.Events);
        }
        else
        {
            // Unhindered, 1.5 seconds of falling covers about 11 units from a start at 2, well
            // past -5.
            Assert.True(ball.Transform.Position.Y < -5f);
            Assert.Empty(groundLog.Events);
        }
    }

    /// <summary>
    /// Gate and fruit sit on the same spot throughout, so only the layer change can cause an event.
    /// Layer 7 still has its default setting against 9, which brings the enter; going back to 8
    /// ends the overlap with an exit.
    /// </summary>
    [Fact]
    public void Changing_an_objects_layer_at_run_time_applies_the_matrix_for_the_new_layer()
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.SetLayerCollision(8, 9, false);
        GameObject gate = host.Runtime.CreateObject("gate");
        gate.Layer = 9;
        gate.AddComponent<CircleCollider2D>().IsTrigger = true;
        ContactRecorder log = gate.AddComponent<ContactRecorder>();
        GameObject fruit = host.Runtime.CreateObject("fruit");
        fruit.Layer = 8;
        fruit.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        fruit.AddComponent<CircleCollider2D>();
        host.Step(3);
        Assert.Empty(log.Events);

        fruit.Layer = 7;
        host.Step(2);
        fruit.Layer = 8;
        host.Step(2);

        Assert.Equal(["trigger-enter fruit", "trigger-exit fruit"], log.Events);
    }

    /// <summary>
    /// Arguments are frame rate, whether the fruit is a trigger, and whether the bullet is
    /// continuous. Four rates with two fruit kinds make eight continuous cases, and the discrete
    /// one brings the total to nine.
    /// </summary>
    public static TheoryData<int, bool, bool> BulletCases()
    {
        var data = new TheoryData<int, bool, bool>();
        foreach (int fps in new[] { 30, 60, 120, 240 })
        {
            data.Add(fps, false, true);
            data.Add(fps, true, true);
        }
        // Aether's time of impact also holds discrete bullets against kinematic bodies
        data.Add(30, false, false);
        return data;
    }

    /// <summary>
    /// At 30 frames a second the bullet covers about 6.7 units per frame and at 240 still 0.83,
    /// while the fruit is only 0.3 across. Checking overlap at frame ends alone could step right
    /// over it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BulletCases))]
    public void A_fast_bullet_hits_a_small_kinematic_fruit_at_any_frame_rate(int fps, bool fruitIsTrigger, bool continuous)
    {
        using var host = new HeadlessHost();
        host.FrameSeconds = 1f / fps;
        GameObject fruit = host.Runtime.CreateObject("fruit");
        fruit.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        CircleCollider2D fruitShape = fruit.AddComponent<CircleCollider2D>();
        fruitShape.Radius = 0.15f;
        fruitShape.IsTrigger = fruitIsTrigger;
        ContactRecorder log = fruit.AddComponent<ContactRecorder>();
        // the fruit drifts along its rail and crosses the bullet's line as the bullet arrives (t = 0.05 s)
        fruit.AddComponent<Mover>().Velocity = new Vector3(0, 1f, 0);
        // Rising at 1 unit a second from -0.05, the fruit reaches y = 0 at 0.05 s, just when the
        // bullet has covered its 10 units.
        fruit.Transform.Position = new Vector3(0, -0.05f, 0);

        ContactRecorder bulletLog = FastBullet.Fire(host, -10, continuous).AddComponent<ContactRecorder>();

        host.StepSeconds(0.5f);

        string kind = fruitIsTrigger ? "trigger" : "collision";
        // Exactly one enter on each side: a missed hit gives 0, and a contact reported again on a
        // later frame gives 2.
        Assert.Equal(1, log.Count($"{kind}-enter bullet"));
        Assert.Equal(1, bulletLog.Count($"{kind}-enter fruit"));
        if (!fruitIsTrigger)
        {
            // met at the fruit's surface, not behind it
            Assert.InRange(bulletLog.XAtEvent[0], -0.25f, 0f);
        }
    }

    public enum Shape
    {
        Circle,
        Box,
        Polygon,
    }

    /// <summary>
    /// The probe points suit all three shapes only because a circle grows by the larger axis. With
    /// scale (2, 1) its radius is 1, and (0.9, 0.3) lies 0.95 from the centre; an ellipse half a
    /// unit high would not contain that point.
    /// </summary>
    [Theory]
    [InlineData(Shape.Circle)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Polygon)]
    public void Colliders_follow_the_world_scale_of_their_object(Shape shape)
    {
        using var host = new HeadlessHost();
        GameObject parent = host.Runtime.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        GameObject child = host.Runtime.CreateObject("child", parent.Transform);
        Collider2D collider = shape switch
        {
            Shape.Circle => child.AddComponent<CircleCollider2D>(),
            Shape.Box => child.AddComponent<BoxCollider2D>(),
            // concave: a notch from the left edge to the centre
            _ => child.AddComponent(new PolygonCollider2D { Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f), new(0, 0)] }),
        };
        PhysicsWorld physics = host.Runtime.Physics;
        host.Step(1);
        Assert.Same(collider, physics.OverlapPoint(new Vector2(0.9f, 0.3f)));
        Assert.Null(physics.OverlapPoint(new Vector2(1.1f, 0.3f)));

        parent.Transform.LocalScale = Vector3.One;
        // A step runs between each scale change and the query, which gives physics the chance to
        // rebuild the shape.
        host.Step(1);
        Assert.Null(physics.OverlapPoint(new Vector2(0.9f, 0.3f)));

        child.Transform.LocalScale = new Vector3(1, 3, 1);
        host.Step(1);
        // Height 3 puts the top edge of box and polygon at 1.5 and makes the circle's radius 1.5.
        // The point (0.4, 1.4) is 1.46 from the centre, and (0.4, 1.6) is 1.65.
        Assert.Same(collider, physics.OverlapPoint(new Vector2(0.4f, 1.4f)));
        Assert.Null(physics.OverlapPoint(new Vector2(0.4f, 1.6f)));
    }

    [Fact]
    public void A_concave_polygon_has_no_shape_in_its_notch()
    {
        using var host = new HeadlessHost();
        GameObject go = host.Runtime.CreateObject("u");
        // a U: the notch between the arms stays empty
        go.AddComponent(new PolygonCollider2D
        {
            Points = [new(-1, -1), new(1, -1), new(1, 1), new(0.5f, 1), new(0.5f, -0.5f), new(-0.5f, -0.5f), new(-0.5f, 1), new(-1, 1)],
        });
        host.Step(1);

        // A convex hull around the points would fill the notch and answer here. The next two
        // points lie in the right arm and in the base.
        Assert.Null(host.Runtime.Physics.OverlapPoint(new Vector2(0, 0.5f)));
        Assert.NotNull(host.Runtime.Physics.OverlapPoint(new Vector2(0.75f, 0.5f)));
        Assert.NotNull(host.Runtime.Physics.OverlapPoint(new Vector2(0, -0.75f)));
    }

    [Fact]
    public void Raycast_answers_the_nearest_collider_the_mask_lets_through()
    {
        using var host = new HeadlessHost();
        GameObject near = host.Runtime.CreateObject("near");
        near.Layer = 3;
        near.Transform.Position = new Vector3(2, 0, 0);
        near.AddComponent<BoxCollider2D>();
        GameObject far = host.Runtime.CreateObject("far");
        far.Layer = 4;
        far.Transform.Position = new Vector3(5, 0, 0);
        far.AddComponent<CircleCollider2D>();
        PhysicsWorld physics = host.Runtime.Physics;

        // No step has run yet, so the cast must see colliders that were only just added. The near
        // box is 1 wide around x = 2, hence a hit at 1.5 with the normal facing back along the
        // ray.
        RaycastHit2D hit = physics.Raycast(Vector2.Zero, Vector2.UnitX, 10)!.Value;
        // The mask holds one bit per layer: 1 << 4 lets only layer 4 through, so the ray passes
        // the near box and meets the circle at 5 - 0.5 = 4.5.
        RaycastHit2D masked = physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, layerMask: 1 << 4)!.Value;

        Assert.Same(near, hit.GameObject);
        Assert.Equal(1.5f, hit.Distance, 2);
        Assert.Equal(new Vector2(1.5f, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Same(far, masked.GameObject);
        Assert.Equal(4.5f, masked.Distance, 2);
        Assert.Null(physics.Raycast(Vector2.Zero, Vector2.UnitX, 1.4f));
        Assert.Null(physics.Raycast(Vector2.Zero, -Vector2.UnitY, 10));
    }
}
