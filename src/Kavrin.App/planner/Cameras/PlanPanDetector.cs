using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Sits on the floor and the ground around the room: a one-finger drag that starts on either pans the plan,
/// the floor under the finger staying under it from where the finger came down.
/// </summary>
public sealed class PlanPanDetector : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PlanCamera? planCamera;

    private bool _panning;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _panning = planCamera != null && planCamera.CanNavigate && World.Input.TouchCount == 1;

        // the travel that made it a drag rather than a tap; this frame's own move follows as a drag
        if (_panning)
        {
            planCamera!.Pan(eventData.Position - eventData.PressPosition - eventData.Delta);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // a second finger makes it a pinch, which zooms instead
        if (_panning && planCamera != null && World.Input.TouchCount == 1)
        {
            planCamera.Pan(eventData.Delta);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _panning = false;
}
