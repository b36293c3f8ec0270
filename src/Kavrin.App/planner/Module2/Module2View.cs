using Base;
using Kavrin.Engine.Input;
using Kavrin.Engine.Routines;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// The room planner's screen: the catalogue panel, and either the general view (walls editable, catalogue,
/// undo and redo, screenshot, back to the menu) or the item view (a piece being placed: place, delete,
/// colours, cancel). Confirmed placements and deletions are recorded as undo steps.
/// </summary>
public sealed class Module2View : BaseModuleView
{
    public Module2Controller? module2Controller;
    public PanelGroup? itemViewGroup;
    public PanelGroup? generalViewGroup;

    /// <summary>The plan view's room actions ("New room" and its neighbours); shown with the general view.</summary>
    public PanelGroup? roomActionsGroup;

    public Button? newRoomButton;
    public NewRoomDialog? newRoomDialog;

    /// <summary>The kept rooms, opened from the plan view's <c>roomsButton</c>.</summary>
    public RoomsSheet? roomsSheet;

    /// <summary>The doors and windows: a card of one goes straight into a wall; Delete removes the selected one.</summary>
    [Kavrin.App.Scenes.Optional]
    public RoomOpenings? openings;

    /// <summary>What shows the openings, and where the view looks.</summary>
    [Kavrin.App.Scenes.Optional]
    public OpeningViews? openingViews;

    private readonly List<WallManager> _wallsList = [];

    // a pick-up records its step as it lifts the piece: moving, turning, recolouring and deleting it are that one step
    private bool _liftRecorded;

    /// <summary>Raised when the user has confirmed that the room starts again.</summary>
    public event Action? NewRoomConfirmed;

    protected override BaseModuleAPI? Controller => module2Controller;

    /// <summary>The room's walls, collected at the end of the first frame.</summary>
    public IReadOnlyList<WallManager> Walls => _wallsList;

    public void PrepareViewForObjectPlacement() => EnterPlacementView();

    public void SwitchToGeneralView() => EnterGeneralView();

    public void SwitchToItemView() => ShowBar(placement: true);

    /// <summary>Asks whether to start a new room; the back button and Esc answer no while it asks.</summary>
    public void OpenNewRoomDialog()
    {
        if (InPlacementView || newRoomDialog == null || newRoomDialog.IsOpen || roomsSheet is { IsOpen: true })
        {
            return;
        }

        newRoomDialog.Open();
        ReplaceHandlers(backButton, newRoomDialog.Cancel);
        MainCameraMover.Instance?.SubscribePinch(false);
    }

    protected override void ShowBar(bool placement)
    {
        if (!placement && _liftRecorded)
        {
            // a piece put back where it stood changed nothing: once it is registered again, its step goes
            _liftRecorded = false;
            StartRoutine(DropUnchangedStep());
        }

        if (itemViewGroup != null)
        {
            Tools.Extensions.SetActive(itemViewGroup, placement);
        }

        if (generalViewGroup != null)
        {
            Tools.Extensions.SetActive(generalViewGroup, !placement);
        }

        if (roomActionsGroup != null)
        {
            Tools.Extensions.SetActive(roomActionsGroup, !placement);
        }

        var plan = ApplyWallLooks(placement);
        MainCameraMover.Instance?.SubscribePinch(!placement && plan);
    }

    /// <summary>Takes the room's walls as they are now (a corner was added or removed), each in the look and touch the view has them.</summary>
    internal void RefreshWalls(IEnumerable<WallManager> walls)
    {
        _wallsList.Clear();
        _wallsList.AddRange(walls);
        ApplyWallLooks(InPlacementView);
    }

    // the walls are never edited while a piece is placed; afterwards they are as the camera mode has them
    private bool ApplyWallLooks(bool placement)
    {
        var plan = MainCameraMover.Instance is not { } mover || mover.CurrentMode == CameraMode.Plan;
        foreach (var wall in _wallsList)
        {
            if (wall == null)
            {
                continue;
            }

            wall.ChangeMaterial(placement || plan ? 1 : 2);
            wall.SetTouchInteractable(!placement && plan);
        }

        return plan;
    }

