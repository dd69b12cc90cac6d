using FruitRails.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace FruitRails.Engine.Physics;

/// <summary>Contact episodes: which collider pairs touch this frame, and the enters and exits that follow.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> _pairs = [];
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _entering = [];
    private readonly List<ContactPair> _stale = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<Component> _recipients = [];
    private readonly QueryReportFixtureDelegate _kinematicQuery;
    private readonly QueryReportFixtureDelegate _sweepQuery;
    private BodyProxy? _queryProxy;
    private Fixture? _queryFixture;
    private ATransform _queryXf;
    private ATransform _sweepStart;
    private ATransform _sweepEnd;
    private int _sweepSamples;

    private enum EventKind
    {
        Enter,
        Exit,
    }

    private readonly record struct ContactEvent(EventKind Kind, Collider2D A, Collider2D B, bool IsTrigger, ContactPair? Pair);

    /// <summary>Marks a pair as touching in this frame; a pair not yet open starts an episode.</summary>
    private ContactPair Touch(Collider2D a, Collider2D b, bool isTrigger, out bool isNew)
    {
        long key = ContactPair.KeyOf(a, b);
        if (_pairs.TryGetValue(key, out ContactPair? pair))
        {
            pair.Frame = _frame;
            isNew = false;
            return pair;
        }
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        pair.Reset(a, b, key, isTrigger, _frame);
        _pairs.Add(key, pair);
        _entering.Add(pair);
        isNew = true;
        return pair;
    }

    /// <summary>Aether's contacts: begun in a sub-step (BeginContact) or still touching at the end of the frame.</summary>
    private void TouchAether(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return;
        }
        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        ContactPair pair = Touch(a, b, trigger, out bool isNew);
        if (!isNew || trigger || contact.Manifold.PointCount == 0)
        {
            return;
        }
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        Fill(pair, a, normal, points, contact.Manifold.PointCount, contact.FixtureA.Body, contact.FixtureB.Body);
    }

    private void CollectTouching()
    {
        ContactListHead head = _world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (c.IsTouching && c.FixtureA.Body.Enabled && c.FixtureB.Body.Enabled)
            {
                TouchAether(c);
            }
        }
    }

    /// <summary>
    /// Aether makes no contact unless one body is dynamic; kinematic bodies (and fully frozen dynamic ones,
    /// kinematic inside) are tested here against kinematic and static fixtures.
    /// </summary>
    private void CollectKinematicOverlaps()
    {
        foreach (BodyProxy p in _proxies)
        {
            Body body = p.Body;
            if (body.BodyType != ABodyType.Kinematic || !body.Enabled)
            {
                continue;
            }
            body.GetTransform(out _queryXf);
            _queryProxy = p;
            foreach (Collider2D c in p.Colliders)
            {
                foreach (Fixture f in c.Fixtures)
                {
                    _queryFixture = f;
                    f.Shape.ComputeAABB(out AABB aabb, ref _queryXf, 0);
                    _world.QueryAABB(_kinematicQuery, ref aabb);
                }
            }
        }
        _queryProxy = null;
        _queryFixture = null;
    }

    private bool KinematicQuery(Fixture other)
    {
        Fixture mine = _queryFixture!;
        Body otherBody = other.Body;
        if (otherBody == mine.Body || otherBody.BodyType == ABodyType.Dynamic || Filtered(mine, other))
        {
            return true;
        }
        // between two kinematic bodies the one with the smaller id reports
        if (otherBody.BodyType == ABodyType.Kinematic && otherBody.Tag is BodyProxy op && op.Id < _queryProxy!.Id)
        {
            return true;
        }
        if (mine.Tag is not Collider2D mc || other.Tag is not Collider2D oc)
        {
            return true;
        }
        otherBody.GetTransform(out ATransform otherXf);
        if (mine.IsSensor || other.IsSensor)
        {
            if (ACollision.TestOverlap(mine.Shape, 0, other.Shape, 0, ref _queryXf, ref otherXf))
            {
                Touch(mc, oc, isTrigger: true, out _);
            }
            return true;
        }
        // solid shapes touch, as in Aether's own contacts, when their manifold has points
        var manifold = new Manifold();
        bool swapped = Collide(ref manifold, mine.Shape, ref _queryXf, other.Shape, ref otherXf);
        if (manifold.PointCount > 0)
        {
            ContactPair pair = Touch(mc, oc, isTrigger: false, out bool isNew);
            if (isNew)
            {
                FillFromManifold(pair, mc, ref manifold, swapped, mine.Shape, ref _queryXf, other.Shape, ref otherXf, mine.Body, otherBody);
            }
        }
        return true;
    }

    /// <summary>
    /// Aether's continuous detection skips sensors, so a fast continuous body is swept against triggers
    /// (and, when it is a trigger itself, against everything) in steps no longer than its own size.
    /// </summary>
    private void SweepTriggers(BodyProxy p)
    {
        _sweepStart = p.SweepStart;
        p.Body.GetTransform(out _sweepEnd);
        float travel = (_sweepEnd.p - _sweepStart.p).Length();
        float extent = SmallestHalfSize(p);
        if (extent <= 0f || travel <= extent)
        {
            return;
        }
        _sweepSamples = Math.Min((int)MathF.Ceiling(travel / extent), 64);
        _queryProxy = p;
        foreach (Collider2D c in p.Colliders)
        {
            foreach (Fixture f in c.Fixtures)
            {
                _queryFixture = f;
                f.Shape.ComputeAABB(out AABB from, ref _sweepStart, 0);
                f.Shape.ComputeAABB(out AABB to, ref _sweepEnd, 0);
                from.Combine(ref to);
                _world.QueryAABB(_sweepQuery, ref from);
            }
        }
        _queryProxy = null;
        _queryFixture = null;
    }

    private bool SweepQuery(Fixture other)
    {
        Fixture mine = _queryFixture!;
        if (other.Body == mine.Body || (!mine.IsSensor && !other.IsSensor) || Filtered(mine, other))
        {
            return true;
        }
        if (mine.Tag is not Collider2D mc || other.Tag is not Collider2D oc)
        {
            return true;
        }
        other.Body.GetTransform(out ATransform otherXf);
        float a0 = _sweepStart.q.Phase;
        float turn = WrapPi(_sweepEnd.q.Phase - a0);
        for (int k = 1; k <= _sweepSamples; k++)
        {
            float t = (float)k / _sweepSamples;
            var xf = new ATransform(_sweepStart.p + ((_sweepEnd.p - _sweepStart.p) * t), a0 + (turn * t));
            if (ACollision.TestOverlap(mine.Shape, 0, other.Shape, 0, ref xf, ref otherXf))
            {
                Touch(mc, oc, isTrigger: true, out _);
                break;
            }
        }
        return true;
    }

    private static float SmallestHalfSize(BodyProxy p)
    {
        float smallest = float.MaxValue;
        foreach (Collider2D c in p.Colliders)
        {
            foreach (Fixture f in c.Fixtures)
            {
                float half = f.Shape switch
                {
                    CircleShape circle => circle.Radius,
                    PolygonShape polygon => HalfSize(polygon.Vertices),
                    _ => float.MaxValue,
                };
                smallest = MathF.Min(smallest, half);
            }
        }
        return smallest == float.MaxValue ? 0f : smallest;
    }

    private static float HalfSize(Vertices vertices)
    {
        AABB box = vertices.GetAABB();
        return MathF.Min(box.Width, box.Height) / 2f;
    }

    /// <summary>Aether's narrow phase for a pair of circles and polygons; true when it ran with the shapes swapped.</summary>
    private static bool Collide(ref Manifold manifold, Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                ACollision.CollideCircles(ref manifold, ca, ref xfA, cb, ref xfB);
                return false;
            case (PolygonShape pa, CircleShape cb):
                ACollision.CollidePolygonAndCircle(ref manifold, pa, ref xfA, cb, ref xfB);
                return false;
            case (CircleShape ca, PolygonShape pb):
                ACollision.CollidePolygonAndCircle(ref manifold, pb, ref xfB, ca, ref xfA);
                return true;
            case (PolygonShape pa, PolygonShape pb):
                ACollision.CollidePolygons(ref manifold, pa, ref xfA, pb, ref xfB);
                return false;
            default:
                manifold.PointCount = 0;
                return false;
        }
    }

    private static void FillFromManifold(ContactPair pair, Collider2D mine, ref Manifold manifold, bool swapped,
        Shape a, ref ATransform xfA, Shape b, ref ATransform xfB, Body bodyA, Body bodyB)
    {
        AVector2 normal;
        FixedArray2<AVector2> points;
        if (swapped)
        {
            ContactSolver.WorldManifold.Initialize(ref manifold, ref xfB, b.Radius, ref xfA, a.Radius, out normal, out points);
            normal = -normal;
        }
        else
        {
            ContactSolver.WorldManifold.Initialize(ref manifold, ref xfA, a.Radius, ref xfB, b.Radius, out normal, out points);
        }
        Fill(pair, mine, normal, points, manifold.PointCount, bodyA, bodyB);
    }

    /// <param name="first">The collider the normal points away from.</param>
    private static void Fill(ContactPair pair, Collider2D first, AVector2 normal, FixedArray2<AVector2> points, int count, Body firstBody, Body secondBody)
    {
        bool asIs = pair.A == first;
        pair.Normal = (asIs ? normal : -normal).ToNumerics();
        pair.PointCount = Math.Min(count, 2);
        pair.Point0 = points[0].ToNumerics();
        pair.Point1 = points[1].ToNumerics();
        AVector2 relative = secondBody.LinearVelocity - firstBody.LinearVelocity;
        pair.RelativeVelocity = (asIs ? relative : -relative).ToNumerics();
    }

    /// <summary>Ends episodes that did not touch this frame, then delivers exits and enters.</summary>
    private void DeliverEvents()
    {
        foreach (ContactPair pair in _pairs.Values)
        {
            if (pair.Frame != _frame)
            {
                _stale.Add(pair);
            }
        }
        foreach (ContactPair pair in _stale)
        {
            _pairs.Remove(pair.Key);
            if (pair.Entered)
            {
                _events.Add(new ContactEvent(EventKind.Exit, pair.A, pair.B, pair.IsTrigger, null));
            }
            _pairPool.Push(pair);
        }
        _stale.Clear();
        foreach (ContactPair pair in _entering)
        {
            _events.Add(new ContactEvent(EventKind.Enter, pair.A, pair.B, pair.IsTrigger, pair));
        }
        _entering.Clear();
        // exits first: a body leaving one object and touching the next sees them in that order
        for (int i = 0; i < _events.Count; i++)
        {
            Deliver(_events[i]);
        }
        _events.Clear();
    }

    private void Deliver(in ContactEvent e)
    {
        if (e.Kind == EventKind.Enter)
        {
            // a handler earlier in this delivery may have removed one side: that episode never starts
            if (!IsLive(e.A) || !IsLive(e.B) || e.Pair is not { } pair || pair.A != e.A || pair.B != e.B)
            {
                return;
            }
            pair.Entered = true;
            if (e.IsTrigger)
            {
                SendSide(e.A, EventKind.Enter, e.B, null);
                SendSide(e.B, EventKind.Enter, e.A, null);
                return;
            }
            IReadOnlyList<System.Numerics.Vector2> points = pair.PointCount switch
            {
                0 => [],
                1 => [pair.Point0],
                _ => [pair.Point0, pair.Point1],
            };
            SendSide(e.A, EventKind.Enter, e.B, new Collision2D
            {
                Collider = e.A,
                OtherCollider = e.B,
                ContactPoints = points,
                Normal = -pair.Normal,
                RelativeVelocity = pair.RelativeVelocity,
            });
            SendSide(e.B, EventKind.Enter, e.A, new Collision2D
            {
                Collider = e.B,
                OtherCollider = e.A,
                ContactPoints = points,
                Normal = pair.Normal,
                RelativeVelocity = -pair.RelativeVelocity,
            });
            return;
        }
        SendSide(e.A, EventKind.Exit, e.B, e.IsTrigger ? null : new Collision2D { Collider = e.A, OtherCollider = e.B });
        SendSide(e.B, EventKind.Exit, e.A, e.IsTrigger ? null : new Collision2D { Collider = e.B, OtherCollider = e.A });
    }

    private static bool IsLive(Collider2D c) => c.Index >= 0 && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>To the collider's object and, when the collider sits on a child, to its rigidbody's object.</summary>
    private void SendSide(Collider2D self, EventKind kind, Collider2D other, Collision2D? collision)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed)
        {
            return;
        }
        SendToObject(go, kind, other, collision);
        if (self.AttachedRigidbody is { } rb && rb.GameObject != go)
        {
            SendToObject(rb.GameObject, kind, other, collision);
        }
    }

    private void SendToObject(GameObject go, EventKind kind, Collider2D other, Collision2D? collision)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        _recipients.Clear();
        _recipients.AddRange(go.Components);
        foreach (Component c in _recipients)
        {
            // skips components a handler before it destroyed or disabled
            if (!c.IsActiveAndEnabled || c.GameObject != go)
            {
                continue;
            }
            switch (kind, collision)
            {
                case (EventKind.Enter, null):
                    _runtime.Guard(c, () => c.OnTriggerEnter2D(other));
                    break;
                case (EventKind.Exit, null):
                    _runtime.Guard(c, () => c.OnTriggerExit2D(other));
                    break;
                case (EventKind.Enter, { } col):
                    _runtime.Guard(c, () => c.OnCollisionEnter2D(col));
                    break;
                case (EventKind.Exit, { } col):
                    _runtime.Guard(c, () => c.OnCollisionExit2D(col));
                    break;
            }
        }
        _recipients.Clear();
    }
}
