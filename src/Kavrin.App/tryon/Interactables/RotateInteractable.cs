using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;

namespace Interactables;

/// <summary>Turns the selected model about its own up axis with a two-finger twist.</summary>
public sealed class RotateInteractable : Behaviour
{
    private SelectInteractable? _selectInteractable;
    private RotationRecognizer? _touchRotationRecognizer;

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

        // a switched-off or destroyed rotator must not keep hearing twists
        SelectionStateChanged(false);
    }

    private void SelectionStateChanged(bool selected)
    {
        if (selected)
        {
            if (_touchRotationRecognizer is null)
            {
                _touchRotationRecognizer = new RotationRecognizer();
                _touchRotationRecognizer.GestureRecognizedEvent += TouchRotationRecognizerOngestureRecognizedEvent;
            }

            World.Gestures.Add(_touchRotationRecognizer);
        }
        else if (_touchRotationRecognizer is not null)
        {
            World.Gestures.Remove(_touchRotationRecognizer);
        }
    }

    // the twist's sign is the yaw's: counter-clockwise on screen turns the model counter-clockwise seen from above
    private void TouchRotationRecognizerOngestureRecognizedEvent(GestureRecognizer gesture)
    {
        var target = _selectInteractable?.LinkedModel?.InstanceTransform;
        if (target == null)
        {
            return;
        }

        target.Rotate(new Vector3(0f, ((RotationRecognizer)gesture).DeltaRotation, 0f));
        MoveInteractable.HideGestureTip();
    }
}
