using System.Numerics;
using FruitRails.Engine.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = FruitRails.Engine.Scenes.Transform;

namespace FruitRails.Engine.Physics;

/// <summary>Keeping bodies and fixtures in step with components and Transforms.</summary>
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _wakeQuery;

    /// <summary>A body moved or put back since the last pair search; one public SetTransform on it searches for all.</summary>
    private Body? _lastTeleported;
    // true while a step synchronises the Transforms, false for a query's synchronisation between steps
    private bool _stepping;

    private void SyncStructure()
    {
        if (_pendingBodies.Count > 0)
        {
            foreach (Rigidbody2D rb in _pendingBodies)
            {
                if (rb.IsDestroyed || !rb.IsActiveAndEnabled)
                {
                    continue;
                }
                if (rb.Proxy is null)
                {
                    rb.Proxy = CreateProxy(rb, rb.Transform);
                }
                else if (rb.Proxy.IsParked)
                {
                    Unpark(rb.Proxy);
                }
            }
            _pendingBodies.Clear();
        }
        // owners are looked up every step: a re-parented or newly bodied collider moves to its new body
        foreach (Collider2D c in _colliders)
        {
            BodyProxy owner = OwnerOf(c);
            if (c.Proxy == owner)
            {
                if (!c.IsAttached)
                {
                    PutBack(c, owner);
                }
                continue;
            }
            Release(c);
            c.Proxy = owner;
            c.IsAttached = true;
            owner.Colliders.Add(c);
            if (c.OwnStatic is { } own && own != owner)
            {
                DestroyProxy(own);
                c.OwnStatic = null;
            }
        }
    }

    private BodyProxy OwnerOf(Collider2D c)
    {
        // a disabled rigidbody's colliders are static meanwhile
        if (c.GameObject.GetComponentInParent<Rigidbody2D>() is { Proxy: { IsParked: false } proxy })
        {
            return proxy;
        }
        if (c.OwnStatic is { IsParked: true } own)
        {
            Unpark(own);
        }
        return c.OwnStatic ??= CreateProxy(null, c.Transform);
    }

    private BodyProxy CreateProxy(Rigidbody2D? rb, Transform t)
    {
        (AVector2 position, float angle) = PoseOf(t);
        // a rigidbody's type is settled by ApplySettings below
        Body body = _world.CreateBody(position, angle, rb is null ? ABodyType.Static : ABodyType.Dynamic);
        var proxy = new BodyProxy(rb, t, body, ++_nextId)
        {
            SyncedMatrix = t.LocalToWorld,
            LastPosition = position,
            LastAngle = angle,
            Index = _proxies.Count,
        };
        _proxies.Add(proxy);
        proxy.ApplySettings();
        if (rb is not null)
        {
            proxy.ApplyLinearVelocity();
            proxy.ApplyAngularVelocity();
            if (rb.SleepMode == SleepMode.StartAsleep && proxy.IsDynamic)
            {
                body.Awake = false;
            }
        }
        return proxy;
    }

    /// <summary>
    /// Takes a body out of the simulation with its fixtures, to be put back as it is: disabling it in Aether
    /// leaves the broad phase and ends its contacts, and costs nothing, where a new body and fixtures allocate.
    /// </summary>
    private void Park(BodyProxy proxy)
    {
        proxy.Body.Enabled = false;
        RemoveFromList(proxy);
        proxy.IsParked = true;
    }

    /// <summary>Puts a parked body back where its Transform is now, with the velocity it had.</summary>
    private void Unpark(BodyProxy proxy)
    {
        // colliders disabled meanwhile stay out
        for (int i = proxy.Colliders.Count - 1; i >= 0; i--)
        {
            if (proxy.Colliders[i].Index < 0)
            {
                TakeOff(proxy.Colliders[i]);
            }
        }
        Body body = proxy.Body;
        (AVector2 position, float angle) = PoseOf(proxy.Transform);
        angle = body.Rotation + WrapPi(angle - body.Rotation);
        // posed while out of the broad phase; the synced matrix stays, so SyncPoses still checks the shapes
        // against a scale changed meanwhile
        body.SetTransformIgnoreContacts(ref position, angle);
        proxy.LastPosition = position;
        proxy.LastAngle = angle;
        proxy.IsParked = false;
        proxy.Index = _proxies.Count;
        _proxies.Add(proxy);
        if (proxy.Rigidbody is null)
        {
            body.Enabled = true;
        }
        else
        {
            proxy.ApplySettings();
            proxy.ApplyLinearVelocity();
            proxy.ApplyAngularVelocity();
        }
        WakeAfterChange(proxy);
        // Aether finds the pairs of a body enabled again only after its next solve: SyncPoses asks at once
        _lastTeleported = body;
    }

    private void DestroyProxy(BodyProxy proxy)
    {
        if (proxy.IsRemoved)
        {
            return;
        }
        foreach (Collider2D c in proxy.Colliders)
        {
            c.Fixtures.Clear();
            c.Proxy = null;
            c.IsAttached = false;
            c.ShapeDirty = true;
        }
        proxy.Colliders.Clear();
        _world.Remove(proxy.Body);
        if (!proxy.IsParked)
        {
            RemoveFromList(proxy);
        }
        proxy.IsParked = false;
        proxy.IsRemoved = true;
    }

    private void RemoveFromList(BodyProxy proxy)
    {
        int index = proxy.Index;
        BodyProxy last = _proxies[^1];
        _proxies[index] = last;
        last.Index = index;
        _proxies.RemoveAt(_proxies.Count - 1);
        proxy.Index = -1;
    }

    /// <summary>Takes a disabled collider's fixtures off its body but keeps them for <see cref="PutBack"/>.</summary>
    private static void TakeOff(Collider2D c)
    {
        if (!c.IsAttached || c.Proxy is not { } proxy)
        {
            return;
        }
        foreach (Fixture f in c.Fixtures)
        {
            proxy.Body.Remove(f);
        }
        proxy.MassDirty = true;
        proxy.Body.Awake = true;
        proxy.Colliders.Remove(c);
        c.IsAttached = false;
    }

    private void PutBack(Collider2D c, BodyProxy proxy)
    {
        // its object's scale may have changed while the collider was off the body's list: the kept fixtures go
        // back and SyncPoses refits them in place (or builds new ones)
        if (!NearlyEqual(ToBody(c, proxy), c.BuiltToBody))
        {
            c.ShapeDirty = true;
        }
        foreach (Fixture f in c.Fixtures)
        {
            proxy.Body.Add(f);
        }
        proxy.Colliders.Add(c);
        c.IsAttached = true;
        proxy.MassDirty = true;
        WakeAfterChange(proxy);
    }

    /// <summary>Drops a collider's fixtures for good: it moves to another body or goes.</summary>
    private static void Release(Collider2D c)
    {
        TakeOff(c);
        c.Fixtures.Clear();
        c.Proxy = null;
        c.ShapeDirty = true;
    }

    private void SyncPoses()
    {
        foreach (BodyProxy p in _proxies)
        {
            if (p.SettingsDirty)
            {
                p.ApplySettings();
            }
            Matrix4x4 m = p.Transform.LocalToWorld;
            bool moved = m != p.SyncedMatrix;
            if (moved)
            {
                MoveToTransform(p);
                p.SyncedMatrix = m;
            }
            foreach (Collider2D c in p.Colliders)
            {
                // a collider on a child can move against its body without the body's own Transform moving
                if (!c.ShapeDirty && (moved || c.Transform != p.Transform) && !NearlyEqual(ToBody(c, p), c.BuiltToBody))
                {
                    c.ShapeDirty = true;
                }
                if (c.ShapeDirty)
                {
                    Rebuild(c, p);
                }
                else if (c.BuiltLayer != c.GameObject.Layer || c.BuiltMatrixVersion != _matrixVersion)
                {
                    ApplyFilter(c);
                }
            }
            if (p.MassDirty)
            {
                p.ApplyMass();
            }
        }
        if (_lastTeleported is { World: not null } last)
        {
            // one public SetTransform runs Aether's pair search once for all the bodies moved or put back above
            AVector2 position = last.Position;
            last.SetTransform(ref position, last.Rotation);
        }
        _lastTeleported = null;
    }

    /// <summary>Teleports a body to where code put its Transform.</summary>
    private void MoveToTransform(BodyProxy p)
    {
        (AVector2 position, float angle) = PoseOf(p.Transform);
        Body body = p.Body;
        // keep the body's own angle count so spin stays continuous
        angle = body.Rotation + WrapPi(angle - body.Rotation);
        if (position == body.Position && angle == body.Rotation)
        {
            return;
        }
        if (body.BodyType == ABodyType.Static)
        {
            WakeTouching(body);
        }
        body.SetTransformIgnoreContacts(ref position, angle);
        _lastTeleported = body;
        // a move a query synchronised between steps belongs to the next step, as it would without the query: a
        // query (an aim line, a hint, a bot) must never change how play steps
        p.MovedByCodeFrame = _stepping ? _frame : _frame + 1;
        if (body.BodyType == ABodyType.Static)
        {
            WakeAround(p);
        }
        else
        {
            body.Awake = true;
        }
        p.LastPosition = position;
        p.LastAngle = angle;
    }

    /// <summary>
    /// Aether computes a time of impact for every solid contact of a dynamic body with a static or kinematic one,
    /// each time allocating. For a dynamic body that code teleported this frame it means nothing (its motion is
    /// code's), nor for one standing still with no gravity on it (code holds it: a fruit waiting on its rail), so
    /// while every non-bullet dynamic body is one of those, static and kinematic bodies take no time of impact.
    /// Bullets keep theirs (their own flag asks for it), and so does everything once one body moves freely.
    /// </summary>
    private void ApplySweepPolicy()
    {
        bool freeBody = false;
        foreach (BodyProxy p in _proxies)
        {
            Body body = p.Body;
            if (body.BodyType == ABodyType.Dynamic && body.Enabled && body.Awake && !body.IsBullet && p.MovedByCodeFrame != _frame
                && (!body.IgnoreGravity || body.LinearVelocity != AVector2.Zero || body.AngularVelocity != 0f))
            {
                freeBody = true;
                break;
            }
        }
        foreach (BodyProxy p in _proxies)
        {
            p.Body.IgnoreCCD = !freeBody && p.Body.BodyType != ABodyType.Dynamic;
        }
    }

    /// <summary>Moving bodies write their pose to their Transforms.</summary>
    private void WriteBack()
    {
        foreach (BodyProxy p in _proxies)
        {
            Body body = p.Body;
            if (body.BodyType == ABodyType.Static || !body.Enabled)
            {
                continue;
            }
            AVector2 position = body.Position;
            float angle = body.Rotation;
            if (position == p.LastPosition && angle == p.LastAngle)
            {
                continue;
            }
            Transform t = p.Transform;
            float z = t.Position.Z;
            t.Position = new Vector3(position.X, position.Y, z);
            if (angle != p.LastAngle)
            {
                t.Rotation = Transform.FromAngle(angle * AetherConvert.RadToDeg);
            }
            p.LastPosition = position;
            p.LastAngle = angle;
            p.SyncedMatrix = t.LocalToWorld;
        }
    }

    private void Rebuild(Collider2D c, BodyProxy p)
    {
        if (Refit(c, p))
        {
            return;
        }
        foreach (Fixture f in c.Fixtures)
        {
            p.Body.Remove(f);
        }
        c.Fixtures.Clear();
        Matrix3x2 toBody = ToBody(c, p);
        c.BuiltToBody = toBody;
        c.ShapeDirty = false;
        _shapeBuffer.Clear();
        try
        {
            c.BuildShapes(toBody, _shapeBuffer);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            _runtime.Log.Warning($"Collider on '{c.Name}' has no usable shape: {ex.Message}");
            _shapeBuffer.Clear();
        }
        foreach (Shape shape in _shapeBuffer)
        {
            var fixture = new Fixture(shape)
            {
                Tag = c,
                IsSensor = c.IsTrigger,
                Friction = c.Friction,
                Restitution = c.Bounciness,
            };
            // Aether refilters on a category change, which needs the body
            p.Body.Add(fixture);
            fixture.CollisionCategories = CategoryOf(c.GameObject.Layer);
            fixture.CollidesWith = MaskOf(c.GameObject.Layer);
            c.Fixtures.Add(fixture);
        }
        c.BuiltLayer = c.GameObject.Layer;
        c.BuiltMatrixVersion = _matrixVersion;
        p.MassDirty = true;
        WakeAfterChange(p);
    }

    /// <summary>Refits the collider's attached shapes in place when only their size or place in the body changed.</summary>
    private bool Refit(Collider2D c, BodyProxy p)
    {
        // a trigger, friction or bounce change makes new fixtures: contacts keep what they began with
        if (c.Fixtures.Count == 0)
        {
            return false;
        }
        Fixture first = c.Fixtures[0];
        if (first.Body != p.Body || first.IsSensor != c.IsTrigger || first.Friction != c.Friction || first.Restitution != c.Bounciness)
        {
            return false;
        }
        Matrix3x2 toBody = ToBody(c, p);
        if (!c.Refit(toBody, c.Fixtures))
        {
            return false;
        }
        c.BuiltToBody = toBody;
        c.ShapeDirty = false;
        ApplyFilter(c);
        p.MassDirty = true;
        // the broad phase learns the new bounds when the body is synchronised: here, for one that may stand still
        Body body = p.Body;
        AVector2 position = body.Position;
        body.SetTransformIgnoreContacts(ref position, body.Rotation);
        _lastTeleported = body;
        return true;
    }

    private void ApplyFilter(Collider2D c)
    {
        int layer = c.GameObject.Layer;
        foreach (Fixture f in c.Fixtures)
        {
            f.CollisionCategories = CategoryOf(layer);
            f.CollidesWith = MaskOf(layer);
        }
        c.BuiltLayer = layer;
        c.BuiltMatrixVersion = _matrixVersion;
        if (c.Proxy is { } p)
        {
            WakeAfterChange(p);
        }
    }

    private void WakeAfterChange(BodyProxy p)
    {
        if (p.Body.BodyType == ABodyType.Static)
        {
            WakeAround(p);
        }
        else
        {
            p.Body.Awake = true;
        }
    }

    /// <summary>Wakes the bodies a static body touches: Aether updates no contact between a static and a sleeping body.</summary>
    private static void WakeTouching(Body body)
    {
        for (ContactEdge? edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            edge.Other.Awake = true;
        }
    }

    private void WakeAround(BodyProxy p)
    {
        WakeTouching(p.Body);
        p.Body.GetTransform(out var xf);
        foreach (Collider2D c in p.Colliders)
        {
            foreach (Fixture f in c.Fixtures)
            {
                f.Shape.ComputeAABB(out AABB aabb, ref xf, 0);
                _world.QueryAABB(_wakeQuery, ref aabb);
            }
        }
    }

    private bool WakeQuery(Fixture f)
    {
        if (f.Body.BodyType == ABodyType.Dynamic)
        {
            f.Body.Awake = true;
        }
        return true;
    }

    /// <summary>From the collider object's local space to its body's local space (scale, and a child's offset).</summary>
    private static Matrix3x2 ToBody(Collider2D c, BodyProxy p)
    {
        if (c.Transform == p.Transform)
        {
            Vector3 s = c.Transform.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        Matrix4x4 m = c.Transform.LocalToWorld;
        var world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        (AVector2 position, float angle) = PoseOf(p.Transform);
        return world * Matrix3x2.CreateTranslation(-position.X, -position.Y) * Matrix3x2.CreateRotation(-angle);
    }

    private static (AVector2 Position, float Angle) PoseOf(Transform t)
    {
        Vector3 position = t.Position;
        float angle = Transform.AngleOf(t.Rotation) * AetherConvert.DegToRad;
        return (new AVector2(position.X, position.Y), angle);
    }

    private static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI)
        {
            a -= MathF.Tau;
        }
        else if (a < -MathF.PI)
        {
            a += MathF.Tau;
        }
        return a;
    }

    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) <= eps && MathF.Abs(a.M12 - b.M12) <= eps
            && MathF.Abs(a.M21 - b.M21) <= eps && MathF.Abs(a.M22 - b.M22) <= eps
            && MathF.Abs(a.M31 - b.M31) <= eps && MathF.Abs(a.M32 - b.M32) <= eps;
    }
}
