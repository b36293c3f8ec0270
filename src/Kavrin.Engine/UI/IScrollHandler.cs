namespace Kavrin.Engine.UI;

/// <summary>A mouse wheel turned over this object; <see cref="PointerEventData.ScrollDelta"/> is in notches, positive away from the user.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