    protected override void OnLifting(AR.Models.ARObjectModel model)
    {
        UserStepHistory.Instance?.SaveState();
        _liftRecorded = true;
    }

    protected override void OnConfirmed()
    {
        if (!_liftRecorded)
        {
            UserStepHistory.Instance?.SaveState();
        }
    }

    // the rooms sheet lies over everything of the plan: its question, its name field and the sheet close first
    protected override bool CloseTopmost() => (roomsSheet != null && roomsSheet.CloseTopmost()) || base.CloseTopmost();

    protected override bool PlaceWithoutAiming(string id)
    {
        if (openings == null || OpeningKinds.Find(id) is null)
        {
            return false;
        }

        openings.Place(id, openingViews != null ? openingViews.LookedAt() : System.Numerics.Vector3.Zero);
        return true;
    }

    protected override void ReadGeneralViewKeys(InputState input)
    {
        if (openings is { Selected: >= 0 } chosen && input.GetKeyDown(Key.Delete))
        {
            chosen.Delete(chosen.Selected);
            return;
        }

        var control = input.GetKey(Key.LeftControl);
        if (!control || newRoomDialog is { IsOpen: true } || roomsSheet is { IsOpen: true } || UserStepHistory.Instance is not { } history)
        {
            return;
        }

        var shift = input.GetKey(Key.LeftShift);
        if (input.GetKeyDown(Key.Z) && !shift)
        {
            history.GetPreviousState();
        }
        else if (input.GetKeyDown(Key.Y) || (input.GetKeyDown(Key.Z) && shift))
        {
            history.GetNextState();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        takeScreenshotButton?.OnClick.AddListener(RaiseScreenshot);
        deleteObjectButton?.OnClick.AddListener(DeleteDuringPlacement);
        newRoomButton?.OnClick.AddListener(OpenNewRoomDialog);
        if (newRoomDialog != null)
        {
            newRoomDialog.Confirmed += ConfirmNewRoom;
            newRoomDialog.Cancelled += EnterGeneralView;
        }

        if (roomsSheet != null)
        {
            roomsSheet.Opened += HoldPlanForSheet;
            roomsSheet.Closed += EnterGeneralView;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        newRoomButton?.OnClick.RemoveListener(OpenNewRoomDialog);
        if (newRoomDialog != null)
        {
            newRoomDialog.Confirmed -= ConfirmNewRoom;
            newRoomDialog.Cancelled -= EnterGeneralView;
        }

        if (roomsSheet != null)
        {
            roomsSheet.Opened -= HoldPlanForSheet;
            roomsSheet.Closed -= EnterGeneralView;
        }
    }

    protected override void Start() => StartRoutine(CollectWalls());

    private System.Collections.IEnumerator CollectWalls()
    {
        yield return WaitForEndOfFrame.Instance;
        _wallsList.Clear();
        _wallsList.AddRange(World.FindObjectsOfType<WallManager>());
    }

    // the plan under the sheet neither zooms nor lets the catalogue slide open
    private void HoldPlanForSheet()
    {
        SetPanel(false);
        MainCameraMover.Instance?.SubscribePinch(false);
    }

    private void ConfirmNewRoom()
    {
        EnterGeneralView();
        NewRoomConfirmed?.Invoke();
    }

    private void DeleteDuringPlacement()
    {
        RaiseDelete();
        if (!_liftRecorded)
        {
            UserStepHistory.Instance?.SaveState();
        }

        SwitchToGeneralView();
    }

    private System.Collections.IEnumerator DropUnchangedStep()
    {
        yield return null;
        yield return null;
        UserStepHistory.Instance?.DropIfUnchanged();
    }
}
