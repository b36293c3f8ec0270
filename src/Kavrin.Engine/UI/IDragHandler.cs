namespace Kavrin.Engine.UI;

/// <summary>Each move of a dragging finger.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
