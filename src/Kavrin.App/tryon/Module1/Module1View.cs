using AR.Models;
using AR.Signals;
using Base;
using Interactables;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;
using Models;
using static Models.Enums;

namespace Module1;

/// <summary>
/// The try-on's screen: the sliding catalogue panel, and a bottom bar in one of two modes, the general view
/// (catalogue, screenshot, back to the menu) and the placement view (place, delete, colours, cancel).
/// </summary>
public sealed class Module1View : Behaviour
{
    public const float PanelSlideSeconds = 0.5f;

    [Inject]
    private SignalBus _signalBus = null!;

    public Module1Controller? module1Controller;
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
    public PanelGroup? chooseGroup;
    public PanelGroup? interactGroup;
    public PanelGroup? generalButtonsGroup;

    /// <summary>Shows a piece's download from a content store at the aim; none in a scene without it.</summary>
    public DownloadIndicator? downloadIndicator;

    private List<ColorGroupedFurniture> _colorGroupedFurnitureList = [];
    private ColorGroupedFurniture? _currentColorGroup;
    private bool _statusSubscribed;
    private bool _inPlacementView;

    public event Action? ScreenshotButtonClick;

    public event Action? DeleteObjectButtonClick;

    public event Action? BackToMenu;

    public event Action? CancelNewARObjectPlacement;

    public FurnitureCategory SelectedCategory => categoryListPresenter?.SelectedCategory ?? default;

    /// <summary>Whether the bar shows the placement view (else the general view).</summary>
    public bool InPlacementView => _inPlacementView;

    /// <summary>The cards of the selected category.</summary>
    public IReadOnlyList<ColorGroupedFurniture> ColorGroups => _colorGroupedFurnitureList;

    /// <summary>The colours of the piece picked or tapped last.</summary>
    public ColorGroupedFurniture? CurrentColorGroup => _currentColorGroup;

    public void SetupCardsForCurrentCategory()
    {
        _colorGroupedFurnitureList = ColorGroupedFurniture.Group(BaseModuleAPI.FetchedFurnitureList ?? [], SelectedCategory);
        itemsListPresenter?.FillTable(_colorGroupedFurnitureList);
    }

    public void SetAddButtonVisible(bool state)
    {
        if (generalButtonsGroup != null)
        {
            generalButtonsGroup.Alpha = state ? 1f : 0f;
        }
    }

    public void OnSelectedCategoryChange(FurnitureCategory category) => SetupCardsForCurrentCategory();

    public void ItemSelect(string id)
    {
        PrepareViewForARPlacement();
        _ = module1Controller?.PlaceObject(id);
        _currentColorGroup = _colorGroupedFurnitureList.FirstOrDefault(g =>
            g.Entities.Any(m => string.Equals(m.ItemID, id, StringComparison.Ordinal) && string.Equals(g.Key, m.Name, StringComparison.Ordinal)));
        FillPalette(_currentColorGroup);
    }

    public void ColorSelect(string colorID)
    {
        var member = _currentColorGroup?.Entities.FirstOrDefault(m => string.Equals(m.ColorID, colorID, StringComparison.Ordinal));
        module1Controller?.RecolorCurrentObject(member?.ItemID);
    }

    public void PanelOpenState(bool state)
    {
        // the palette takes the place button's room while it is open
        arPlacementButton?.GameObject.SetActive(!state);
    }

