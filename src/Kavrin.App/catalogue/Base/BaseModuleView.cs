using AR.Models;
using AR.Signals;
using Interactables;
using Kavrin.App.Help;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;
using Models;
using Module1;
using static Models.Enums;

namespace Base;

/// <summary>
/// What both module screens share: the sliding catalogue panel and its cards, the colour palette, and a
/// bar that is either the general view or the placement view (place, delete, cancel), with the desktop keys.
/// The back button and Esc close what lies on top first (<see cref="Back"/>).
/// </summary>
public abstract class BaseModuleView : Behaviour
{
    public const float PanelSlideSeconds = 0.5f;

    public CategoryListPresenter? categoryListPresenter;
    public ItemsListPresenter? itemsListPresenter;
    public InteractColorsPalletPresenter? interactColorsPalletPresenter;
    public RectTransform? panel;
    public Button? arPlacementButton;
    public Button? openCatalogButton;
    public Button? takeScreenshotButton;
    public Button? deleteObjectButton;
    public Button? openColorPaletteButton;
    public Button? backButton;

    /// <summary>Shows a piece's download from a content store at the aim; none in a scene without it.</summary>
    public DownloadIndicator? downloadIndicator;

    [Inject]
    private SignalBus _signalBus = null!;

    private List<ColorGroupedFurniture> _colorGroupedFurnitureList = [];
    private ColorGroupedFurniture? _currentColorGroup;
    private bool _statusSubscribed;
    private bool _inPlacementView;
    private bool _panelOpen;

    // the search field had the keys last frame
    private bool _typing;

    public event Action? ScreenshotButtonClick;

    public event Action? DeleteObjectButtonClick;

    public event Action? BackToMenu;

    public event Action? CancelNewARObjectPlacement;

    public FurnitureCategory SelectedCategory => categoryListPresenter?.SelectedCategory ?? default;

    /// <summary>Whether the bar shows the placement view (else the general view).</summary>
    public bool InPlacementView => _inPlacementView;

    /// <summary>Whether the catalogue panel is open or sliding open.</summary>
    public bool IsPanelOpen => _panelOpen;

    /// <summary>The cards of the selected category.</summary>
    public IReadOnlyList<ColorGroupedFurniture> ColorGroups => _colorGroupedFurnitureList;

    /// <summary>The colours of the piece picked or tapped last.</summary>
    public ColorGroupedFurniture? CurrentColorGroup => _currentColorGroup;

    /// <summary>The module's controller, seen as its base.</summary>
    protected abstract BaseModuleAPI? Controller { get; }

    protected SignalBus SignalBus => _signalBus;

    public void SetupCardsForCurrentCategory()
    {
        _colorGroupedFurnitureList = ColorGroupedFurniture.Group(BaseModuleAPI.FetchedFurnitureList ?? [], SelectedCategory);
        itemsListPresenter?.FillTable(_colorGroupedFurnitureList);
    }

    public void OnSelectedCategoryChange(FurnitureCategory category) => SetupCardsForCurrentCategory();

    public void ItemSelect(string id)
    {
        if (PlaceWithoutAiming(id))
        {
            SetPanel(false);
            return;
        }

        EnterPlacementView();
        _ = Controller?.PlaceObject(id);
        _currentColorGroup = _colorGroupedFurnitureList.FirstOrDefault(g =>
            g.Entities.Any(m => string.Equals(m.ItemID, id, StringComparison.Ordinal) && string.Equals(g.Key, m.Name, StringComparison.Ordinal)));
        FillPalette(_currentColorGroup);
    }

    public void ColorSelect(string colorID)
    {
        var member = _currentColorGroup?.Entities.FirstOrDefault(m => string.Equals(m.ColorID, colorID, StringComparison.Ordinal));
        Controller?.RecolorCurrentObject(member?.ItemID);
    }

    public void ObjectSelected(ARObjectModel model)
    {
        if (Controller is not { } controller || model == null || model == controller.PlacingObject)
        {
            return;
        }

        // a new piece still being placed is cancelled by the move; the tapped piece's colours take the palette
        OnLifting(model);
        controller.PlaceObject(model);
        EnterPlacementView();
        _currentColorGroup = GroupOf(model.ItemID);
        FillPalette(_currentColorGroup);
    }

