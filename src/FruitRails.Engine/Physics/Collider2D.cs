using System.Numerics;
using FruitRails.Engine.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace FruitRails.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. Its shape follows the object's world transform, scale included; its collision
/// category is the object's <see cref="GameObject.Layer"/>. It belongs to the nearest <see cref="Rigidbody2D"/>
/// in its parents, or is a static body of its own when there is none.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private List<Fixture> _fixtures = [];

    /// <summary>A trigger reports overlaps (OnTriggerEnter2D/Exit2D) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; MarkShapeDirty(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; MarkShapeDirty(); }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; MarkShapeDirty(); }
    }

    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>Whether a world point lies inside this collider (false while it is not simulated).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Runtime.Physics.Flush();
        var p = point.ToAether();
        foreach (Fixture f in _fixtures)
        {
            if (f.Body is { Enabled: true } && f.TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    public sealed override void OnEnable() => Runtime.Physics.Register(this);

    public sealed override void OnDisable() => Runtime.Physics.Deactivate(this);

    public sealed override void OnDestroy() => Runtime.Physics.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        _fixtures = [];
        Id = 0;
        Index = -1;
        Proxy = null;
        IsAttached = false;
        OwnStatic = null;
        ShapeDirty = true;
        BuiltLayer = -1;
    }

    /// <summary>Adds this collider's shapes, in the body's local space, to <paramref name="shapes"/> (density 1).</summary>
    /// <param name="toBody">From the collider object's local space to the body's local space.</param>
    internal abstract void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>
    /// Fits the shapes already built to a new pose in the body (size or place), in place; false when they must be
    /// built anew. A pooled object given another scale then costs no new fixture.
    /// </summary>
    internal virtual bool Refit(in Matrix3x2 toBody, List<Fixture> fixtures) => false;

    /// <summary>Registration id; a new one on every registration, so a re-enabled collider starts new contacts.</summary>
    internal int Id { get; set; }

    internal int Index { get; set; } = -1;

    /// <summary>The body its fixtures were built for; they stay with it while the collider is disabled.</summary>
    internal BodyProxy? Proxy { get; set; }

    /// <summary>Its fixtures are on <see cref="Proxy"/>'s body (not taken off while disabled).</summary>
    internal bool IsAttached { get; set; }

    /// <summary>Its own static body, used while no rigidbody holds it.</summary>
    internal BodyProxy? OwnStatic { get; set; }

    internal List<Fixture> Fixtures => _fixtures;

    internal bool ShapeDirty { get; set; } = true;

    internal int BuiltLayer { get; set; } = -1;

    internal int BuiltMatrixVersion { get; set; }

    internal Matrix3x2 BuiltToBody { get; set; }

    protected void MarkShapeDirty() => ShapeDirty = true;
}
