using AR.Models;
using AR.UI;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;
using static AR.ARObjectPlacement;

namespace AR.Core;

/// <summary>
/// The AR scene's screen layer: surface-quality feedback, the scan tip, and the gesture tip once per scene.
/// While a piece is placed in the real room the gradient bar stays up and says, every frame, why "Place" can
/// or cannot be pressed, and it says so too while the room is too dark to track, placing or not; in the
/// planner's virtual room only a refused spot is put in words, without the gradient over the plan.
/// </summary>
public sealed class ARModuleView : Behaviour
{
    public GameObject? gestureTip;

    /// <summary>The whole screen layer, faded out while a photo is taken.</summary>
    public PanelGroup? screen;

    private static Canvas? _canvas;
    private SurfaceGradientController? _surfaceGradientController;
    private VideoTipController? _videoTipController;
    private ARObjectPlacement? _placement;
    private TrackingSession? _session;
    private bool _gestureTipWasShowed;

    // the bar is up because of what this view says; the "Placed" look hides by itself
    private bool _advising;

    /// <summary>Screen pixels per canvas unit of the AR scene's canvas.</summary>
    public static float ScaleFactor => _canvas?.ScaleFactor ?? 1f;

    internal static void ResetStatics() => _canvas = null;

    public void ARPlacementStarted(ARObjectModel obj, bool isAR)
    {
        if (!isAR || _gestureTipWasShowed)
        {
            return;
        }

        _gestureTipWasShowed = true;
        gestureTip?.SetActive(true);
    }

    public void SetSurfaceColor(SurfaceQuality surfaceQuality)
    {
        if (surfaceQuality != SurfaceQuality.Bad)
        {
            HideScanTip();
        }

        if (surfaceQuality is SurfaceQuality.Done or SurfaceQuality.Canceled)
        {
            _advising = false;
        }

        _surfaceGradientController?.SetColor(surfaceQuality);
        TargetFXController.Instance?.SetFx(surfaceQuality);
    }

    public void ActivateScanState() => _videoTipController?.ActivateScanState();

    public void HideScanTip() => _videoTipController?.ActivateTip(false);

    protected override void Awake()
    {
        _surfaceGradientController = GetComponent<SurfaceGradientController>();
        _videoTipController = GetComponent<VideoTipController>();
        _canvas = GetComponentInChildren<Canvas>(includeInactive: true);
    }

    protected override void Start()
    {
        _placement = World.FindObjectOfType<ARObjectPlacement>();
        _session = World.FindObjectOfType<TrackingSession>(includeInactive: true);
    }

    // after every update, so the check of this frame has run and what the bar says is its own
    protected override void LateUpdate()
    {
        if (_surfaceGradientController is not { } bar)
        {
            return;
        }

        var live = IsAR && _session is { IsActiveAndEnabled: true } session ? NotTrackingState(session.NotTrackingReason) : null;
        string? text = null;
        var quality = SurfaceQuality.Bad;
        if (_placement is { IsPlacing: true } placement)
        {
            // the machine's state, which the place button follows; a tracking problem that has passed holds
            // it until the next check, which waits for the aim to meet a plane
            var state = placement.CurrentState;
            if (live is null && state is State.TooDark or State.ExcessiveMotion or State.InsufficientFeatures)
            {
                state = State.Aiming;
            }

            // a piece left at the floor's edge where the aim went off it is refused for its edge, but what the user
            // has to do is look back at the floor, where it follows the aim again
            if (IsAR && state == State.SmallArea && placement.CurrentBlocker == Blocker.SmallFloor && placement.FollowsAim && !placement.AimsAtSurface)
            {
                state = State.Aiming;
            }

            // the plan keeps its floor in sight: there the outline's colour tells a good spot, words only a refused one
            text = IsAR || state == State.SmallArea ? bar.MessageFor(state, placement.CurrentBlocker, placement.CurrentSurfaceQuality) : null;
            quality = state == State.Ok ? placement.CurrentSurfaceQuality : SurfaceQuality.Bad;
        }
        else if (live == State.TooDark)
        {
            text = bar.MessageFor(State.TooDark, Blocker.None, SurfaceQuality.Bad);
        }

        if (text is not null)
        {
            bar.ShowAdvice(quality, text, tint: IsAR);
            _advising = true;
        }
        else if (_advising)
        {
            bar.Activate(false);
            _advising = false;
        }
    }

    protected override void OnEnable()
    {
        SurfaceChecked += SetSurfaceColor;
        ARModuleApi.ARPlacementStarted += ARPlacementStarted;
    }

    protected override void OnDisable()
    {
        SurfaceChecked -= SetSurfaceColor;
        ARModuleApi.ARPlacementStarted -= ARPlacementStarted;
    }
}
