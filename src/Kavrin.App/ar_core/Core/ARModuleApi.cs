using System.Numerics;
using Analytics;
using AR.Models;
using AR.Signals;
using AR.Submodules;
using AR.UI;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Haptics;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Signals;
using Services;

namespace AR.Core;

/// <summary>
/// The AR scene's facade: which camera is the player's, the first plane scan, preparing and starting a
/// placement, completing it (registry, shadow plane, signal, haptic) and deleting the current object.
/// </summary>
public sealed class ARModuleApi : Behaviour
{
    public TrackingSession? arSession;
    public Camera? arCamera;
    public Transform? shadowPlane;
    public FeaturePointDetector? arPointCloudManager;
    public TrackableRaycaster? arRaycastManager;
    public PlaneDetector? arPlaneManager;
    public OcclusionProvider? arOcclusionManager;

    [Inject]
    private ARModuleView _arModuleView = null!;

    [Inject]
    private SignalBus _signalBus = null!;

    [Inject]
    private ARGlobalSettingsManager _arGlobalSettingsManager = null!;

    [Inject]
    private VibrationService _vibrationService = null!;

    [Inject]
    private AnalyticsService _analyticsService = null!;

    private ARObjectPlacement? _arObjectPlacement;
    private OffscreenManager? _offscreenManager;
    private Camera? _arCameraRef;
    private Promise? _scanCompletePromise;
    private ARObjectModel? _currentARObject;

    /// <summary>Raised each time a placement starts, with the object and whether the AR camera is in use.</summary>
    public static event Action<ARObjectModel, bool>? ARPlacementStarted;

    internal static void ResetStatics() => ARPlacementStarted = null;

    public Transform UserTransform => arCamera!.Transform;

    public Vector3 UserPosition => UserTransform.Position;

    public ARObjectModel? CurrentARObject => _currentARObject;

    /// <summary>True when the platform runs a meshing subsystem (never on the desktop).</summary>
    public bool IsMeshSubsystemSupported() => OcclusionProvider.MeshingSupported(World);

    public void OverridePlayerCam(Camera? cam)
    {
        if (cam != null)
        {
            _arCameraRef?.GameObject.SetActive(false);
            arCamera = cam;
            SetSession(false);
            ARObjectPlacement.IsAR = false;
        }
        else
        {
            arCamera = _arCameraRef;
            arCamera?.GameObject.SetActive(true);
            SetSession(true);
            ARObjectPlacement.IsAR = true;
        }
    }

    public IPromise InitialPlaneScan()
    {
        _scanCompletePromise = new Promise();
        if (arPlaneManager != null)
        {
            arPlaneManager.PlanesChanged -= OnPlanesChanged;
            arPlaneManager.PlanesChanged += OnPlanesChanged;
        }

        _arModuleView.ActivateScanState();
        if (arPlaneManager != null)
        {
            arPlaneManager.Enabled = true;
        }

        return _scanCompletePromise;
    }

    public void ConfirmReady()
    {
        _arModuleView.HideScanTip();
        if (arPlaneManager != null)
        {
            arPlaneManager.Enabled = false;
        }

        if (_scanCompletePromise is { CurState: PromiseState.Pending } promise)
        {
            promise.Resolve();
        }
    }

    public void ActivateModelPrepare()
    {
        if (arPlaneManager != null)
        {
            arPlaneManager.Enabled = true;
        }

        _arGlobalSettingsManager.ShowPlanes();
        _arObjectPlacement?.SetPrepareMode(arCamera!, arPlaneManager, arRaycastManager);
    }

    public void SetupARObject(ARObjectModel targetObject)
    {
        _currentARObject = targetObject;
        var placement = _arObjectPlacement!;
        placement.PlacedObject -= ArObjectPlacementOnPlacedObject;
        placement.PlacedObject += ArObjectPlacementOnPlacedObject;

        // a piece moved before any pick in this session was never prepared: without the camera it would aim nowhere
        if (arCamera != null)
        {
            placement.UseSurfaces(arCamera, arPlaneManager, arRaycastManager);
        }

        try
        {
            placement.Proceed(targetObject);
        }
        catch (Exception e)
        {
            Log.Error($"The placement of {targetObject.Name} could not start: {e.Message}");
        }

        ARPlacementStarted?.Invoke(targetObject, ARObjectPlacement.IsAR);
        ARAnalytics.StartARPlacement();
    }

    public void ArObjectPlacementOnPlacedObject(ARObjectModel arObject, TrackedPlane? plane)
    {
        EndDetection();
        if (_arObjectPlacement != null)
        {
            _arObjectPlacement.PlacedObject -= ArObjectPlacementOnPlacedObject;
        }

        arObject.SelectInteractable?.Deselect();
        ARObjectsManager.AddARObject(arObject);
        if (arObject.Type == ARObjectModel.ARObjectType.Furniture && ARObjectPlacement.IsAR && shadowPlane != null)
        {
            shadowPlane.Position = arObject.InstanceTransform!.Position - Vector3.UnitY * 0.001f;
            shadowPlane.GameObject.SetActive(true);
        }

        _signalBus.Fire(new ARModuleObjectPlacedSignal { PlacedARObject = arObject, TrackablePlane = plane });
        _vibrationService.Haptic(HapticPreset.Success);
    }

