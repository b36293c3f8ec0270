using AR;
using Base;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// The try-on's screen: the sliding catalogue panel, and a bottom bar in one of two modes, the general view
/// (catalogue, measuring tape, screenshot, back to the menu) and the placement view (place, delete, colours,
/// cancel). Leaving with pieces in the room asks first, as leaving removes them.
/// </summary>
public sealed class Module1View : BaseModuleView
{
    public Module1Controller? module1Controller;
    public PanelGroup? chooseGroup;
    public PanelGroup? interactGroup;
    public PanelGroup? generalButtonsGroup;
    public LeaveDialog? leaveDialog;
    public TapeMeasure? tapeMeasure;
    public Kavrin.App.ScanPlan.ScanPlanView? scanPlanView;

    protected override BaseModuleAPI? Controller => module1Controller;

    public void SetAddButtonVisible(bool state)
    {
        if (generalButtonsGroup != null)
        {
            generalButtonsGroup.Alpha = state ? 1f : 0f;
        }
    }

    public void PanelOpenState(bool state)
    {
        // the palette takes the place button's room while it is open
        arPlacementButton?.GameObject.SetActive(!state);
    }

    public void OnScreenshotButtonClicked() => RaiseScreenshot();

    public void OnDeleteObjectButtonClicked()
    {
        RaiseDelete();
        arPlacementButton?.OnClick.RemoveAllListeners();
        SwitchToGeneralView();
        UnsubscribeStatus();
    }

    public void PrepareViewForARPlacement() => EnterPlacementView();

    public void SwitchToGeneralView() => EnterGeneralView();

    protected override void ShowBar(bool placement)
    {
        if (chooseGroup != null)
        {
            Tools.Extensions.SetActive(chooseGroup, !placement);
        }

        if (interactGroup != null)
        {
            Tools.Extensions.SetActive(interactGroup, placement);
        }
    }

    protected override bool CloseTopmost()
    {
        if (leaveDialog is { IsOpen: true } dialog)
        {
            dialog.Stay();
            return true;
        }

        if (scanPlanView is { IsAsking: true } scanPlan)
        {
            scanPlan.Cancel();
            return true;
        }

        // the tape lies over the general view as the palette lies over the placement view
        if (tapeMeasure is { IsOn: true } tape)
        {
            tape.TurnOff();
            return true;
        }

        return base.CloseTopmost();
    }

    protected override void LeaveModule()
    {
        var placed = ARObjectsManager.PlacedCount;
        if (placed > 0 && leaveDialog != null)
        {
            leaveDialog.Open(placed);
            return;
        }

        RaiseBackToMenu();
    }

    protected override void Awake() => SetAddButtonVisible(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (interactColorsPalletPresenter != null)
        {
            interactColorsPalletPresenter.PanelOpenState += PanelOpenState;
        }

        takeScreenshotButton?.OnClick.AddListener(OnScreenshotButtonClicked);
        deleteObjectButton?.OnClick.AddListener(OnDeleteObjectButtonClicked);
        if (leaveDialog != null)
        {
            leaveDialog.Left += RaiseBackToMenu;
        }
    }

    protected override void OnDisable()
    {
        if (interactColorsPalletPresenter != null)
        {
            interactColorsPalletPresenter.PanelOpenState -= PanelOpenState;
        }

        if (leaveDialog != null)
        {
            leaveDialog.Left -= RaiseBackToMenu;
        }

        base.OnDisable();
    }
}
