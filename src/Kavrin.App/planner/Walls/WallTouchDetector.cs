using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Sits on a wall's box: reports presses and releases with the wall's drag direction, and taps.</summary>
public sealed class WallTouchDetector : TouchDetector, IPointerClickHandler
{
    /// <summary>The direction this wall moves in when dragged (its normal in the plan).</summary>
    public Vector3 targetDirection;

    /// <summary>Raised with true on a press and false on the release, with the box and <see cref="targetDirection"/>.</summary>
    public event Action<bool, Transform, Vector3>? PointerStateChange;

    /// <summary>Raised by a tap on the box (with true: the tap asks for the wall).</summary>
    public event Action<bool>? WallSelected;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        PointerStateChange?.Invoke(true, Transform, targetDirection);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        PointerStateChange?.Invoke(false, Transform, targetDirection);
    }

    public void OnPointerClick(PointerEventData eventData) => WallSelected?.Invoke(true);
}
