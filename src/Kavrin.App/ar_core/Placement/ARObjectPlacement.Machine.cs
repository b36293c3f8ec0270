using System.Numerics;
using AR.Models;
using AR.Signals;
using Kavrin.App.Scenes;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Tweens;

namespace AR;

/// <summary>
/// Guides one object at a time from picked to placed. While a placement runs it steps once per frame:
/// finds the surface under the aim (the detected plane under the screen centre in AR, the floor ahead of
/// the camera in the virtual room), brings the object onto it, checks whether it may stand there, and
/// publishes the result as a state, a surface quality and a status signal. The user's confirmation ends it.
/// </summary>
public sealed partial class ARObjectPlacement
{
    /// <summary>A debugging plane; it stays hidden.</summary>
    [Optional]
    public Transform? debugPlane;

    /// <summary>Minimum horizontal distance between camera and object in AR, metres.</summary>
    public float allowedDistanceToUser = 0.5f;

    // one hit list for every AR step's raycast
    private readonly List<TrackingHit> _raysHits = [];

    [Inject]
    private SignalBus _signalBus = null!;

    private TrackableRaycaster? _mRaycastManager;
    private PlaneDetector? _mArPlaneManager;
    private Camera? _arCamera;

    // the surface the object was last put on; kept from one placement to the next
    private Transform? _targetPlane;
    private Transform? _checkPlane;
    private ARObjectModel? _currentARObject;
    private bool _isPreview;
    private bool _isNewObject;
    private GameObject? _rootedArObject;

    // the AR Root's glide onto the plane the aim entered last
    private Tween? _glide;
    private Vector2 _areaSize;
    private ARObjectModel.ObjectSizeWithSafeArea? _objectSizeWithSafeArea;
    private SurfaceQuality _currentSurfaceQuality;
    private Vector3 _hitPosition;
    private State _currentState = State.Unknown;
    private Blocker _blocker;
    private bool _aimsAtSurface;

    /// <summary>Raised after every check with its quality, and with Done or Canceled when a placement ends.</summary>
    public static event Action<SurfaceQuality>? SurfaceChecked;

    internal static void ResetStatics()
    {
        IsAR = true;
        SurfaceChecked = null;
    }

    /// <summary>Raised when the user confirms: the placed object and the detected plane under it (none in the virtual room).</summary>
    public event Action<ARObjectModel, TrackedPlane?>? PlacedObject;

    /// <summary>Raised with the new state on every change of state.</summary>
    public event Action<State>? OnStateSwitch;

    /// <summary>The middle of the display in screen pixels, each half rounded down.</summary>
    public static Vector2 ScreenCenter =>
        Kavrin.Engine.World.Current is { } world ? new Vector2(world.Screen.Width / 2, world.Screen.Height / 2) : Vector2.Zero;

    public State CurrentState
    {
        get => _currentState;
        private set
        {
            if (_currentState == value)
            {
                return;
            }

            Log.Info($"Switching AR tracking state: {_currentState} -> {value}");
            _currentState = value;
            OnStateSwitch?.Invoke(value);
        }
    }

    /// <summary>The object of the placement that runs or ran last.</summary>
    public ARObjectModel? CurrentARObject => _currentARObject;

    /// <summary>The quality of the last check.</summary>
    public SurfaceQuality CurrentSurfaceQuality => _currentSurfaceQuality;

    /// <summary>Why the last check of the running placement refused the spot; <see cref="Blocker.None"/> before the first check and when it let the piece stand.</summary>
    public Blocker CurrentBlocker => _blocker;

    /// <summary>Whether the last step in the real room found a horizontal plane facing up under the aim; the last check stands while it does not.</summary>
    public bool AimsAtSurface => _aimsAtSurface;

    /// <summary>Whether a piece is being placed or moved now (it has its AR Root), past the loading of its model.</summary>
    public bool IsPlacing => _rootedArObject != null;

    /// <summary>The carrier of the object while it is placed; none between placements.</summary>
    internal GameObject? RootedObject => _rootedArObject;

    /// <summary>A model starts loading: only the aim marker follows the surface until <see cref="Proceed"/>.</summary>
    public void SetPrepareMode(Camera arCam, PlaneDetector? arpm, TrackableRaycaster? arrm)
    {
        CurrentState = State.Prepare;
        UseSurfaces(arCam, arpm, arrm);
    }

    /// <summary>
    /// The camera whose aim the steps follow and the detection they raycast. Every placement needs them, also
    /// one that never went through <see cref="SetPrepareMode"/> (a piece brought back from a kept room and moved).
    /// </summary>
    public void UseSurfaces(Camera arCam, PlaneDetector? arpm, TrackableRaycaster? arrm)
    {
        _mRaycastManager = arrm;
        _mArPlaneManager = arpm;
        _arCamera = arCam;
    }

