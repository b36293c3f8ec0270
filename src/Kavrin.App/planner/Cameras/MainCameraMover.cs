using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Moves the planner's main camera between the plan, 3D and first-person poses, and switches what belongs
/// to each view: the walls' look and touch, the plan zoom, the plan controls, the orbit control and the
/// joystick. Each move is three tweens of <see cref="animationDuration"/> (position, rotation, field of
/// view); the view's last steps run when the field-of-view tween completes. A new move stops the one
/// still running, so only the last view asked for ever completes.
/// </summary>
public sealed class MainCameraMover : Behaviour
{
    /// <summary>The plan zoom's bounds, metres of half the view's height.</summary>
    public const float MinOrthographicSize = 1f;

    public const float MaxOrthographicSize = 30f;

    private const float WallShadowDuration = 0.5f;
    private const float WallShadowStrength3D = 0.3f;
    private const float FirstPersonDepth = -100f;

    public float animationDuration = 1f;
    public Camera? mainCamera;
    public Camera? additionalCamera;
    public CameraMovement? cameraMovement;
    public Transform? point2D;
    public Transform? point3D;
    public Transform? fpController;
    public int perspectiveStartFieldOfView = 105;
    public int perspectiveEndFieldOfView = 60;
    public PanelGroup? joystickCanvas;
    public PanelGroup? view2DCanvas;

    /// <summary>The walls' and floor's labels: read from the plan and the 3D view, in the way when walking through the room.</summary>
    public PanelGroup? labelsCanvas;

    /// <summary>Frames the room when the plan is reached, and zooms it about the fingers.</summary>
    public PlanCamera? planCamera;

    /// <summary>The directional light the planner is lit by; its shadows are switched off on creation.</summary>
    public Light? directionalLight;

    private readonly List<WallManager> _wallsList = [];
    private bool _isPinchedSubscribed = true;
    private PinchRecognizer? _pinchRecognizer;
    private Light? _light;
    private Tween? _positionTween;
    private Tween? _rotationTween;
    private Tween? _fieldOfViewTween;

    public static MainCameraMover? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>A move between views is under way.</summary>
    public bool IsMoving => _fieldOfViewTween is { IsActive: true };

    /// <summary>The view asked for last; a move towards it may still run.</summary>
    public CameraMode CurrentMode { get; private set; } = CameraMode.Plan;

    /// <summary>Whether the plan zoom handler is meant to be connected.</summary>
    public bool IsPinchSubscribed => _isPinchedSubscribed;

    /// <summary>The walls collected at the end of the first frame.</summary>
    public IReadOnlyList<WallManager> Walls => _wallsList;

    public void GoTo2D()
    {
        StopMove();
        CurrentMode = CameraMode.Plan;
        SetGroup(labelsCanvas, true);
        SetFirstPerson(false);
        SetOrbit(false);
        SetGroup(joystickCanvas, false);
        SetDepth(additionalCamera, -1f);
        SetDepth(mainCamera, 1f);
        Move(point2D, perspectiveStartFieldOfView, Arrived2D);
        TweenWallShadows(0f);
        SubscribePinch(true);
    }

    public void GoTo3D()
    {
        StopMove();
        CurrentMode = CameraMode.ThreeD;
        LeavePlan();
        SetGroup(labelsCanvas, true);
        SetFirstPerson(false);
        SubscribePinch(false);
        SetGroup(view2DCanvas, false);
        SetWalls(material: 2, touchable: false);
        SetGroup(joystickCanvas, false);
        StartPerspective();
        Move(point3D, perspectiveEndFieldOfView, Arrived3D);
        TweenWallShadows(WallShadowStrength3D);
    }

    public void GoToFP()
    {
        StopMove();
        CurrentMode = CameraMode.FirstPerson;
        LeavePlan();
        SetGroup(labelsCanvas, false);
        SetFirstPerson(false);
        SubscribePinch(false);
        SetDepth(additionalCamera, -1f);
        SetOrbit(false);
        SetGroup(view2DCanvas, false);
        SetWalls(material: 3, touchable: false);
        StartPerspective();
        PlaceWalkStart();
        Move(fpController, perspectiveEndFieldOfView, ArrivedFP);
        TweenWallShadows(WallShadowStrength3D);
    }

