using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;
using UIAnimations;

namespace Interactables;

/// <summary>
/// What the move and rotate components share: their recognizer is registered with the gesture
/// dispatcher exactly while the object is selected (and the component is on), and a real gesture
/// dismisses the gesture tip.
/// </summary>
public abstract class GestureInteractable<TRecognizer> : Behaviour
    where TRecognizer : GestureRecognizer
{
    private SelectInteractable? _selectInteractable;
    private TRecognizer? _touchRotationRecognizer;

    protected SelectInteractable? Selection => _selectInteractable;

    public void SelectionStateChanged(bool state)
    {
        if (state)
        {
            if (_touchRotationRecognizer is null)
            {
                _touchRotationRecognizer = CreateRecognizer();
                _touchRotationRecognizer.GestureRecognizedEvent += gesture => OnRecognized((TRecognizer)gesture);
            }

            World.Gestures.Add(_touchRotationRecognizer);
        }
        else if (_touchRotationRecognizer is not null)
        {
            World.Gestures.Remove(_touchRotationRecognizer);
        }
    }

    internal static void HideGestureTip()
    {
        var tip = GestureTipAnimation.Instance;
        if (tip != null && tip.IsActiveAndEnabled)
        {
            tip.HideTip();
        }
    }

    protected abstract TRecognizer CreateRecognizer();

    protected abstract void OnRecognized(TRecognizer recognizer);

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

        // a switched-off or destroyed component must not keep hearing gestures
        SelectionStateChanged(false);
    }
}