    /// <summary>
    /// Starts placing <paramref name="targetArObject"/>: a new object from the catalogue appears transparent at
    /// the first surface hit; one placed before is lifted where it stands, keeping only its yaw.
    /// </summary>
    public void Proceed(ARObjectModel targetArObject)
    {
        ArgumentNullException.ThrowIfNull(targetArObject);
        _currentARObject = targetArObject;
        CurrentState = State.Unknown;
        Log.Info("New AR object");

        _rootedArObject = new GameObject(World, "AR Root");
        var root = _rootedArObject.Transform;

        var registered = ARObjectsManager.ARModelTrackablesActive;
        if (registered is not null && registered.Contains(targetArObject))
        {
            var instance = targetArObject.InstanceTransform
                ?? throw new InvalidOperationException($"The placed object {targetArObject.Name} has no model");
            var yaw = instance.EulerAnglesWorld.Y;

            // the root starts under the object, so a glide of the root to a new plane's hit lands the object on it
            root.Position = instance.Position;
            instance.SetParent(root, worldPositionStays: true);
            instance.Rotation = EulerAngles.ToQuaternion(0f, yaw, 0f);
            _isPreview = false;
            _isNewObject = false;
            if (targetArObject.SelectInteractable is { } select)
            {
                select.InAir = true;
            }

            ARObjectsManager.RemoveARObject(targetArObject);
        }
        else
        {
            targetArObject.InitialSetup(root, false);
            targetArObject.Appearance?.SetObjectMaterialAlphaWithColor(new Color(1f, 1f, 1f, 0f));
            _isPreview = true;
            _isNewObject = true;
        }

        _objectSizeWithSafeArea = targetArObject.SizeWithSafeArea;
        _blocker = Blocker.None;
        _aimsAtSurface = false;
        CurrentState = State.Aiming;

        _signalBus.TryUnsubscribe<ARModuleUserConfirmedPlacementSignal>(OnUserDecisionOfPlacingObject);
        _signalBus.Subscribe<ARModuleUserConfirmedPlacementSignal>(OnUserDecisionOfPlacingObject);
    }

    /// <summary>Drops the placement that runs, with the AR Root and whatever it carries.</summary>
    public void CancelPlacement()
    {
        CurrentState = State.Unknown;
        _signalBus.TryUnsubscribe<ARModuleUserConfirmedPlacementSignal>(OnUserDecisionOfPlacingObject);
        DestroyRoot();
    }

    /// <summary>The place button's answer: a confirmation puts the object down, a refusal throws it away.</summary>
    public void OnUserDecisionOfPlacingObject(ARModuleUserConfirmedPlacementSignal args)
    {
        ArgumentNullException.ThrowIfNull(args);
        _signalBus.TryUnsubscribe<ARModuleUserConfirmedPlacementSignal>(OnUserDecisionOfPlacingObject);
        var target = _currentARObject;
        if (target?.SelectInteractable is { } select)
        {
            select.InAir = false;
        }

        if (args.IsConfirmed)
        {
            if (target?.InstanceTransform is { } instance && instance != null)
            {
                instance.SetParent(null, worldPositionStays: true);
            }

            if (target is not null)
            {
                PlacedObject?.Invoke(target, _targetPlane != null ? _targetPlane.GetComponent<TrackedPlane>() : null);
            }

            CurrentState = State.Completed;
            SurfaceChecked?.Invoke(SurfaceQuality.Done);
            Submodules.ARAnalytics.ARPlacementSuccess(_currentSurfaceQuality);
        }
        else
        {
            if (target is not null)
            {
                Destroy(target.InstantiatedObject);
            }

            SurfaceChecked?.Invoke(SurfaceQuality.Canceled);
            Submodules.ARAnalytics.ARPlacementCanceled(_currentSurfaceQuality);
        }

        DestroyRoot();
        CurrentState = State.Unknown;
    }

    protected override void Awake() => HideDebugPlane();

    protected override void Update()
    {
        if (_currentState is State.Unknown or State.Completed)
        {
            return;
        }

        if (NotTrackingState(TrackingSession.CurrentReason(World)) is { } notTracking)
        {
            CurrentState = notTracking;
            Log.Warning("Not tracking reason: " + notTracking);

            // nothing is checked, but a piece in the air may not be put down where the phone cannot see
            if (_rootedArObject != null)
            {
                FireStatus();
            }

            return;
        }

        if (IsAR)
        {
            ARStep();
        }
        else
        {
            VirtualStep();
        }
    }

    /// <summary>The state a not-tracking reason stands for; none for the reasons that count as tracking.</summary>
    internal static State? NotTrackingState(NotTrackingReason reason) => reason switch
    {
        NotTrackingReason.InsufficientLight => State.TooDark,
        NotTrackingReason.InsufficientFeatures => State.InsufficientFeatures,
        NotTrackingReason.ExcessiveMotion => State.ExcessiveMotion,
        _ => null,
    };

    private void HideDebugPlane()
    {
        if (debugPlane != null)
        {
            debugPlane.GameObject.SetActive(false);
        }
    }

    private void DestroyRoot()
    {
        Destroy(_rootedArObject);
        _rootedArObject = null;
        _glide = null;
    }
}