    public void UpdateARPlaceButtonState(ARModuleObjectPlacementStatusSignal signal)
    {
        if (arPlacementButton != null)
        {
            arPlacementButton.Interactable = signal.CanBePlaced;
        }
    }

    public void LoadError() => CancelPlacement();

    public void SetPanel(bool state)
    {
        if (panel == null)
        {
            return;
        }

        _panelOpen = state;
        var target = state ? panel.SizeDelta.Y : 0f;
        panel.KillTweens();
        TweenExtensions.Linked(panel, panel.World.Tweens.To(() => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y }, target, PanelSlideSeconds));
    }

    /// <summary>
    /// The back button and Esc: what lies on top closes first (a dialog, the try-on's measuring tape, the palette,
    /// the catalogue panel), then the placement that runs ends (a moved piece goes back where it stood, a new one
    /// is removed), and only then is the module left.
    /// </summary>
    public void Back()
    {
        if (CloseTopmost())
        {
            return;
        }

        if (_inPlacementView)
        {
            CancelPlacement();
            return;
        }

        LeaveModule();
    }

    /// <summary>Places a card's item at once, without aiming (the planner's doors and windows); false for a piece to aim.</summary>
    protected virtual bool PlaceWithoutAiming(string id) => false;

    /// <summary>Shows the general view's controls, or the placement view's.</summary>
    protected abstract void ShowBar(bool placement);

    /// <summary>Closes what lies over the screen, topmost first; false when nothing was open.</summary>
    protected virtual bool CloseTopmost()
    {
        if (_inPlacementView && interactColorsPalletPresenter is { IsOpen: true } palette)
        {
            palette.Close();
            return true;
        }

        if (_panelOpen)
        {
            SetPanel(false);
            return true;
        }

        return false;
    }

    /// <summary>Nothing is left open over the general view: the module is left, or the screen asks first.</summary>
    protected virtual void LeaveModule() => RaiseBackToMenu();

    /// <summary>Called when a placed piece is tapped, before it is lifted to be moved.</summary>
    protected virtual void OnLifting(AR.Models.ARObjectModel model)
    {
    }

    /// <summary>Called after the user has confirmed a placement.</summary>
    protected virtual void OnConfirmed()
    {
    }

    /// <summary>Called after the delete button has deleted the piece being placed.</summary>
    protected virtual void OnDeleted()
    {
    }

    /// <summary>Keys of the general view beyond Esc.</summary>
    protected virtual void ReadGeneralViewKeys(InputState input)
    {
    }

    /// <summary>The placement view: the panel slides shut, the bar switches, the place button follows the checks.</summary>
    protected void EnterPlacementView()
    {
        SetPanel(false);
        ShowBar(placement: true);
        UnsubscribeStatus();
        _signalBus.Subscribe<ARModuleObjectPlacementStatusSignal>(UpdateARPlaceButtonState);
        _statusSubscribed = true;
        if (arPlacementButton != null)
        {
            // nothing may be placed before the first check says so
            arPlacementButton.Interactable = false;
            ReplaceHandlers(arPlacementButton, Confirm);
        }

        ReplaceHandlers(backButton, Back);
        _inPlacementView = true;
    }

    /// <summary>The general view: its controls, and the back button leads to the menu once nothing is open.</summary>
    protected void EnterGeneralView()
    {
        ShowBar(placement: false);
        ReplaceHandlers(backButton, Back);
        _inPlacementView = false;
    }

    protected void RaiseDelete() => DeleteObjectButtonClick?.Invoke();

    protected void RaiseScreenshot() => ScreenshotButtonClick?.Invoke();

    protected void RaiseBackToMenu() => BackToMenu?.Invoke();

    protected void UnsubscribeStatus()
    {
        // the AR scene's signals may have ended with its scope already
        if (_statusSubscribed && _signalBus.IsDeclared<ARModuleObjectPlacementStatusSignal>())
        {
            _signalBus.TryUnsubscribe<ARModuleObjectPlacementStatusSignal>(UpdateARPlaceButtonState);
        }

        _statusSubscribed = false;
    }

    protected override void OnEnable()
    {
        if (categoryListPresenter != null)
        {
            categoryListPresenter.SelectedCategoryChange += OnSelectedCategoryChange;
        }

        if (itemsListPresenter != null)
        {
            itemsListPresenter.ItemSelect += ItemSelect;
            if (itemsListPresenter.piecesSheet is { } pieces)
            {
                pieces.PiecesChanged += SetupCardsForCurrentCategory;
            }
        }

        if (interactColorsPalletPresenter != null)
        {
            interactColorsPalletPresenter.ColorSelect += ColorSelect;
        }

        SelectInteractable.ObjectSelected += ObjectSelected;
        openCatalogButton?.OnClick.AddListener(OpenPanel);
        ReplaceHandlers(backButton, Back);
        if (Controller is { } controller)
        {
            controller.LoadError += LoadError;
            controller.DownloadProgress += ShowDownload;
        }
    }

    protected override void OnDisable()
    {
        if (categoryListPresenter != null)
        {
            categoryListPresenter.SelectedCategoryChange -= OnSelectedCategoryChange;
        }

        if (itemsListPresenter != null)
        {
            itemsListPresenter.ItemSelect -= ItemSelect;
            if (itemsListPresenter.piecesSheet is { } pieces)
            {
                pieces.PiecesChanged -= SetupCardsForCurrentCategory;
            }
        }

        if (interactColorsPalletPresenter != null)
        {
            interactColorsPalletPresenter.ColorSelect -= ColorSelect;
        }

        SelectInteractable.ObjectSelected -= ObjectSelected;
        openCatalogButton?.OnClick.RemoveAllListeners();
        takeScreenshotButton?.OnClick.RemoveAllListeners();
        deleteObjectButton?.OnClick.RemoveAllListeners();
        if (Controller is { } controller)
        {
            controller.LoadError -= LoadError;
            controller.DownloadProgress -= ShowDownload;
        }

        UnsubscribeStatus();
    }

    protected override void Update()
    {
        ReadKeys();
        if (downloadIndicator != null && Controller is { IsPickLoading: false })
        {
            downloadIndicator.Hide();
        }
    }

    protected static void ReplaceHandlers(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    // the desktop's keys stand in for the bar's buttons, Esc for the back button; typing in a field (the
    // search, a wall's length) is left alone, and an open help sheet has the keys to itself
    private void ReadKeys()
    {
        var wasTyping = _typing;
        _typing = itemsListPresenter?.searchField is { IsFocused: true } || PointerEventSystem.For(World).FocusedField is not null;
        if (_typing || HelpSheet.HoldsScreenIn(World) || itemsListPresenter?.piecesSheet is { HoldsScreen: true })
        {
            return;
        }

        var input = World.Input;

        // an Esc that ended typing in the search field has done its part; the panel stays open
        if (input.GetKeyDown(Key.Escape) && !wasTyping)
        {
            backButton?.Click();
        }
        else if (_inPlacementView && input.GetKeyDown(Key.Delete))
        {
            deleteObjectButton?.Click();
        }
        else if (_inPlacementView && input.GetKeyDown(Key.Enter) && arPlacementButton is { } place && place.GameObject.ActiveInHierarchy)
        {
            place.Click();
        }
        else if (!_inPlacementView)
        {
            ReadGeneralViewKeys(input);
        }
    }

    private void ShowDownload(float share) => downloadIndicator?.Show(share);

    private void OpenPanel() => SetPanel(true);

    private void Confirm()
    {
        arPlacementButton?.OnClick.RemoveAllListeners();
        Log.Info("User confirmed placement");
        UnsubscribeStatus();
        _signalBus.Fire(new ARModuleUserConfirmedPlacementSignal(true));
        OnConfirmed();
        EnterGeneralView();
    }

    private void CancelPlacement()
    {
        UnsubscribeStatus();
        CancelNewARObjectPlacement?.Invoke();
        EnterGeneralView();
    }

    private void FillPalette(ColorGroupedFurniture? group) =>
        interactColorsPalletPresenter?.FillColors(group is null ? [] : [.. group.Entities.Select(m => m.ColorID ?? "")]);

    // every colour of the tapped piece's item: the catalogue entries of its category with its name
    private static ColorGroupedFurniture? GroupOf(string? itemID)
    {
        var catalogue = BaseModuleAPI.FetchedFurnitureList;
        var item = catalogue?.FirstOrDefault(f => string.Equals(f.ItemID, itemID, StringComparison.Ordinal));
        if (catalogue is null || item is null)
        {
            return null;
        }

        return ColorGroupedFurniture.Group(catalogue, item.Category).FirstOrDefault(g => string.Equals(g.Key, item.Name, StringComparison.Ordinal));
    }
}
