using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;
using Services;

namespace UIAnimations;

/// <summary>
/// The hint that shows how to move and turn a placed object: once enabled it waits, fades in, slides
/// left and right, tilts one way and the other, and fades away. A real gesture dismisses it early.
/// </summary>
public sealed class GestureTipAnimation : Behaviour
{
    private const float SlideDistance = 80f;
    private const float TiltDegrees = 30f;

    public RectTransform? rect;

    [Inject]
    private ICoroutineService _coroutineService = null!;

    private PanelGroup? _canvasGroup;
    private bool _isHiding;

    // the wait of the current showing; a wait left over from an earlier one must not start the sequence
    private object? _wait;

    public static GestureTipAnimation? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    public void HideTip()
    {
        if (_isHiding)
        {
            return;
        }

        _isHiding = true;
        _wait = null;
        // the sequence stops where it is, so the fade-out starts from what is on screen
        if (rect != null)
        {
            rect.Transform.KillTweens();
        }

        if (_canvasGroup == null)
        {
            Finish();
            return;
        }

        _canvasGroup.KillTweens();
        _canvasGroup.TweenOpacity(0f, 0.25f).OnComplete(Finish);
    }

    protected override void Awake()
    {
        Instance = this;
        _canvasGroup = GetComponent<PanelGroup>();
    }

    protected override void OnEnable()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 0f;
        }

        var wait = _coroutineService.WaitForTime(1.5f);
        _wait = wait;
        wait.Then(() =>
        {
            if (ReferenceEquals(_wait, wait))
            {
                Play();
            }
        });
    }

    protected override void OnDisable()
    {
        // once switched off, nothing left from this showing may run on into the next
        _wait = null;
        _isHiding = false;
        if (rect != null)
        {
            rect.Transform.KillTweens();
        }

        _canvasGroup?.KillTweens();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void Play()
    {
        if (rect == null || IsDestroyed)
        {
            return;
        }

        _canvasGroup?.TweenOpacity(1f, 0.25f);
        Slide(-SlideDistance, 0.5f).OnComplete(() =>
            Slide(SlideDistance, 1f).OnComplete(() =>
                Slide(0f, 0.5f).OnComplete(() =>
                    Tilt(TiltDegrees, 0.5f).OnComplete(() =>
                        Tilt(-TiltDegrees, 1f).OnComplete(() =>
                            Tilt(0f, 0.5f).OnComplete(HideTip))))));
    }

    private Tween Slide(float x, float duration)
    {
        var t = rect!.Transform;
        var p = t.LocalPosition;
        return t.TweenLocalPosition(new Vector3(x, p.Y, p.Z), duration);
    }

    private Tween Tilt(float degrees, float duration) =>
        rect!.Transform.TweenLocalRotation(EulerAngles.ToQuaternion(0f, 0f, degrees), duration);

    private void Finish()
    {
        _isHiding = false;
        GameObject.SetActive(false);
    }
}
