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
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_bullet_stops_at_a_thin_static_wall_while_other_bodies_are_moved_by_code(bool continuous)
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
        GameObject bullet = FastBullet.Fire(host, -8, continuous);
        ContactRecorder log = bullet.AddComponent<ContactRecorder>();

        host.StepSeconds(0.25f);

        Assert.Equal(1, log.Count("collision-enter wall"));
        Assert.True(bullet.Transform.Position.X < 0f, $"the bullet passed the wall: x = {bullet.Transform.Position.X}");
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
