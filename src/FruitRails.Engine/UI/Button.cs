namespace FruitRails.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? OnClick;

    /// <summary>Clicks it as the pointer would: nothing happens unless it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable && OnClick is { } handlers)
        {
            Runtime.Guard(this, handlers);
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();
}
