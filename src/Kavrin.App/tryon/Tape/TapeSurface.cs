using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>An invisible sheet over the room that takes the taps no control takes while the tape is on, so they measure and never reach a piece.</summary>
public sealed class TapeSurface : Behaviour, IPointerClickHandler
{
    public TapeMeasure? tape;

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        tape?.Tap(eventData.Position);
    }
}
