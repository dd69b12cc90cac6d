using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Engine.UI;

/// <summary>Fades, locks or lets rays pass through a whole subtree of interface elements.</summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    /// <summary>Multiplies into the alpha of every element below.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every button and toggle below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer rays pass through the elements below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>What the enabled groups on an object and its ancestors add up to.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Resolve(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        float alpha = 1f;
        bool interactable = true;
        bool blocks = true;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } g)
                {
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                }
            }
        }
        return (alpha, interactable, blocks);
    }
}
