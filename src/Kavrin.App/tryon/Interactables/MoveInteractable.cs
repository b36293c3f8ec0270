using System.Numerics;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Input;
using Kavrin.Engine.Rendering;

namespace Interactables;

/// <summary>
/// Slides the selected model over the floor with a one- or two-finger drag, relative to where the camera faces.
/// Under a camera looking straight down (the planner's plan) the model follows the finger one to one.
/// </summary>
public sealed class MoveInteractable : GestureInteractable<PanRecognizer>
{
    // a drag of this many pixels moves the model a metre through a perspective camera
    private const float PixelsPerMetre = 150f;

    // where the first finger came down; the pan's first report leaves out the travel before it was recognised
    private Vector2 _pressedAt;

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
        var pan = (PanRecognizer)gesture;
        var delta = pan.DeltaTranslation;
        var perMetre = PixelsPerMetre;
        if (camera.Orthographic && camera.OrthographicSize > 0f)
        {
            // seen from straight above a metre is the same number of pixels everywhere on screen
            perMetre = camera.PixelHeight / (2f * camera.OrthographicSize);
            if (pan.State == GestureState.Began && pan.TouchCount == 1)
            {
                delta = pan.Centre - _pressedAt;
            }
        }

        target.Position += ((right * delta.X) + (forward * delta.Y)) / perMetre;

        HideGestureTip();
    }

    protected override PanRecognizer CreateRecognizer() =>
        new() { MinimumNumberOfTouches = 1, MaximumNumberOfTouches = 2, MinimumDistanceCentimeters = 0.5f };

    protected override void OnRecognized(PanRecognizer recognizer) => TouchRotationRecognizerOngestureRecognizedEvent(recognizer);

    protected override void Update()
    {
        var touches = World.Input.Touches;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Began)
        {
            _pressedAt = touches[0].Position;
        }
    }
}
