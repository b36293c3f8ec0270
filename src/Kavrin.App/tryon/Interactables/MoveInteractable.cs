using System.Numerics;
using AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Input;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Interactables;

/// <summary>
/// Slides the selected model over the floor with a one- or two-finger drag, relative to where the camera faces.
/// Under a camera looking straight down (the planner's plan) the model follows the finger one to one; in the
/// virtual room it keeps over the floor.
/// </summary>
public sealed class MoveInteractable : GestureInteractable<PanRecognizer>
{
    // a drag of this many pixels moves the model a metre through a perspective camera
    private const float PixelsPerMetre = 150f;

    // how far above and below a piece the floor is looked for, metres
    private const float FloorProbeHeight = 5f;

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

        target.Position = KeepOnFloor(target.Position, ((right * delta.X) + (forward * delta.Y)) / perMetre);

        HideGestureTip();
    }

    protected override PanRecognizer CreateRecognizer() =>
        new() { MinimumNumberOfTouches = 1, MaximumNumberOfTouches = 2, MinimumDistanceCentimeters = 0.5f };

    protected override void OnRecognized(PanRecognizer recognizer) => TouchRotationRecognizerOngestureRecognizedEvent(recognizer);

    // in the virtual room a piece slides over the floor only: a move that would take it off stops at the
    // edge (sliding along it), so a piece pushed into a wall stays there rather than passing out of the room
    private Vector3 KeepOnFloor(Vector3 from, Vector3 step)
    {
        var floor = LayerMask.NameToLayer(ARObjectPlacement.FloorLayerName);
        if (ARObjectPlacement.IsAR || floor < 0 || !OnFloor(from, floor))
        {
            return from + step;
        }

        foreach (var to in (ReadOnlySpan<Vector3>)[from + step, from + (step with { Z = 0f }), from + (step with { X = 0f })])
        {
            if (OnFloor(to, floor))
            {
                return to;
            }
        }

        return from;
    }

    private bool OnFloor(Vector3 at, int floorLayer) =>
        World.Physics.Raycast(new Ray(at + (Vector3.UnitY * FloorProbeHeight), -Vector3.UnitY), out _, 2f * FloorProbeHeight, 1 << floorLayer);

    protected override void Update()
    {
        var touches = World.Input.Touches;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Began)
        {
            _pressedAt = touches[0].Position;
        }
    }
}
