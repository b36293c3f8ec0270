/*
 * Joins the view's events to the placement, screenshot and scene calls that answer them. OnEnable
 * attaches the handlers and OnDisable takes them off, except BackToMenu, which its own handler
 * detaches when it runs. Start runs ScanFirstPlane, and the end of the scan shows the button group
 * that Module1View hides in its Awake.
 */
using System.Collections;
using AR;
using Base;
using Kavrin.App.Scenes;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Scenes;

namespace Module1;

/// <summary>
/// The try-on's controller: takes the AR camera with its session, runs the first plane scan, and answers
/// the view's delete, cancel, screenshot and back-to-menu requests.
/// </summary>
public sealed class Module1Controller : BaseModuleAPI
{
    public Module1View? module1View;

    public void DeleteObjectButtonClick() => DeletePlacingObject();

    public void ScreenshotButtonClick() => screenshotCaptureService?.TakeScreenshot();

    public void BackToMenu()
    {
        // The collection is reached through the type, not through an object of the scene, so it is
        // emptied here and not left to the scene change.
        ARObjectsManager.ARModelTrackables.Clear();
        if (module1View != null)
        {
            module1View.BackToMenu -= BackToMenu;
        }

        World.Scenes.LoadScene(SceneNames.Entry, LoadSceneMode.Single);
    }

    protected override void Awake()
    {
        base.Awake();
        ARModuleApi.OverridePlayerCam(null);
    }

    protected override void Start() => StartRoutine(ScanFirstPlane());

    protected override void OnEnable()
    {
        if (module1View is not { } view)
        {
            return;
        }

        view.DeleteObjectButtonClick += DeleteObjectButtonClick;
        view.ScreenshotButtonClick += ScreenshotButtonClick;
        view.CancelNewARObjectPlacement += CancelNewPlacement;
        // OnDisable keeps this subscription, so after a disable and enable the handler may still
        // be attached; taking it off first leaves exactly one, and removing an absent handler does
        // nothing.
        view.BackToMenu -= BackToMenu;
        view.BackToMenu += BackToMenu;
    }

    protected override void OnDisable()
    {
        if (module1View is not { } view)
        {
            return;
        }

        view.DeleteObjectButtonClick -= DeleteObjectButtonClick;
        view.ScreenshotButtonClick -= ScreenshotButtonClick;
        view.CancelNewARObjectPlacement -= CancelNewPlacement;
    }

    protected override void OnConfigsReady() => module1View?.SetupCardsForCurrentCategory();

    // a cancel drops only what the running placement started; the piece placed before stays
    private void CancelNewPlacement() => CancelPlacement();

    private IEnumerator ScanFirstPlane()
    {
        yield return WaitForEndOfFrame.Instance;
        if (World.Scenes.IsLoaded(SceneNames.CameraPermission))
        {
            World.Scenes.UnloadScene(SceneNames.CameraPermission);
        }

        // The field is read again when the scan completes, so a view that is null by then is
        // skipped.
        ARModuleApi.InitialPlaneScan().Then(() => module1View?.SetAddButtonVisible(true));
    }
}
