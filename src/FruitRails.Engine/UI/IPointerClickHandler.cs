namespace FruitRails.Engine.UI;

/// <summary>A component told of clicks (press and release over the same object) on an element it or a child draws.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
