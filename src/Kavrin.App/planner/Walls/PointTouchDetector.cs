using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Sits on a corner point: reports presses and releases of the point's touch sphere.</summary>
public sealed class PointTouchDetector : TouchDetector
{
    /// <summary>Raised with true on a press and false on the release, with the point's transform.</summary>
    public event Action<bool, Transform>? PointerStateChange;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        PointerStateChange?.Invoke(true, Transform);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        PointerStateChange?.Invoke(false, Transform);
    }

    /// <summary>Puts the centre of the touch sphere <paramref name="h"/> metres above the point.</summary>
    public void SetColliderHeight(float h)
    {
        if (GetComponent<SphereCollider>() is { } sphere)
        {
            sphere.Center = new Vector3(0f, h, 0f);
        }
    }
}
