using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Engine.UI;

/// <summary>A drawn interface element (image or text): colour, alpha and whether it takes pointer rays.</summary>
public abstract class Graphic : Component, IHasAlpha
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether pointer rays stop on it (even when fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Its rectangle, when the object has one.</summary>
    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>The nearest canvas above it (itself included); elements outside a canvas are neither drawn nor hit.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary><see cref="Alpha"/> times the alpha of every canvas group above.</summary>
    public float EffectiveAlpha => Alpha * CanvasGroup.Resolve(GameObject).Alpha;

    /// <summary>The colour the front end draws with.</summary>
    public Color DrawColor => Color.WithAlpha(EffectiveAlpha);

    /// <summary>Bottom-left corner of what it covers, in local units.</summary>
    public Vector2 LocalMin => LocalBox().Min;

    /// <summary>Top-right corner of what it covers, in local units.</summary>
    public Vector2 LocalMax => LocalBox().Max;

    /// <summary>World bounds of what it covers.</summary>
    public Bounds2D WorldBounds
    {
        get
        {
            (Vector2 min, Vector2 max) = LocalBox();
            return Bounds2D.Transform(min, max, Transform.LocalToWorld);
        }
    }

    /// <summary>Whether a world point lies on it (its rectangle, turned and scaled with the transform).</summary>
    public bool ContainsWorld(Vector2 world)
    {
        (Vector2 min, Vector2 max) = LocalBox();
        return UIGeometry.Contains(Transform, min, max, world);
    }

    /// <summary>The local box: the <see cref="UIRect"/> when there is one, else the element's natural size.</summary>
    protected (Vector2 Min, Vector2 Max) LocalBox() => Rect is { } r ? (r.LocalMin, r.LocalMax) : NaturalBox();

    /// <summary>The box used without a <see cref="UIRect"/>.</summary>
    protected abstract (Vector2 Min, Vector2 Max) NaturalBox();
}
