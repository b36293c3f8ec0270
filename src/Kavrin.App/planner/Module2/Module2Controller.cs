using System.Collections;
using AR;
using Base;
using Kavrin.App.Scenes;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Scenes;

namespace Module2;

/// <summary>
/// The room planner's controller: hands the AR module the room's own camera with the session off, so
/// pieces are placed on the virtual floor, and answers the view's delete, cancel, screenshot, new room and back requests.
/// </summary>
public sealed class Module2Controller : BaseModuleAPI
{
    public Module2View? module2View;
    public Camera? mainCamera;

    /// <summary>Keeps the room on disk; written before the pieces go when the module is left.</summary>
    public RoomKeeper? roomKeeper;

    /// <summary>Deletes the piece being placed; one placed before is kept aside by the history, so undo brings it back.</summary>
    public void DeleteObjectButtonClick()
    {
        if (UserStepHistory.Instance is { } history && SetAsideMovedPiece(out var moved))
        {
            history.Park(moved);
            return;
        }

        DeletePlacingObject();
    }

    public void ScreenshotButtonClick() => screenshotCaptureService?.TakeScreenshot();

    public void BackToMenu()
    {
        roomKeeper?.Leave();
        ARObjectsManager.ARModelTrackables.Clear();
        if (module2View != null)
        {
            module2View.BackToMenu -= BackToMenu;
        }

        World.Scenes.LoadScene(SceneNames.Entry, LoadSceneMode.Single);
    }

    protected override void Awake()
    {
        base.Awake();
        ARModuleApi.OverridePlayerCam(mainCamera);
    }

    protected override void Start() => StartRoutine(TakeOver());

    protected override void OnEnable()
    {
        if (module2View is not { } view)
        {
            return;
        }

        view.DeleteObjectButtonClick += DeleteObjectButtonClick;
        view.CancelNewARObjectPlacement += CancelNewPlacement;
        view.ScreenshotButtonClick += ScreenshotButtonClick;
        view.NewRoomConfirmed += StartNewRoom;
        view.BackToMenu -= BackToMenu;
        view.BackToMenu += BackToMenu;
    }

    protected override void OnDisable()
    {
        if (module2View is not { } view)
        {
            return;
        }

        view.DeleteObjectButtonClick -= DeleteObjectButtonClick;
        view.CancelNewARObjectPlacement -= CancelNewPlacement;
        view.ScreenshotButtonClick -= ScreenshotButtonClick;
        view.NewRoomConfirmed -= StartNewRoom;
    }

    protected override void OnConfigsReady() => module2View?.SetupCardsForCurrentCategory();

    private void StartNewRoom() => roomKeeper?.StartNewRoom();

    // a cancel drops only what the running placement started; the piece placed before stays
    private void CancelNewPlacement() => CancelPlacement();

    private IEnumerator TakeOver()
    {
        yield return WaitForEndOfFrame.Instance;
        if (World.Scenes.IsLoaded(SceneNames.CameraPermission))
        {
            World.Scenes.UnloadScene(SceneNames.CameraPermission);
        }

        if (World.Scenes.GetScene(SceneNames.Module2) is { } scene)
        {
            World.Scenes.SetActiveScene(scene);
        }
    }
}
