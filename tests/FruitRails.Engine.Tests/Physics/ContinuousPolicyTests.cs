using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Physics;

/// <summary>
/// Bodies that code moves every frame take no time of impact against static ones, so continuous detection must
/// still hold for every body that moves by itself, and triggers must still see what crosses them between sub-steps.
/// </summary>
public class ContinuousPolicyTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_fast_bullet_stops_at_a_thin_static_wall_and_only_a_continuous_one_at_a_thin_body_while_others_are_moved_by_code(
        bool continuous, int plankContacts)
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.Gravity = Vector2.Zero;
        GameObject wall = host.Runtime.CreateObject("wall");
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 4f);
        // dynamic bodies on "rails": moved by code each frame, away from the wall
        for (int i = 0; i < 3; i++)
        {
            GameObject fruit = host.Runtime.CreateObject("fruit" + i);
            fruit.Transform.Position = new Vector3(-6 + i, 3, 0);
            Rigidbody2D body = fruit.AddComponent<Rigidbody2D>();
            body.GravityScale = 0;
            body.SleepMode = SleepMode.NeverSleep;
            fruit.AddComponent<CircleCollider2D>().Radius = 0.2f;
            fruit.AddComponent<Mover>().Velocity = new Vector3(0, -0.5f, 0);
        }
        // a thin dynamic plank between two of the bullet's sub-step positions (-4.67 and -3.56 at 200 units/s)
        GameObject plank = host.Runtime.CreateObject("plank");
        plank.Transform.Position = new Vector3(-4.1f, 0, 0);
        Rigidbody2D plankBody = plank.AddComponent<Rigidbody2D>();
        plankBody.GravityScale = 0;
        plankBody.SleepMode = SleepMode.NeverSleep;
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 4f);
        GameObject bullet = FastBullet.Fire(host, -8, continuous);
        ContactRecorder log = bullet.AddComponent<ContactRecorder>();

        host.StepSeconds(0.25f);

        // against a dynamic body only the continuous bullet is swept; against the static wall both are
        Assert.Equal(plankContacts, log.Count("collision-enter plank"));
        if (!continuous)
        {
            Assert.Equal(1, log.Count("collision-enter wall"));
            Assert.True(bullet.Transform.Position.X < 0f, $"the bullet passed the wall: x = {bullet.Transform.Position.X}");
        }
    }

    [Theory]
    [InlineData(50f, 1)]
    [InlineData(100f, 2)]
    [InlineData(300f, 4)]
    [InlineData(1000f, 12)]
    [InlineData(3000f, 16)]
    public void A_frame_takes_as_many_sub_steps_as_the_fastest_body_needs_and_it_keeps_its_speed(float speed, int subSteps)
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.Gravity = Vector2.Zero;
        GameObject ball = host.Runtime.CreateObject("ball");
        Rigidbody2D rb = ball.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.SleepMode = SleepMode.NeverSleep;
        rb.Velocity = new Vector2(speed, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.05f;

        host.Step();

        // at most 1.5 units a sub-step, and at most 16; one step of the physics engine moves no body more than 2 units
        Assert.Equal(subSteps, host.Runtime.Physics.LastSubStepCount);
        float expected = MathF.Min(speed / 60f, subSteps * 2f);
        Assert.Equal(expected, ball.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_body_inside_a_trigger_only_between_sub_steps_raises_one_enter_and_one_exit()
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.Gravity = Vector2.Zero;
        // one frame of 1/20 s runs three sub-steps of 1/60 s: the body is at x = 0, 1 and 2 after them
        host.FrameSeconds = 1f / 20f;
        GameObject gate = host.Runtime.CreateObject("gate");
        CircleCollider2D gateShape = gate.AddComponent<CircleCollider2D>();
        gateShape.Radius = 0.3f;
        gateShape.IsTrigger = true;
        ContactRecorder gateLog = gate.AddComponent<ContactRecorder>();
        GameObject ball = host.Runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(-1, 0, 0);
        Rigidbody2D rb = ball.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.SleepMode = SleepMode.NeverSleep;
        rb.Velocity = new Vector2(60, 0);
        ball.AddComponent<CircleCollider2D>().Radius = 0.05f;
        ContactRecorder ballLog = ball.AddComponent<ContactRecorder>();

        host.Step(3);

        Assert.Equal(3, host.Runtime.Physics.LastSubStepCount);
        Assert.Equal(["trigger-enter ball", "trigger-exit ball"], gateLog.Events);
        Assert.Equal(["trigger-enter gate", "trigger-exit gate"], ballLog.Events);
    }
}
