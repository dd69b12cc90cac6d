/*
 * Answers ray, point and circle queries by handing Aether a callback and reading back what it
 * stored. Each public method first flushes pending component and Transform changes, then writes
 * its filter and inputs to fields, runs the world query and turns the stored result into a return
 * value. The callbacks share one filter, which looks at the trigger flag and the caller's layer
 * mask but not at the layer collision matrix. Because arguments and results travel through fields
 * of the instance, one query must finish before another starts.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FruitRails.Engine.Physics;

/// <summary>Ray casts and overlap tests against the simulated colliders (triggers included).</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Longest ray Aether is asked to cast.</summary>
    private const float MaxRayDistance = 100_000f;

    /// <summary>
    /// Bound once in the constructor, so a query creates no new delegate.
    /// </summary>
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private readonly CircleShape _probe = new(1f, 0f);
    private int _queryMask;
    private bool _queryTriggers;
    private Fixture? _hitFixture;
    private AVector2 _hitPoint;
    private AVector2 _hitNormal;
    private float _hitFraction;
    private AVector2 _queryPoint;
    private Collider2D? _found;

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/>, or null. A collider that contains the
    /// origin is not hit. <paramref name="layerMask"/> has bit n set for layer n.
    /// </summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = -1, bool includeTriggers = true)
    {
        Flush();
        // Normalizing a near-zero direction would give NaN or noise; the negated comparison also
        // turns away a NaN distance.
        if (direction.LengthSquared() < 1e-12f || !(distance > 0f))
        {
            return null;
        }
        direction = Vector2.Normalize(direction);
        // The default distance is infinite, which would give the ray no finite end point.
        distance = MathF.Min(distance, MaxRayDistance);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _hitFixture = null;
        _world.RayCast(_rayCallback, origin.ToAether(), (origin + (direction * distance)).ToAether());
        if (_hitFixture?.Tag is not Collider2D collider)
        {
            return null;
        }
        _hitFixture = null;
        // The fraction is relative to the clamped length: 0.25 along a ray of 8 units gives a
        // distance of 2.
        return new RaycastHit2D(_hitPoint.ToNumerics(), _hitNormal.ToNumerics(), _hitFraction * distance, collider);
    }

    /// <summary>A collider containing the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1, bool includeTriggers = true)
    {
        Flush();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryPoint = point.ToAether();
        _found = null;
        // A tiny box only gathers candidates from the broad phase; the callback tests the exact
        // point.
        var aabb = new AABB(_queryPoint - new AVector2(1e-4f), _queryPoint + new AVector2(1e-4f));
        _world.QueryAABB(_pointQuery, ref aabb);
        Collider2D? found = _found;
        _found = null;
        return found;
    }

    /// <summary>A collider overlapping the circle, or null (a quick test for a free spot).</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1, bool includeTriggers = true)
    {
        Flush();
        // Zero, negative and NaN radii all become a point test.
        if (!(radius > 0f))
        {
            return OverlapPoint(center, layerMask, includeTriggers);
        }
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryPoint = center.ToAether();
        _probe.Radius = radius;
        _found = null;
        var aabb = new AABB(_queryPoint - new AVector2(radius), _queryPoint + new AVector2(radius));
        _world.QueryAABB(_circleQuery, ref aabb);
        Collider2D? found = _found;
        _found = null;
        return found;
    }

    private bool Accepts(Fixture f, out Collider2D collider)
    {
        // Null when the tag is no collider, so callers may use it only after a true result.
        collider = (f.Tag as Collider2D)!;
        return collider is not null
            && (_queryTriggers || !f.IsSensor)
            && (_queryMask & (1 << collider.GameObject.Layer)) != 0;
    }

    private float RayCallback(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out _))
        {
            // -1 makes Aether skip this fixture and leave the ray's length as it was.
            return -1f;
        }
        _hitFixture = fixture;
        _hitPoint = point;
        _hitNormal = normal;
        _hitFraction = fraction;
        // Returning the fraction cuts the ray here, so later reports can only be nearer and the
        // last one stored is the nearest.
        return fraction;
    }

    private bool PointQuery(Fixture fixture)
    {
        if (Accepts(fixture, out Collider2D collider) && fixture.TestPoint(ref _queryPoint))
        {
            _found = collider;
            // False ends the query at the first match, which need not be the nearest.
            return false;
        }
        return true;
    }

    private bool CircleQuery(Fixture fixture)
    {
        if (!Accepts(fixture, out Collider2D collider))
        {
            return true;
        }
        // The box's corners reach outside the circle, so shapes are tested exactly, each placed by
        // its own transform.
        var probeXf = new ATransform(_queryPoint, 0f);
        fixture.Body.GetTransform(out ATransform xf);
        if (Overlaps(_probe, ref probeXf, fixture.Shape, ref xf))
        {
            _found = collider;
            return false;
        }
        return true;
    }
}
