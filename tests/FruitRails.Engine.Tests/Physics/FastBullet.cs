using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Tests.Physics;

/// <summary>A small bullet at 200 units a second along +x from (<c>fromX</c>, 0), with no gravity, never asleep.</summary>
internal static class FastBullet
{
    public static GameObject Fire(HeadlessHost host, float fromX, bool continuous)
    {
        GameObject bullet = host.Runtime.CreateObject("bullet");
        bullet.Transform.Position = new Vector3(fromX, 0, 0);
        Rigidbody2D rb = bullet.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Continuous = continuous;
        rb.SleepMode = SleepMode.NeverSleep;
        rb.Velocity = new Vector2(200, 0);
        bullet.AddComponent<CircleCollider2D>().Radius = 0.05f;
        return bullet;
    }
}
