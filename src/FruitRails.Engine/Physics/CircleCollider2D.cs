using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace FruitRails.Engine.Physics;

/// <summary>A circle; under non-uniform scale its radius takes the larger of the two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes) =>
        ShapeMath.AddCircle(shapes, toBody, Offset, _radius);

    internal override bool Refit(in Matrix3x2 toBody, List<Fixture> fixtures)
    {
        if (fixtures is not [{ Shape: CircleShape shape }] || ShapeMath.CircleIn(toBody, Offset, _radius) is not { } circle)
        {
            return false;
        }
        shape.Radius = circle.Radius;
        shape.Position = circle.Center.ToAether();
        return true;
    }
}
