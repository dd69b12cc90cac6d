using System.Numerics;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Physics;

/// <summary>
/// A rigid body for the colliders on its object and on children without a body of their own.
/// A dynamic body writes its position and rotation to the Transform after every physics step; moving the
/// Transform by code (paths, tweens, parents) moves the body there at the next step, whatever its type.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType _bodyType = BodyType.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private bool _freezePosition;
    private bool _freezeRotation;
    private SleepMode _sleepMode = SleepMode.StartAwake;
    private bool _continuous;
    private bool _simulated = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector2 _velocity;
    private float _angularVelocity;

    /// <summary>Its body, kept (parked) while the component or its object is inactive.</summary>
    internal BodyProxy? Proxy { get; set; }

    /// <summary>The body while it is in the simulation; a parked one answers as if there were none.</summary>
    private BodyProxy? Live => Proxy is { IsParked: false } proxy ? proxy : null;

    public BodyType BodyType
    {
        get => _bodyType;
        set { _bodyType = value; Changed(); }
    }

    /// <summary>Mass in kilograms (spread over the colliders' area); at least 0.0001.</summary>
    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 0.0001f); Changed(); }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; Changed(); }
    }

    /// <summary>A dynamic body keeps its position. With <see cref="FreezeRotation"/> too, other bodies meet it as immovable.</summary>
    public bool FreezePosition
    {
        get => _freezePosition;
        set { _freezePosition = value; Changed(); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Changed(); }
    }

    public SleepMode SleepMode
    {
        get => _sleepMode;
        set { _sleepMode = value; Changed(); }
    }

    /// <summary>Continuous detection: a fast body does not pass through other dynamic bodies or thin triggers.</summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; Changed(); }
    }

    /// <summary>False takes the body and its colliders out of the simulation (no contacts, no queries).</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; Changed(); }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = value; Changed(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; Changed(); }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Live?.Body is { } body ? body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            Live?.ApplyLinearVelocity();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Live?.Body is { } body ? body.AngularVelocity * AetherConvert.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Live?.ApplyAngularVelocity();
        }
    }

    /// <summary>The body's world position as of the last physics step or move.</summary>
    public Vector2 Position => Live?.Body is { } body ? body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    public bool IsSleeping => Live?.Body is { } body && !body.Awake;

    /// <summary>Adds a force (newtons) at the centre of mass for the next step.</summary>
    public void AddForce(Vector2 force)
    {
        Runtime.Physics.Flush();
        if (Live is { IsDynamic: true } proxy)
        {
            proxy.Body.ApplyForce(force.ToAether());
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        Runtime.Physics.Flush();
        if (Live is { IsDynamic: true } proxy)
        {
            proxy.Body.ApplyLinearImpulse(impulse.ToAether());
            _velocity = proxy.Body.LinearVelocity.ToNumerics();
        }
    }

    public void WakeUp()
    {
        if (Live?.Body is { } body)
        {
            body.Awake = true;
        }
    }

    public override void OnEnable() => Runtime.Physics.Register(this);

    public override void OnDisable() => Runtime.Physics.Deactivate(this);

    public override void OnDestroy() => Runtime.Physics.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        Proxy = null;
        if (source is Rigidbody2D rb)
        {
            _velocity = rb.Velocity;
            _angularVelocity = rb.AngularVelocity;
        }
    }

    /// <summary>The velocity last given by code (the body takes it when it is created).</summary>
    internal Vector2 GivenVelocity => _velocity;

    internal float GivenAngularVelocity => _angularVelocity;

    private void Changed() => Proxy?.MarkSettingsDirty();
}
