namespace Kavrin.Engine.UI;

/// <summary>A finger went down on this object (or on a child that takes no presses itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