    public void ObjectSelected(ARObjectModel model)
    {
        if (module1Controller is not { } controller || model == null || model == controller.PlacingObject)
        {
            return;
        }

        // a new piece still being placed is cancelled by the move; the tapped piece's colours take the palette
        controller.PlaceObject(model);
        PrepareViewForARPlacement();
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

    public void OnScreenshotButtonClicked() => ScreenshotButtonClick?.Invoke();

    public void OnDeleteObjectButtonClicked()
    {
        DeleteObjectButtonClick?.Invoke();
        arPlacementButton?.OnClick.RemoveAllListeners();
        SwitchToGeneralView();
        UnsubscribeStatus();
    }

    public void LoadError() => CancelPlacement();

    public void PrepareViewForARPlacement()
    {
        SetPanel(false);
        SetGroup(chooseGroup, false);
        SetGroup(interactGroup, true);
        UnsubscribeStatus();
        _signalBus.Subscribe<ARModuleObjectPlacementStatusSignal>(UpdateARPlaceButtonState);
        _statusSubscribed = true;
        if (arPlacementButton != null)
        {
            // nothing may be placed before the first check says so
            arPlacementButton.Interactable = false;
            ReplaceHandlers(arPlacementButton, Confirm);
        }

        ReplaceHandlers(backButton, CancelPlacement);
        _inPlacementView = true;
    }

    public void SwitchToGeneralView()
    {
        SetGroup(chooseGroup, true);
        SetGroup(interactGroup, false);
        ReplaceHandlers(backButton, RaiseBackToMenu);
        _inPlacementView = false;
    }

    public void SetPanel(bool state)
    {
        if (panel == null)
        {
            return;
        }

        var target = state ? panel.SizeDelta.Y : 0f;
        panel.KillTweens();
        TweenExtensions.Linked(panel, panel.World.Tweens.To(() => panel.AnchoredPosition.Y, y => panel.AnchoredPosition = panel.AnchoredPosition with { Y = y }, target, PanelSlideSeconds));
    }

    protected override void Awake() => SetAddButtonVisible(false);

    protected override void OnEnable()
    {
        if (categoryListPresenter != null)
        {
            categoryListPresenter.SelectedCategoryChange += OnSelectedCategoryChange;
        }

        if (itemsListPresenter != null)
        {
            itemsListPresenter.ItemSelect += ItemSelect;
        }

        if (interactColorsPalletPresenter != null)
        {
            interactColorsPalletPresenter.PanelOpenState += PanelOpenState;
            interactColorsPalletPresenter.ColorSelect += ColorSelect;
        }

        SelectInteractable.ObjectSelected += ObjectSelected;
        openCatalogButton?.OnClick.AddListener(OpenPanel);
        takeScreenshotButton?.OnClick.AddListener(OnScreenshotButtonClicked);
        deleteObjectButton?.OnClick.AddListener(OnDeleteObjectButtonClicked);
        ReplaceHandlers(backButton, RaiseBackToMenu);
        if (module1Controller != null)
        {
            module1Controller.LoadError += LoadError;
            module1Controller.DownloadProgress += ShowDownload;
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
        }

        if (interactColorsPalletPresenter != null)
        {
            interactColorsPalletPresenter.PanelOpenState -= PanelOpenState;
            interactColorsPalletPresenter.ColorSelect -= ColorSelect;
        }

        SelectInteractable.ObjectSelected -= ObjectSelected;
        openCatalogButton?.OnClick.RemoveAllListeners();
        takeScreenshotButton?.OnClick.RemoveAllListeners();
        deleteObjectButton?.OnClick.RemoveAllListeners();
        if (module1Controller != null)
        {
            module1Controller.LoadError -= LoadError;
            module1Controller.DownloadProgress -= ShowDownload;
        }

        UnsubscribeStatus();
    }

    protected override void Update()
    {
        ReadKeys();
        if (downloadIndicator != null && module1Controller is { IsPickLoading: false })
        {
            downloadIndicator.Hide();
        }
    }

    // the desktop's keys stand in for the bar's buttons; typing in the search field is left alone
    private void ReadKeys()
    {
        if (itemsListPresenter?.searchField is { IsFocused: true })
        {
            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Escape))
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
    }

    private void ShowDownload(float share) => downloadIndicator?.Show(share);

    private void OpenPanel() => SetPanel(true);

    private void RaiseBackToMenu() => BackToMenu?.Invoke();

    private void Confirm()
    {
        arPlacementButton?.OnClick.RemoveAllListeners();
        Log.Info("User confirmed placement");
        UnsubscribeStatus();
        _signalBus.Fire(new ARModuleUserConfirmedPlacementSignal(true));
        SwitchToGeneralView();
    }

    private void CancelPlacement()
    {
        UnsubscribeStatus();
        CancelNewARObjectPlacement?.Invoke();
        SwitchToGeneralView();
    }

    private void UnsubscribeStatus()
    {
        // the AR scene's signals may have ended with its scope already
        if (_statusSubscribed && _signalBus.IsDeclared<ARModuleObjectPlacementStatusSignal>())
        {
            _signalBus.TryUnsubscribe<ARModuleObjectPlacementStatusSignal>(UpdateARPlaceButtonState);
        }

        _statusSubscribed = false;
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

    private static void SetGroup(PanelGroup? group, bool state)
    {
        if (group != null)
        {
            Tools.Extensions.SetActive(group, state);
        }
    }

    private static void ReplaceHandlers(Button? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }
}
