using AR.Models;
using AR.UI;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;
using static AR.ARObjectPlacement;

namespace AR.Core;

/// <summary>The AR scene's screen layer: surface-quality feedback, the scan tip, and the gesture tip once per scene.</summary>
public sealed class ARModuleView : Behaviour
{
    public GameObject? gestureTip;

    private static Canvas? _canvas;
    private SurfaceGradientController? _surfaceGradientController;
    private VideoTipController? _videoTipController;
    private bool _gestureTipWasShowed;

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
