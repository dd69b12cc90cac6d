using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace FruitRails.Engine.Physics;

/// <summary>
/// The 2D physics of a runtime, over Aether.Physics2D. Each frame it takes the poses of bodies whose Transform
/// code moved, simulates in sub-steps, writes moving bodies back to their Transforms, and then delivers the
/// contacts that began and ended: Aether's own (one side dynamic), the overlaps it does not make itself
/// (kinematic or fully frozen bodies against kinematic and static ones), and triggers that fast continuous bodies
/// crossed within a step. Events are collected first and delivered after the step, so handlers may destroy
/// objects or load scenes.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Aether clamps a body's travel to 2 units per step; sub-steps keep below it with a margin.</summary>
    private const float MaxTravelPerSubStep = 1.5f;

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<BodyProxy> _proxies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Rigidbody2D> _pendingBodies = [];
    private readonly List<Shape> _shapeBuffer = [];
    private readonly uint[] _layerMasks = new uint[32];
    private int _matrixVersion;
    private int _nextId;
    private long _frame;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        _world.ContactManager.BeginContact = OnBeginContact;
        _aetherAddPair = _world.ContactManager.OnBroadphaseCollision;
        _world.ContactManager.OnBroadphaseCollision = OnBroadphasePair;
        Array.Fill(_layerMasks, uint.MaxValue);
        _sweepQuery = SweepQuery;
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        _rayCallback = RayCallback;
        _wakeQuery = WakeQuery;
        _triggerEnter = () => _target!.OnTriggerEnter2D(_other!);
        _triggerExit = () => _target!.OnTriggerExit2D(_other!);
        _collisionEnter = () => _target!.OnCollisionEnter2D(_collision);
        _collisionExit = () => _target!.OnCollisionExit2D(_collision);
    }

    /// <summary>World units per second squared; default (0, −9.81).</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>Fewest sub-steps per frame; more are taken for long frames and fast bodies.</summary>
    public int SubSteps { get; set; } = 1;

    /// <summary>Longest sub-step: frames longer than this are split (30 fps runs two steps of 1/60 s).</summary>
    public float MaxSubStepSeconds { get; set; } = 1f / 60f;

    /// <summary>Cap on sub-steps per frame; beyond it very fast bodies are slowed to 2 units per sub-step.</summary>
    public int MaxSubStepsPerFrame { get; set; } = 16;

    /// <summary>Sub-steps the last frame took.</summary>
    public int LastSubStepCount { get; private set; }

    /// <summary>Bodies in the simulation (rigidbodies and static colliders).</summary>
    public int BodyCount => _proxies.Count;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (all pairs do by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        _matrixVersion++;
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.ContactManager.BeginContact = null;
        _world.Clear();
        _proxies.Clear();
        _colliders.Clear();
        _pendingBodies.Clear();
        _pairs.Clear();
        _candidates.Clear();
    }

    internal void Step(float deltaSeconds)
    {
        // time scale 0 stands physics still: no motion, no contacts
        if (_disposed || deltaSeconds <= 0f)
        {
            return;
        }
        _frame++;
        _stepping = true;
        Flush();
        _stepping = false;
        ApplySweepPolicy();
        int steps = SubStepCount(deltaSeconds);
        LastSubStepCount = steps;
        float h = deltaSeconds / steps;
        for (int i = 0; i < steps; i++)
        {
            BeforeSubStep();
            _world.Step(h);
            AfterSubStep();
            if (i < steps - 1)
            {
                CollectOwnOverlaps(triggersOnly: true);
            }
        }
        WriteBack();
        CollectTouching();
        CollectOwnOverlaps(triggersOnly: false);
        DeliverEvents();
    }

    /// <summary>Creates and re-homes bodies and fixtures and takes poses from Transforms moved by code.</summary>
    internal void Flush()
    {
        if (_disposed)
        {
            return;
        }
        SyncStructure();
        SyncPoses();
    }

    internal void Register(Rigidbody2D rb)
    {
        if (_disposed || rb.Proxy is { IsParked: false } || _pendingBodies.Contains(rb))
        {
            return;
        }
        _pendingBodies.Add(rb);
    }

    /// <summary>The component or its object went inactive: the body leaves the simulation but is kept.</summary>
    internal void Deactivate(Rigidbody2D rb)
    {
        if (_disposed)
        {
            return;
        }
        _pendingBodies.Remove(rb);
        if (rb.Proxy is { IsParked: false } proxy)
        {
            // a body enabled again goes on as it was
            rb.Velocity = proxy.Body.LinearVelocity.ToNumerics();
            rb.AngularVelocity = proxy.Body.AngularVelocity * AetherConvert.RadToDeg;
            Park(proxy);
        }
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (_disposed)
        {
            return;
        }
        _pendingBodies.Remove(rb);
        if (rb.Proxy is { } proxy)
        {
            DestroyProxy(proxy);
            rb.Proxy = null;
        }
    }

    internal void Register(Collider2D collider)
    {
        if (_disposed || collider.Index >= 0)
        {
            return;
        }
        // a new id on every registration, so a collider enabled again starts new contacts
        collider.Id = ++_nextId;
        collider.Index = _colliders.Count;
        _colliders.Add(collider);
    }

    /// <summary>The component or its object went inactive: its shapes leave the simulation but are kept.</summary>
    internal void Deactivate(Collider2D collider)
    {
        if (_disposed || collider.Index < 0)
        {
            return;
        }
        RemoveFromList(collider);
        if (collider.Proxy is not { } proxy || proxy.IsParked)
        {
            // on a parked body the fixtures are out already and go back with it
            return;
        }
        if (proxy == collider.OwnStatic)
        {
            Park(proxy);
        }
        else
        {
            TakeOff(collider);
        }
    }

    internal void Unregister(Collider2D collider)
    {
        if (_disposed)
        {
            return;
        }
        if (collider.Index >= 0)
        {
            RemoveFromList(collider);
        }
        Release(collider);
        if (collider.OwnStatic is { } own)
        {
            DestroyProxy(own);
            collider.OwnStatic = null;
        }
    }

    private void RemoveFromList(Collider2D collider)
    {
        int index = collider.Index;
        Collider2D last = _colliders[^1];
        _colliders[index] = last;
        last.Index = index;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.Index = -1;
    }

    private int SubStepCount(float dt)
    {
        float maxSpeedSq = 0f;
        foreach (BodyProxy p in _proxies)
        {
            if (p.Body is { Enabled: true, Awake: true } body)
            {
                maxSpeedSq = MathF.Max(maxSpeedSq, body.LinearVelocity.LengthSquared());
            }
        }
        float byTime = MaxSubStepSeconds > 0f ? MathF.Ceiling(dt / MaxSubStepSeconds - 1e-4f) : 1f;
        float bySpeed = MathF.Ceiling(MathF.Sqrt(maxSpeedSq) * dt / MaxTravelPerSubStep);
        int steps = (int)MathF.Max(MathF.Max(SubSteps, byTime), bySpeed);
        return Math.Clamp(steps, 1, Math.Max(1, MaxSubStepsPerFrame));
    }

    private void BeforeSubStep()
    {
        var g = _world.Gravity;
        foreach (BodyProxy p in _proxies)
        {
            if (!p.IsDynamic || !p.Body.Enabled)
            {
                continue;
            }
            float scale = p.Rigidbody?.GravityScale ?? 1f;
            if (scale != 1f && scale != 0f)
            {
                // Aether has no gravity scale: the world's gravity plus the difference as a force
                p.Body.ApplyForce(g * ((scale - 1f) * p.Body.Mass));
            }
            if (p.IsContinuous)
            {
                p.SweepStart = p.Body.GetTransform();
            }
        }
    }

    private void AfterSubStep()
    {
        foreach (BodyProxy p in _proxies)
        {
            if (!p.IsDynamic || !p.Body.Enabled)
            {
                continue;
            }
            if (p.HoldsPosition)
            {
                var held = p.LastPosition;
                p.Body.LinearVelocity = nkast.Aether.Physics2D.Common.Vector2.Zero;
                p.Body.SetTransformIgnoreContacts(ref held, p.Body.Rotation);
            }
            else if (p.IsContinuous)
            {
                SweepTriggers(p);
            }
        }
    }

    private static void CheckLayer(int layer) => ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)layer, 31u, nameof(layer));

    private Category CategoryOf(int layer) => (Category)(1 << layer);

    private Category MaskOf(int layer) => (Category)(int)_layerMasks[layer];

    private static bool Filtered(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) == 0 || (b.CollidesWith & a.CollisionCategories) == 0;

    private bool OnBeginContact(Contact contact)
    {
        TouchAether(contact);
        return true;
    }
}
