using AR.Models;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.UI;

namespace Interactables;

/// <summary>Makes a placed model selectable by a tap; a selected model can be moved and turned.</summary>
public sealed class SelectInteractable : Behaviour, IPointerClickHandler
{
    private bool _isSelected;

    /// <summary>Raised by any model the user taps to select.</summary>
    public static event Action<ARObjectModel>? ObjectSelected;

    internal static void ResetStatics() => ObjectSelected = null;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? SelectionStateChanged;

    /// <summary>Shown while the model is selected by a tap, hidden when it is deselected.</summary>
    public GameObject? SelectionVisualization { get; set; }

    /// <summary>True while the model is being placed: taps then do nothing.</summary>
    public bool InAir { get; set; }

    public ARObjectModel? LinkedModel { get; set; }

    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            if (_isSelected == value)
            {
                return;
            }

            _isSelected = value;
            SelectionStateChanged?.Invoke(value);
            Log.Info($"Object {Name} is selected: {value}");
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (InAir)
        {
            return;
        }

        IsSelected = true;
        if (SelectionVisualization != null)
        {
            SelectionVisualization.SetActive(true);
        }

        if (LinkedModel != null)
        {
            ObjectSelected?.Invoke(LinkedModel);
        }
    }

    public void Deselect()
    {
        IsSelected = false;
        if (SelectionVisualization != null)
        {
            SelectionVisualization.SetActive(false);
        }
    }

    // a model just brought in is the one being worked on
    protected override void Awake() => IsSelected = true;
}
