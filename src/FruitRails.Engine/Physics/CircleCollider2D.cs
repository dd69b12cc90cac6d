using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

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
}
