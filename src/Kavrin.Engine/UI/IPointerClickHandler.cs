namespace Kavrin.Engine.UI;

/// <summary>A tap: pressed and released over this object without moving more than the tap slop.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
