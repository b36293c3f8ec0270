using System.Numerics;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Rendering;

namespace Interactables;

/// <summary>Slides the selected model over the floor with a one- or two-finger drag, relative to where the camera faces.</summary>
public sealed class MoveInteractable : GestureInteractable<PanRecognizer>
{
    // a drag of this many pixels moves the model a metre
    private const float PixelsPerMetre = 150f;

    public void TouchRotationRecognizerOngestureRecognizedEvent(GestureRecognizer gesture)
    {
        var target = Selection?.LinkedModel?.InstanceTransform;
        var camera = Camera.MainOf(World);
        if (target == null || camera is null)
        {
            return;
        }

        // only the camera's heading counts, so a camera looking down still drags along the floor
        var yaw = camera.Transform.EulerAnglesWorld.Y * (MathF.PI / 180f);
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var delta = ((PanRecognizer)gesture).DeltaTranslation;
        target.Position += ((right * delta.X) + (forward * delta.Y)) / PixelsPerMetre;

        HideGestureTip();
    }

    protected override PanRecognizer CreateRecognizer() =>
        new() { MinimumNumberOfTouches = 1, MaximumNumberOfTouches = 2, MinimumDistanceCentimeters = 0.5f };

    protected override void OnRecognized(PanRecognizer recognizer) => TouchRotationRecognizerOngestureRecognizedEvent(recognizer);
}
