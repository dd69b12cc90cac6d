using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Tests.Physics;

/// <summary>Moves its object by code every frame, as a path follower or a tween does.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity { get; set; }

    public override void Update() => Transform.Position += Velocity * Runtime.Time.DeltaTime;
}
