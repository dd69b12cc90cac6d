using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>The rectangle of an interface element: a size in world units around a pivot at the object's transform.</summary>
public sealed class UIRect : Component
{
    public Vector2 Size { get; set; }

    /// <summary>Normalised: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right; y up like the world.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Bottom-left corner in local units.</summary>
    public Vector2 LocalMin => -Pivot * Size;

    /// <summary>Top-right corner in local units.</summary>
    public Vector2 LocalMax => (Vector2.One - Pivot) * Size;

    /// <summary>World bounds of the rectangle carried by the transform (position, rotation and scale up the tree).</summary>
    public Bounds2D WorldRect => Bounds2D.Transform(LocalMin, LocalMax, Transform.LocalToWorld);

    /// <summary>Whether a world point lies on the (possibly turned) rectangle.</summary>
    public bool ContainsWorld(Vector2 world) => UIGeometry.Contains(Transform, LocalMin, LocalMax, world);
}
