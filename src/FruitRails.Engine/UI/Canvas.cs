using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>
/// Root of interface elements in world space. Canvases draw and take pointer rays in <see cref="SortingOrder"/>
/// (higher on top), then in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>For a canvas inside another: use its own <see cref="SortingOrder"/> instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The sorting order its elements take: its own, or the outer canvas's when nested without override.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (OverrideSorting || Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not { } outer)
            {
                return SortingOrder;
            }
            return outer.EffectiveSortingOrder;
        }
    }
}
