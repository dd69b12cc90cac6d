using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace FruitRails.Engine.Physics;

/// <summary>Builds Aether shapes from points in a collider's local space.</summary>
internal static class ShapeMath
{
    private const float MinArea = 1e-6f;

    /// <summary>The largest stretch of a 2D affine map, the factor a circle's radius takes.</summary>
    public static float MaxScale(in Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    public static void AddCircle(List<Shape> shapes, in Matrix3x2 toBody, Vector2 center, float radius)
    {
        if (CircleIn(toBody, center, radius) is { } circle)
        {
            shapes.Add(new CircleShape(circle.Radius, 1f) { Position = circle.Center.ToAether() });
        }
    }

    /// <summary>A circle in body space; none when it is too small to simulate.</summary>
    public static (Vector2 Center, float Radius)? CircleIn(in Matrix3x2 toBody, Vector2 center, float radius)
    {
        float r = radius * MaxScale(toBody);
        return r <= 1e-4f ? null : (Vector2.Transform(center, toBody), r);
    }

    /// <summary>A convex or concave outline; concave ones are split into convex pieces.</summary>
    public static void AddPolygon(List<Shape> shapes, in Matrix3x2 toBody, IReadOnlyList<Vector2> points, Vector2 offset)
    {
        if (points.Count < 3)
        {
            return;
        }
        var vertices = new Vertices(points.Count);
        foreach (Vector2 p in points)
        {
            vertices.Add(Vector2.Transform(p + offset, toBody).ToAether());
        }
        if (MathF.Abs(vertices.GetSignedArea()) < MinArea)
        {
            return;
        }
        vertices.ForceCounterClockWise();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            shapes.Add(new PolygonShape(vertices, 1f));
            return;
        }
        foreach (Vertices piece in Partition(vertices))
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) >= MinArea)
            {
                shapes.Add(new PolygonShape(piece, 1f));
            }
        }
    }

    private static List<Vertices> Partition(Vertices vertices)
    {
        try
        {
            return Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // a self-intersecting outline: ear clipping still gives usable triangles
            return Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip, true, 0.001f, true);
        }
    }

    public static float Area(Shape shape) => shape switch
    {
        CircleShape c => MathF.PI * c.Radius * c.Radius,
        PolygonShape p => MathF.Abs(p.Vertices.GetSignedArea()),
        _ => 0f,
    };
}
