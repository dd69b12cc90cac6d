using System.Numerics;
using System.Runtime.InteropServices;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Splines;

/// <summary>
/// A smooth 2D path through every control point (centripetal Catmull-Rom, so it never loops or cusps between
/// close points), open or closed. The points live in the object's local space; distances and positions are in
/// world units, so the path moves, turns and stretches with its object (non-uniform scale included).
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Chords measured per segment: far below 0.1% length error on the curves of a rail.</summary>
    private const int Samples = 32;

    private List<Vector2> _points = [];

    // what the tables were built from: a copy of the points, the closed flag and the world metric
    private Vector2[] _builtPoints = [];
    private int _builtCount = -1;
    private bool _builtClosed;
    private Vector3 _builtMetric = new(float.NaN);

    /// <summary>Per segment the cubic a·u³ + b·u² + c·u + d, in local space.</summary>
    private Vector2[] _coefficients = [];

    /// <summary>World distance at each chord end, segment by segment, the total last.</summary>
    private float[] _cumulative = [];
    private float[] _pointDistances = [];
    private float _length;
    private Matrix4x4 _world = Matrix4x4.Identity;

    /// <summary>The control points in the object's local space; the path follows edits on its next query.</summary>
    public List<Vector2> ControlPoints
    {
        get => _points;
        set => _points = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The path runs on from the last point back to the first.</summary>
    public bool Closed { get; set; }

    public int PointCount => _points.Count;

    /// <summary>Length in world units.</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _length;
        }
    }

    /// <summary>The world position and unit tangent <paramref name="distance"/> world units along the path
    /// (wrapped round a closed path, clamped to the ends of an open one).</summary>
    public (Vector2 Position, Vector2 Tangent) Evaluate(float distance)
    {
        Refresh();
        int n = _points.Count;
        if (n < 2)
        {
            Vector2 only = n == 1 ? _points[0] : Vector2.Zero;
            return (Vector2.Transform(only, _world), Direction(Vector2.UnitX));
        }
        float d = Wrap(distance);
        int k = FindChord(d);
        float start = _cumulative[k];
        float span = _cumulative[k + 1] - start;
        float frac = span > 0 ? Math.Clamp((d - start) / span, 0f, 1f) : 0f;
        int segment = k / Samples;
        float u = ((k % Samples) + frac) / Samples;
        int c = segment * 4;
        Vector2 a = _coefficients[c], b = _coefficients[c + 1], v = _coefficients[c + 2], p0 = _coefficients[c + 3];
        Vector2 local = (((a * u + b) * u) + v) * u + p0;
        Vector2 derivative = ((3f * a * u) + (2f * b)) * u + v;
        if (derivative.LengthSquared() < 1e-12f)
        {
            // a stop on a repeated point: the chord still knows the way
            derivative = Point(segment, Math.Min(1f, u + (1f / Samples))) - Point(segment, Math.Max(0f, u - (1f / Samples)));
        }
        return (Vector2.Transform(local, _world), Direction(derivative));
    }

    /// <summary>World distance along the path at which control point <paramref name="index"/> lies.</summary>
    public float DistanceOfPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _points.Count);
        Refresh();
        return _pointDistances[index];
    }

    /// <summary>Control point <paramref name="index"/> in world space.</summary>
    public Vector2 WorldPoint(int index) => Vector2.Transform(_points[index], Transform.LocalToWorld);

    /// <summary>The distances of every control point, ascending (closed paths: point 0 at 0).</summary>
    internal ReadOnlySpan<float> PointDistances
    {
        get
        {
            Refresh();
            return _pointDistances.AsSpan(0, _points.Count);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // a copy owns its points and measures itself
        _points = [.. ((Spline)source)._points];
        _builtPoints = [];
        _builtCount = -1;
        _builtMetric = new Vector3(float.NaN);
        _coefficients = [];
        _cumulative = [];
        _pointDistances = [];
    }

    private int SegmentCount => _points.Count < 2 ? 0 : Closed ? _points.Count : _points.Count - 1;

    private float Wrap(float distance)
    {
        if (!float.IsFinite(distance) || _length <= 0)
        {
            return 0;
        }
        if (Closed)
        {
            float d = distance % _length;
            return d < 0 ? d + _length : d;
        }
        return Math.Clamp(distance, 0f, _length);
    }

    /// <summary>The chord whose span holds <paramref name="d"/>: the last k with cumulative[k] ≤ d.</summary>
    private int FindChord(float d)
    {
        int lo = 0;
        int hi = (SegmentCount * Samples) - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_cumulative[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    private Vector2 Direction(Vector2 local)
    {
        Vector2 w = Vector2.TransformNormal(local, _world);
        float len = w.Length();
        return len > 1e-12f ? w / len : Vector2.UnitX;
    }

    private Vector2 Point(int segment, float u)
    {
        int c = segment * 4;
        return (((_coefficients[c] * u + _coefficients[c + 1]) * u) + _coefficients[c + 2]) * u + _coefficients[c + 3];
    }

    /// <summary>Rebuilds the curve when the points changed and re-measures it when the world stretch changed.</summary>
    private void Refresh()
    {
        _world = Transform.LocalToWorld;
        Span<Vector2> points = CollectionsMarshal.AsSpan(_points);
        bool shape = points.Length != _builtCount || Closed != _builtClosed
            || !points.SequenceEqual(_builtPoints.AsSpan(0, points.Length));
        // lengths change only with the stretch of the map (its metric), not with a move or a turn
        var metric = new Vector3(
            (_world.M11 * _world.M11) + (_world.M12 * _world.M12),
            (_world.M11 * _world.M21) + (_world.M12 * _world.M22),
            (_world.M21 * _world.M21) + (_world.M22 * _world.M22));
        bool stretch = !SameMetric(metric, _builtMetric);
        if (shape)
        {
            BuildCurve(points);
        }
        if (shape || stretch)
        {
            Measure(metric);
        }
    }

    private static bool SameMetric(Vector3 a, Vector3 b)
    {
        float scale = Math.Max(Math.Abs(a.X) + Math.Abs(a.Z), 1e-12f);
        return Math.Abs(a.X - b.X) <= 1e-6f * scale && Math.Abs(a.Y - b.Y) <= 1e-6f * scale && Math.Abs(a.Z - b.Z) <= 1e-6f * scale;
    }

    private void BuildCurve(Span<Vector2> points)
    {
        int n = points.Length;
        if (_builtPoints.Length < n)
        {
            _builtPoints = new Vector2[n];
        }
        points.CopyTo(_builtPoints);
        _builtCount = n;
        _builtClosed = Closed;
        int segments = SegmentCount;
        if (_coefficients.Length != segments * 4)
        {
            _coefficients = new Vector2[segments * 4];
            _cumulative = new float[(segments * Samples) + 1];
        }
        if (_pointDistances.Length < n)
        {
            _pointDistances = new float[n];
        }
        for (int i = 0; i < segments; i++)
        {
            Vector2 p1 = points[i];
            Vector2 p2 = points[(i + 1) % n];
            Vector2 p0 = Closed ? points[(i - 1 + n) % n] : i > 0 ? points[i - 1] : (2f * p1) - p2;
            Vector2 p3 = Closed ? points[(i + 2) % n] : i + 2 < n ? points[i + 2] : (2f * p2) - p1;
            Coefficients(p0, p1, p2, p3, _coefficients.AsSpan(i * 4, 4));
        }
    }

    /// <summary>Centripetal Catmull-Rom (alpha 0.5) as a cubic Hermite segment from p1 to p2, in power form.</summary>
    private static void Coefficients(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Span<Vector2> into)
    {
        float t01 = Knot(p0, p1);
        float t12 = Knot(p1, p2);
        float t23 = Knot(p2, p3);
        Vector2 m1 = (((p1 - p0) / t01) - ((p2 - p0) / (t01 + t12)) + ((p2 - p1) / t12)) * t12;
        Vector2 m2 = (((p2 - p1) / t12) - ((p3 - p1) / (t12 + t23)) + ((p3 - p2) / t23)) * t12;
        into[0] = (2f * (p1 - p2)) + m1 + m2;
        into[1] = (-3f * (p1 - p2)) - (2f * m1) - m2;
        into[2] = m1;
        into[3] = p1;
    }

    private static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);

    private void Measure(Vector3 metric)
    {
        _builtMetric = metric;
        int segments = SegmentCount;
        float total = 0;
        for (int s = 0; s < segments; s++)
        {
            Vector2 previous = Point(s, 0);
            for (int j = 0; j < Samples; j++)
            {
                _cumulative[(s * Samples) + j] = total;
                Vector2 next = Point(s, (j + 1) / (float)Samples);
                Vector2 d = next - previous;
                total += MathF.Sqrt(MathF.Max(0, (d.X * d.X * metric.X) + (2f * d.X * d.Y * metric.Y) + (d.Y * d.Y * metric.Z)));
                previous = next;
            }
        }
        if (segments > 0)
        {
            _cumulative[segments * Samples] = total;
        }
        _length = total;
        int n = _points.Count;
        for (int i = 0; i < n; i++)
        {
            _pointDistances[i] = i < segments ? _cumulative[i * Samples] : total;
        }
    }
}
