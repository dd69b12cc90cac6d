using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Tests.Physics;

/// <summary>What a collision callback saw, copied during the call (the record itself is reused afterwards).</summary>
internal sealed record SeenCollision(Collision2D Record, GameObject Other, Vector2[] Points, Vector2 Normal, Vector2 RelativeVelocity)
{
    public static SeenCollision Of(Collision2D c) => new(c, c.GameObject, [.. c.ContactPoints], c.Normal, c.RelativeVelocity);
}
