using System.Numerics;
using Kavrin.Engine.Gestures;

namespace Interactables;

/// <summary>Turns the selected model about its own up axis with a two-finger twist.</summary>
public sealed class RotateInteractable : GestureInteractable<RotationRecognizer>
{
    // the twist's sign is the yaw's: counter-clockwise on screen turns the model counter-clockwise seen from above
    public void TouchRotationRecognizerOnGestureRecognizedEvent(GestureRecognizer gesture)
    {
        var target = Selection?.LinkedModel?.InstanceTransform;
        if (target == null)
        {
            return;
        }

        target.Rotate(new Vector3(0f, ((RotationRecognizer)gesture).DeltaRotation, 0f));
        HideGestureTip();
    }

    protected override RotationRecognizer CreateRecognizer() => new();

    protected override void OnRecognized(RotationRecognizer recognizer) => TouchRotationRecognizerOnGestureRecognizedEvent(recognizer);
}
