namespace FruitRails.Engine.UI;

/// <summary>A component told when the pointer goes down on an element it or a child draws.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
