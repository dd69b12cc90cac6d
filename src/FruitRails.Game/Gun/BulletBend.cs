using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Collaboration;

namespace FruitRails.Game.Gun;

/// <summary>
/// A bullet's bend toward the fruit the aim assist chose: each frame its velocity turns toward the fruit, by at
/// most <see cref="AimAssist.TurnDegreesPerSecond"/>, keeping its speed. It stops bending once the fruit is gone,
/// broken or behind it.
/// </summary>
public sealed class BulletBend : Component
{
    public GameObject? mTarget;

    public override void Update()
    {
        if (mTarget is not { IsDestroyed: false, ActiveInHierarchy: true } target
            || target.GetComponent<IShotTarget>() is { IsBroken: true }
            || GameObject.GetComponent<Rigidbody2D>() is not { } body)
        {
            mTarget = null;
            return;
        }
        Vector2 velocity = body.Velocity;
        var to = new Vector2(target.Transform.Position.X - Transform.Position.X, target.Transform.Position.Y - Transform.Position.Y);
        if (Vector2.Dot(to, velocity) <= 0f)
        {
            // passed it: fly on straight
            mTarget = null;
            return;
        }
        float wanted = MathF.Atan2(to.Y, to.X) - MathF.Atan2(velocity.Y, velocity.X);
        wanted = MathF.IEEERemainder(wanted, 2f * MathF.PI);
        float most = AimAssist.TurnDegreesPerSecond * MathF.PI / 180f * Runtime.Time.DeltaTime;
        float turn = Math.Clamp(wanted, -most, most);
        (float sin, float cos) = MathF.SinCos(turn);
        body.Velocity = new Vector2((velocity.X * cos) - (velocity.Y * sin), (velocity.X * sin) + (velocity.Y * cos));
    }
}
