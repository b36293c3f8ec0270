namespace Kavrin.Engine.UI;

/// <summary>The dragging finger lifted or was cancelled.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
