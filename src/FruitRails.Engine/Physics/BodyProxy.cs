using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = FruitRails.Engine.Scenes.Transform;

namespace FruitRails.Engine.Physics;

/// <summary>
/// One Aether body: a <see cref="Rigidbody2D"/>'s, or the static body of a collider without one.
/// Remembers the Transform pose it last matched, so a move by code is told apart from its own motion.
/// </summary>
internal sealed class BodyProxy
{
    public BodyProxy(Rigidbody2D? rigidbody, Transform transform, Body body, int id)
    {
        Rigidbody = rigidbody;
        Transform = transform;
        Body = body;
        Id = id;
        body.Tag = this;
    }

    public Rigidbody2D? Rigidbody { get; }

    public Transform Transform { get; }

    public Body Body { get; }

    public int Id { get; }

    /// <summary>Position in the world's list of simulated bodies; −1 while parked or removed.</summary>
    public int Index { get; set; } = -1;

    /// <summary>Out of the simulation while its component or object is inactive; kept whole to be put back.</summary>
    public bool IsParked { get; set; }

    /// <summary>The Aether body has left the world for good.</summary>
    public bool IsRemoved { get; set; }

    /// <summary>Colliders whose fixtures are on the body.</summary>
    public List<Collider2D> Colliders { get; } = [];

    /// <summary>The Transform's world matrix when body and Transform last agreed.</summary>
    public Matrix4x4 SyncedMatrix { get; set; }

    /// <summary>The body pose written to or read from the Transform last.</summary>
    public AVector2 LastPosition { get; set; }

    public float LastAngle { get; set; }

    public bool SettingsDirty { get; set; } = true;

    /// <summary>The physics frame in which code last teleported the body to its Transform.</summary>
    public long MovedByCodeFrame { get; set; } = -1;

    public bool MassDirty { get; set; } = true;

    /// <summary>Pose at the start of the current sub-step, for the trigger sweep of continuous bodies.</summary>
    public nkast.Aether.Physics2D.Common.Transform SweepStart { get; set; }

    public bool IsDynamic => Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;

    /// <summary>Keeps its position though dynamic (it may still turn).</summary>
    public bool HoldsPosition => Rigidbody is { BodyType: BodyType.Dynamic, FreezePosition: true, FreezeRotation: false };

    public bool IsContinuous => Rigidbody is { Continuous: true } && IsDynamic;

    public void MarkSettingsDirty() => SettingsDirty = true;

    /// <summary>Pushes the component's settings to the body.</summary>
    public void ApplySettings()
    {
        SettingsDirty = false;
        if (Rigidbody is not { } rb)
        {
            return;
        }
        var type = rb.BodyType switch
        {
            BodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            BodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            // fully frozen: immovable for others, like a kinematic body that never moves by itself
            _ when rb.FreezePosition && rb.FreezeRotation => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        if (Body.BodyType != type)
        {
            Body.BodyType = type;
            MassDirty = true;
        }
        Body.FixedRotation = rb.FreezeRotation;
        Body.IsBullet = rb.Continuous;
        Body.LinearDamping = rb.Drag;
        Body.AngularDamping = rb.AngularDrag;
        Body.IgnoreGravity = rb.GravityScale == 0f;
        // kinematic bodies stay awake so that bodies moved by code keep their contacts current
        Body.SleepingAllowed = type == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && rb.SleepMode != SleepMode.NeverSleep;
        if (Body.Enabled != rb.Simulated)
        {
            Body.Enabled = rb.Simulated;
        }
        if (rb.FreezePosition)
        {
            Body.LinearVelocity = AVector2.Zero;
        }
        if (rb.FreezeRotation)
        {
            Body.AngularVelocity = 0f;
        }
    }

    /// <summary>Gives the body the velocity code set on the component (none where it is frozen).</summary>
    public void ApplyLinearVelocity()
    {
        if (Rigidbody is { } rb)
        {
            Body.LinearVelocity = rb.FreezePosition ? AVector2.Zero : rb.GivenVelocity.ToAether();
        }
    }

    public void ApplyAngularVelocity()
    {
        if (Rigidbody is { } rb)
        {
            Body.AngularVelocity = rb.FreezeRotation ? 0f : rb.GivenAngularVelocity * AetherConvert.DegToRad;
        }
    }

    /// <summary>Spreads the component's mass over the fixtures' area, so inertia matches the shapes.</summary>
    public void ApplyMass()
    {
        MassDirty = false;
        if (!IsDynamic || Rigidbody is not { } rb)
        {
            return;
        }
        float area = 0f;
        foreach (Fixture f in Body.FixtureList)
        {
            area += ShapeMath.Area(f.Shape);
        }
        if (area > 1e-6f)
        {
            float density = rb.Mass / area;
            foreach (Fixture f in Body.FixtureList)
            {
                f.Shape.Density = density;
            }
            Body.ResetMassData();
        }
        else
        {
            Body.Mass = rb.Mass;
        }
    }
}
