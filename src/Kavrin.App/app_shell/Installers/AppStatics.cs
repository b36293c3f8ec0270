using AR;
using AR.Core;
using AR.Submodules;
using AR.UI;
using Base;
using Entry;
using Interactables;
using Kavrin.Engine;
using Module2;
using Tools;
using UIAnimations;
using WebFunctions;

namespace Installers;

/// <summary>
/// The one place that puts the app's process-wide state back as a fresh process has it: the singletons'
/// <c>Instance</c>, the static events, the object registry, the catalogue list, the asset holds, the AR mode
/// and the scratch lists, and the engine's own (<see cref="EngineStatics"/>). A process runs the app once, so
/// only hosts that start several runs in one process call it (the tests, before each world), with no world
/// of the app running. A new static that a run changes belongs here; the app's tests fail until it is.
/// </summary>
public static class AppStatics
{
    public static void Reset()
    {
        AppLoader.ResetStatics();
        PageProgressPresenter.ResetStatics();
        PromiseExtensions.ResetStatics();

        ARObjectPlacement.ResetStatics();
        ARModuleApi.ResetStatics();
        ARModuleView.ResetStatics();
        ARObjectsManager.ResetStatics();
        PlaneRaycastManager.ResetStatics();
        ARTrackablesRaycastManager.ResetStatics();
        TargetFXController.ResetStatics();
        SurfaceGradientController.ResetStatics();
        ARAnalytics.ResetStatics();

        AROptKAlgo.ResetStatics();
        SurfaceEdgeRecognizer.ResetStatics();

        BaseModuleAPI.ForgetCatalogue();
        AddressablesLoader.ResetStatics();
        Downloader.ResetStatics();

        SelectInteractable.ResetStatics();

        UserStepHistory.ResetStatics();
        MainCameraMover.ResetStatics();
        GestureTipAnimation.ResetStatics();
        WallManager.ResetStatics();

        EngineStatics.Reset();
    }
}
