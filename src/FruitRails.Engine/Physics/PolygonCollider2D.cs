using System.Numerics;
using FruitRails.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace FruitRails.Engine.Physics;

/// <summary>An outline of points in the object's local space; a concave outline is split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private List<Vector2> _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline (a copy); setting it rebuilds the shape.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = [.. value];
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes) =>
        ShapeMath.AddPolygon(shapes, toBody, _points, Offset);

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _points = [.. _points];
    }
}
