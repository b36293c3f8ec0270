namespace Kavrin.Engine.UI;

/// <summary>The finger moved past the tap slop; from now on it drags instead of tapping.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
