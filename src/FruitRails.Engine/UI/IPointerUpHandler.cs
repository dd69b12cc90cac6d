namespace FruitRails.Engine.UI;

/// <summary>A component that had the pointer go down on it, told when it comes up (wherever that is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
