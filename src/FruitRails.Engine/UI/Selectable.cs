using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.UI;

/// <summary>An interface control the pointer can operate, unless it or a canvas group above is not interactable.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable, active, enabled, and every canvas group above lets it be.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(GameObject).Interactable;
}