    public void CancelPlacementAndDelete()
    {
        var current = _currentARObject;
        if (current == null)
        {
            return;
        }

        ARObjectsManager.RemoveARObject(current);
        if (current.SelectInteractable != null)
        {
            current.SelectInteractable.IsSelected = false;
        }

        if (current.InstantiatedObject != null)
        {
            Destroy(current.InstantiatedObject);
        }

        _arObjectPlacement?.CancelPlacement();
        _currentARObject = null;
        if (_arObjectPlacement != null)
        {
            _arObjectPlacement.PlacedObject -= ArObjectPlacementOnPlacedObject;
        }
    }

    /// <summary>
    /// Hides the current object behind the aim marker until <paramref name="promise"/> settles (a recolour
    /// loading); a failed load shows the object again as it was.
    /// </summary>
    public void ActivateLoader(IPromise promise)
    {
        var model = _currentARObject?.InstantiatedObject;
        model?.SetActive(false);
        if (_currentARObject?.InstanceTransform is { } t)
        {
            TargetFXController.Instance?.SetPosition(t.Position);
        }

        void Restore()
        {
            TargetFXController.Instance?.HideLoading();
            if (model != null)
            {
                model.SetActive(true);
            }
        }

        promise.Then(Restore, _ => Restore());
    }

    /// <summary>
    /// Ends a placement that was prepared for a piece still loading: the aim marker goes and the planes
    /// hide again, and the object placed before stays where it is.
    /// </summary>
    public void CancelPreparation()
    {
        if (_arObjectPlacement is { } placement && placement.CurrentState == ARObjectPlacement.State.Prepare)
        {
            placement.CancelPlacement();
        }

        TargetFXController.Instance?.HideLoading();
        EndDetection();
    }

    /// <summary>
    /// Stops moving a piece placed before and puts it back where it stood, registered and deselected, as it
    /// was before it was tapped; with <paramref name="register"/> false it stays out of the registry (set aside).
    /// </summary>
    public void CancelMove(ARObjectModel model, Vector3 position, Quaternion rotation, bool register = true)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.InstanceTransform is { } instance && instance != null)
        {
            // out of the AR Root first: cancelling destroys the root with what it carries
            instance.SetParent(null, worldPositionStays: true);
            instance.SetPositionAndRotation(position, rotation);
        }

        _arObjectPlacement?.CancelPlacement();
        if (_arObjectPlacement != null)
        {
            _arObjectPlacement.PlacedObject -= ArObjectPlacementOnPlacedObject;
        }

        if (model.SelectInteractable is { } select)
        {
            select.InAir = false;
            select.Deselect();
        }

        // the lift queued its removal; an addition after it in the same batch keeps the piece registered
        if (register)
        {
            ARObjectsManager.AddARObject(model);
        }

        if (register && model.Type == ARObjectModel.ARObjectType.Furniture && ARObjectPlacement.IsAR && shadowPlane != null && model.InstanceTransform is { } placed)
        {
            shadowPlane.Position = placed.Position - Vector3.UnitY * 0.001f;
        }

        TargetFXController.Instance?.HideLoading();
        EndDetection();
    }

    public void SetPlanes(bool state)
    {
        if (state)
        {
            _arGlobalSettingsManager.ShowPlanes();
        }
        else
        {
            _arGlobalSettingsManager.HidePlanes();
        }
    }

    public void TrackARObject(Transform target, bool enable) => _offscreenManager?.TrackObject(target, enable);

    protected override void Awake()
    {
        _arCameraRef = arCamera;
        if (arOcclusionManager != null)
        {
            arOcclusionManager.Enabled = IsMeshSubsystemSupported();
        }

        _arObjectPlacement = GetComponent<ARObjectPlacement>();
        _offscreenManager = GetComponent<OffscreenManager>();
        _analyticsService.TrackEvent(AnalyticEvent.ar_module_launch);
    }

    protected override void OnEnable()
    {
        // nothing is detected until a module asks for it
        if (arPlaneManager != null)
        {
            arPlaneManager.Enabled = false;
        }

        if (arPointCloudManager != null)
        {
            arPointCloudManager.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (arPlaneManager != null)
        {
            arPlaneManager.PlanesChanged -= OnPlanesChanged;
        }
    }

    private void OnPlanesChanged(PlanesChangedEventArgs args)
    {
        if (args.Added.Count == 0 && args.Updated.Count == 0)
        {
            return;
        }

        if (arPlaneManager != null)
        {
            arPlaneManager.PlanesChanged -= OnPlanesChanged;
        }

        ConfirmReady();
    }

    // a placement is over: nothing more is detected and the planes hide
    private void EndDetection()
    {
        if (arPlaneManager != null)
        {
            arPlaneManager.Enabled = false;
        }

        _arGlobalSettingsManager.HidePlanes();
    }

    private void SetSession(bool enabled)
    {
        if (arSession != null)
        {
            arSession.Enabled = enabled;
        }
    }
}
