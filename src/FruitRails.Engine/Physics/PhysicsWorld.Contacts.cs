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
    private readonly Dictionary<long, CandidatePair> _candidates = [];
    private readonly List<long> _candidateDrops = [];
    private readonly BroadphaseDelegate _aetherAddPair;
    private readonly QueryReportFixtureDelegate _sweepQuery;
    private readonly Action _triggerEnter;
    private readonly Action _triggerExit;
    private readonly Action _collisionEnter;
    private readonly Action _collisionExit;

    /// <summary>The one record every collision callback gets, refilled per side (valid only during the call).</summary>
    private readonly Collision2D _collision = new();
    private Fixture? _queryFixture;
    private Component? _target;
    private Collider2D? _other;
    private bool _delivering;
    private ATransform _sweepStart;
    private ATransform _sweepEnd;
    private int _sweepSamples;

    private enum EventKind
    {
        Enter,
        Exit,
    }

    /// <summary>Two fixtures whose fat boxes overlap and whose contact this layer tests itself; the proxy ids tell a reused slot.</summary>
    private readonly record struct CandidatePair(Fixture A, int ProxyA, Fixture B, int ProxyB);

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
    /// Aether's broad phase reports every pair of fat boxes that begin to overlap. Aether drops those where neither
    /// body is dynamic; such pairs with a kinematic side (fully frozen dynamic bodies are kinematic inside) are kept
    /// here as candidates for <see cref="CollectOwnOverlaps"/>. Trigger pairs with a dynamic side are kept here
    /// instead of going to Aether, whose trigger contacts test overlap with its distance routine every step, and
    /// that allocates.
    /// </summary>
    private void OnBroadphasePair(int proxyIdA, int proxyIdB)
    {
        IBroadPhase broadPhase = _world.ContactManager.BroadPhase;
        Fixture a = broadPhase.GetProxy(proxyIdA).Fixture;
        Fixture b = broadPhase.GetProxy(proxyIdB).Fixture;
        if (!IsOwnTrigger(a, b))
        {
            _aetherAddPair(proxyIdA, proxyIdB);
        }
        if (NeedsOwnTest(a, b))
        {
            long key = proxyIdA < proxyIdB ? ((long)proxyIdA << 32) | (uint)proxyIdB : ((long)proxyIdB << 32) | (uint)proxyIdA;
            // proxy ids are reused, so a newer pair replaces a stale one
            _candidates[key] = new CandidatePair(a, proxyIdA, b, proxyIdB);
        }
    }

    private static bool NeedsOwnTest(Fixture a, Fixture b)
    {
        Body ba = a.Body;
        Body bb = b.Body;
        return ba != bb && (IsOwnTrigger(a, b)
            || (ba.BodyType != ABodyType.Dynamic && bb.BodyType != ABodyType.Dynamic
                && (ba.BodyType == ABodyType.Kinematic || bb.BodyType == ABodyType.Kinematic)));
    }

    private static bool IsOwnTrigger(Fixture a, Fixture b) =>
        (a.IsSensor || b.IsSensor) && (a.Body.BodyType == ABodyType.Dynamic || b.Body.BodyType == ABodyType.Dynamic);

    /// <summary>
    /// Narrow phase for the candidates (only the trigger pairs with a dynamic side between sub-steps, as Aether's
    /// own contacts would begin there); a candidate goes when its fat boxes part or a fixture goes.
    /// </summary>
    private void CollectOwnOverlaps(bool triggersOnly)
    {
        IBroadPhase broadPhase = _world.ContactManager.BroadPhase;
        foreach ((long key, CandidatePair c) in _candidates)
        {
            if (!HasProxy(c.A, c.ProxyA) || !HasProxy(c.B, c.ProxyB) || !NeedsOwnTest(c.A, c.B)
                || !broadPhase.TestOverlap(c.ProxyA, c.ProxyB))
            {
                _candidateDrops.Add(key);
                continue;
            }
            if ((!triggersOnly || IsOwnTrigger(c.A, c.B)) && !Filtered(c.A, c.B) && c.A.Body.Enabled && c.B.Body.Enabled)
            {
                TestPair(c.A, c.B);
            }
        }
        foreach (long key in _candidateDrops)
        {
            _candidates.Remove(key);
        }
        _candidateDrops.Clear();
    }

    private static bool HasProxy(Fixture f, int proxyId) => f.Body is not null && f.ProxyCount > 0 && f.Proxies[0].ProxyId == proxyId;

    private void TestPair(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb)
        {
            return;
        }
        a.Body.GetTransform(out ATransform xfA);
        b.Body.GetTransform(out ATransform xfB);
        // shapes touch, as in Aether's own solid contacts, when their manifold has points
        var manifold = new Manifold();
        bool swapped = Collide(ref manifold, a.Shape, ref xfA, b.Shape, ref xfB);
        if (manifold.PointCount == 0)
        {
            return;
        }
        bool trigger = a.IsSensor || b.IsSensor;
        ContactPair pair = Touch(ca, cb, trigger, out bool isNew);
        if (isNew && !trigger)
        {
            FillFromManifold(pair, ca, ref manifold, swapped, a.Shape, ref xfA, b.Shape, ref xfB, a.Body, b.Body);
        }
    }

    /// <summary>Overlap by Aether's narrow phase, which (unlike its distance test) allocates nothing.</summary>
    private static bool Overlaps(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        var manifold = new Manifold();
        Collide(ref manifold, a, ref xfA, b, ref xfB);
        return manifold.PointCount > 0;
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
            if (Overlaps(mine.Shape, ref xf, other.Shape, ref otherXf))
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

    /// <summary>
    /// Ends episodes that did not touch this frame, then delivers exits and enters. Delivery never nests: the events
    /// of a frame that a handler steps are queued behind the ones being delivered, so the reused record and the
    /// recipient list stay as they are under a running handler.
    /// </summary>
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
        if (_delivering)
        {
            return;
        }
        _delivering = true;
        try
        {
            // exits first: a body leaving one object and touching the next sees them in that order
            for (int i = 0; i < _events.Count; i++)
            {
                Deliver(_events[i]);
            }
        }
        finally
        {
            _events.Clear();
            _collision.Clear();
            _delivering = false;
        }
    }

    private void Deliver(in ContactEvent e)
    {
        if (e.Kind == EventKind.Exit)
        {
            if (e.IsTrigger)
            {
                SendSide(e.A, EventKind.Exit, e.B, null);
                SendSide(e.B, EventKind.Exit, e.A, null);
                return;
            }
            _collision.SetExit(e.A, e.B);
            SendSide(e.A, EventKind.Exit, e.B, _collision);
            _collision.SetExit(e.B, e.A);
            SendSide(e.B, EventKind.Exit, e.A, _collision);
            return;
        }
        // a handler earlier in this delivery may have removed one side, or stepped a frame in which the episode
        // ended or its pair was reused: that episode never starts
        if (!IsLive(e.A) || !IsLive(e.B) || e.Pair is not { } pair || pair.A != e.A || pair.B != e.B || pair.Entered
            || !_pairs.TryGetValue(pair.Key, out ContactPair? open) || open != pair)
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
        // read before the first handler runs: a frame it steps may reuse the pair
        int count = pair.PointCount;
        System.Numerics.Vector2 p0 = pair.Point0, p1 = pair.Point1, normal = pair.Normal, relative = pair.RelativeVelocity;
        _collision.SetEnter(e.A, e.B, count, p0, p1, -normal, relative);
        SendSide(e.A, EventKind.Enter, e.B, _collision);
        _collision.SetEnter(e.B, e.A, count, p0, p1, normal, -relative);
        SendSide(e.B, EventKind.Enter, e.A, _collision);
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
        Action call = (kind, collision) switch
        {
            (EventKind.Enter, null) => _triggerEnter,
            (EventKind.Exit, null) => _triggerExit,
            (EventKind.Enter, _) => _collisionEnter,
            _ => _collisionExit,
        };
        try
        {
            foreach (Component c in _recipients)
            {
                // skips components a handler before it destroyed or disabled
                if (!c.IsActiveAndEnabled || c.GameObject != go)
                {
                    continue;
                }
                // cached delegates over fields: no closure per call
                _target = c;
                _other = other;
                _runtime.Guard(c, call);
            }
        }
        finally
        {
            _recipients.Clear();
            _target = null;
            _other = null;
        }
    }
}
