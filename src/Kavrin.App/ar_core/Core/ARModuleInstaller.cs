/*
 * Fills the AR scene's injection container from public fields, which must be set before
 * InstallBindings runs. Signals are declared first; then the existing facade and view are bound as
 * instances, while the raycaster and the plane settings are built from the other fields. The
 * facade receives the view and those settings through its injected fields.
 */
using AR.Signals;
using Kavrin.Engine.AR;
using Kavrin.Engine.Injection;

namespace AR.Core;

/// <summary>The AR scene's composition root: declares the module signals and binds the facade, the view and the per-frame raycaster.</summary>
public sealed class ARModuleInstaller : SceneInstaller
{
    public ARModuleView? arModuleView;
    public ARModuleApi? arModuleApi;
    public PlaneDetector? arPlaneManager;
    public FeaturePointDetector? arPointCloudManager;
    public TrackableRaycaster? _arRaycastManager;
    /// <summary>
    /// False takes the plane template off the detector and turns ShowPlanes and HidePlanes into
    /// no-ops, so colliders stay as they are.
    /// </summary>
    public bool showPlanes = true;
    public bool showPoints;

    public override void InstallBindings()
    {
        DeclarerSignals();
        CoreBindings();
    }

    private void DeclarerSignals()
    {
        // every module signal may be fired with nobody listening
        Container.DeclareSignal<ARModuleObjectCanBeActivatedSignal>();
        Container.DeclareSignal<ARModulePlaneFoundSignal>();
        Container.DeclareSignal<ARModuleObjectPlacedSignal>();
        Container.DeclareSignal<ARModuleObjectPlacementStatusSignal>();
        Container.DeclareSignal<ARModuleRoomScannedSignal>();
        Container.DeclareSignal<ARModuleUserConfirmedPlacementSignal>();
        Container.DeclareSignal<ARModuleDistanceActivationSignal>();
        Container.DeclareSignal<ARModuleRaycastPlaneSignal>();
        Container.DeclareSignal<ARModuleRaycastFeaturesSignal>();
        Container.DeclareSignal<ARModuleFocusSquareTapToPlaceSignal>();
    }

    private void CoreBindings()
    {
        Container.Bind<ARModuleApi>().ToInstance(arModuleApi!);
        Container.Bind<ARModuleView>().ToInstance(arModuleView!);
        Container.Bind<ITickable>().To<ARTrackablesRaycastManager>().WithArguments(_arRaycastManager!).Eager();
        // Both flags are bools, so keep the constructor's order, planes before points; it throws
        // when either detector is null.
        Container.Bind<ARGlobalSettingsManager>().ToSelf().WithArguments(showPlanes, showPoints, arPlaneManager!, arPointCloudManager!).Eager();
    }
}
