using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Rendering;
using UIAnimations;

namespace Interactables;

/// <summary>Slides the selected model over the floor with a one- or two-finger drag, relative to where the camera faces.</summary>
public sealed class MoveInteractable : Behaviour
{
    // a drag of this many pixels moves the model a metre
    private const float PixelsPerMetre = 150f;

    private SelectInteractable? _selectInteractable;
    private PanRecognizer? _touchRotationRecognizer;

    protected override void Awake()
    {
        _selectInteractable = GetComponent<SelectInteractable>();
        SelectionStateChanged(true);
    }

    protected override void OnEnable()
    {
        if (_selectInteractable is null)
        {
            return;
        }

        _selectInteractable.SelectionStateChanged += SelectionStateChanged;
        if (_selectInteractable.IsSelected)
        {
            SelectionStateChanged(true);
        }
    }

    protected override void OnDisable()
    {
        if (_selectInteractable is not null)
        {
            _selectInteractable.SelectionStateChanged -= SelectionStateChanged;
        }

        // a switched-off or destroyed mover must not keep hearing drags
        SelectionStateChanged(false);
    }

    private void SelectionStateChanged(bool selected)
    {
        if (selected)
        {
            if (_touchRotationRecognizer is null)
            {
                _touchRotationRecognizer = new PanRecognizer { MinimumNumberOfTouches = 1, MaximumNumberOfTouches = 2, MinimumDistanceCentimeters = 0.5f };
                _touchRotationRecognizer.GestureRecognizedEvent += TouchRotationRecognizerOngestureRecognizedEvent;
            }

            World.Gestures.Add(_touchRotationRecognizer);
        }
        else if (_touchRotationRecognizer is not null)
        {
            World.Gestures.Remove(_touchRotationRecognizer);
        }
    }

    private void TouchRotationRecognizerOngestureRecognizedEvent(GestureRecognizer gesture)
    {
        var target = _selectInteractable?.LinkedModel?.InstanceTransform;
        var camera = Camera.Main;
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

    internal static void HideGestureTip()
    {
        var tip = GestureTipAnimation.Instance;
        if (tip != null && tip.IsActiveAndEnabled)
        {
            tip.HideTip();
        }
    }
}