    /// <summary>Connects (true) or disconnects (false) the plan zoom; asking for what is already so does nothing.</summary>
    public void SubscribePinch(bool state)
    {
        if (_isPinchedSubscribed == state)
        {
            return;
        }

        _isPinchedSubscribed = state;

        // before the recognizer exists the wish is only kept; the end of the first frame honours it
        if (_pinchRecognizer is null)
        {
            return;
        }

        if (state)
        {
            _pinchRecognizer.GestureRecognizedEvent += Zoom;
        }
        else
        {
            _pinchRecognizer.GestureRecognizedEvent -= Zoom;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        _light = directionalLight;
        if (_light != null)
        {
            _light.ShadowStrength = 0f;
        }
    }

    protected override void Start() => StartRoutine(AfterFirstFrame());

    protected override void OnDestroy()
    {
        StopMove();
        if (_pinchRecognizer is not null)
        {
            _pinchRecognizer.GestureRecognizedEvent -= Zoom;
            World.Gestures.Remove(_pinchRecognizer);
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Takes the room's walls as they are now, after a corner was added or removed.</summary>
    internal void RefreshWalls(IEnumerable<WallManager> walls)
    {
        _wallsList.Clear();
        _wallsList.AddRange(walls);
    }

    private IEnumerator AfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        _wallsList.Clear();
        _wallsList.AddRange(World.FindObjectsOfType<WallManager>(includeInactive: true));
        _pinchRecognizer = new PinchRecognizer();
        World.Gestures.Add(_pinchRecognizer);
        if (_isPinchedSubscribed)
        {
            _pinchRecognizer.GestureRecognizedEvent += Zoom;
        }
    }

    // the recognizer's scale change since its previous report: 0 for no change, 0.1 for fingers 10 % further apart
    private void Zoom(GestureRecognizer recognizer)
    {
        if (mainCamera == null || _pinchRecognizer is null)
        {
            return;
        }

        // the plan follows the fingers: spreading them brings the room closer, pinching takes it away
        var scale = _pinchRecognizer.DeltaScale;
        if (!float.IsFinite(scale) || scale <= 0f)
        {
            return;
        }

        if (planCamera != null)
        {
            planCamera.ZoomAbout(_pinchRecognizer.Centre, scale);
            return;
        }

        mainCamera.OrthographicSize = Math.Clamp(mainCamera.OrthographicSize / scale, MinOrthographicSize, MaxOrthographicSize);
    }

    // the room is edited in the plan only: a wall left selected would keep its corners live under the orbit's drags
    private static void LeavePlan() => WallManager.Deselect();

    // the walk starts in the room as it is now, whatever its corners did since it was built or walked last
    private void PlaceWalkStart()
    {
        if (fpController == null)
        {
            return;
        }

        var eye = fpController.GetComponent<FirstPersonController>() is { } walker ? walker.eyeHeight : fpController.Position.Y;
        if (WalkStart.TryFind(_wallsList, eye, out var position, out var rotation))
        {
            fpController.SetPositionAndRotation(position, rotation);
        }
    }

    private void Arrived2D()
    {
        if (mainCamera != null)
        {
            mainCamera.Orthographic = true;
        }

        SetGroup(view2DCanvas, true);
        SetWalls(material: 1, touchable: true);
        planCamera?.Frame();
    }

    private void Arrived3D()
    {
        if (cameraMovement != null)
        {
            cameraMovement.SetupDefaultPosition();
            cameraMovement.IsActive = true;
        }

        SetDepth(additionalCamera, 2f);
    }

    private void ArrivedFP()
    {
        SetDepth(mainCamera, FirstPersonDepth);
        SetGroup(joystickCanvas, true);
        SetFirstPerson(true);
    }

    private void StartPerspective()
    {
        if (mainCamera == null)
        {
            return;
        }

        mainCamera.Depth = 1f;
        mainCamera.Orthographic = false;
        mainCamera.FieldOfView = perspectiveStartFieldOfView;
    }

    private void Move(Transform? anchor, float fieldOfView, Action arrived)
    {
        if (mainCamera == null || anchor == null)
        {
            return;
        }

        var camera = mainCamera;
        var t = camera.Transform;
        _positionTween = t.TweenPosition(anchor.Position, animationDuration).SetEase(Ease.OutQuad);
        _rotationTween = t.TweenRotation(anchor.Rotation, animationDuration).SetEase(Ease.OutQuad);
        _fieldOfViewTween = TweenExtensions.Linked(camera, World.Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, fieldOfView, animationDuration))
            .SetEase(Ease.Linear)
            .OnComplete(arrived);
    }

    // a move still under way is dropped where it is: its last steps must never run after the new view's
    private void StopMove()
    {
        _positionTween?.Kill();
        _rotationTween?.Kill();
        _fieldOfViewTween?.Kill();
        _positionTween = _rotationTween = _fieldOfViewTween = null;
    }

    private void TweenWallShadows(float strength)
    {
        foreach (var wall in _wallsList)
        {
            if (wall == null || wall.pointLight is not { } light || light == null)
            {
                continue;
            }

            TweenShadow(light, strength);
        }

        // only the sun's shadows are drawn by the renderer, so it carries the walls' shadows into the 3D views
        if (directionalLight is { } sun && sun != null)
        {
            TweenShadow(sun, strength);
        }
    }

    private void TweenShadow(Light light, float strength)
    {
        light.KillTweens();
        TweenExtensions.Linked(light, World.Tweens.To(() => light.ShadowStrength, v => light.ShadowStrength = v, strength, WallShadowDuration));
    }

    private void SetWalls(int material, bool touchable)
    {
        foreach (var wall in _wallsList)
        {
            if (wall == null)
            {
                continue;
            }

            wall.ChangeMaterial(material);
            wall.SetTouchInteractable(touchable);
        }
    }

    private void SetOrbit(bool active)
    {
        if (cameraMovement != null)
        {
            cameraMovement.IsActive = active;
        }
    }

    private void SetFirstPerson(bool active)
    {
        if (fpController != null && fpController.GetComponent<FirstPersonController>() is { } walker)
        {
            walker.Enabled = active;
        }
    }

    private static void SetDepth(Camera? camera, float depth)
    {
        if (camera != null)
        {
            camera.Depth = depth;
        }
    }

    private static void SetGroup(PanelGroup? group, bool state)
    {
        if (group != null)
        {
            Tools.Extensions.SetActive(group, state);
        }
    }
}
