using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace AR.UI;

/// <summary>Fades the looping scan tip (an animated <see cref="ScanTipAnimation"/>) in and out.</summary>
public sealed class VideoTipController : Behaviour
{
    public const float FadeSeconds = 1f;

    /// <summary>The element the tip is shown in; its colour carries the tip's opacity.</summary>
    public Graphic? image;

    private Color _hidden = new(1f, 1f, 1f, 0f);
    private Color _showed = Color.White;
    private bool _currentState;
    private Tween? _fade;

    /// <summary>Whether the tip is shown or being shown.</summary>
    public bool IsShown => _currentState;

    /// <summary>Fades the tip in or out over a second; the promise resolves when the fade ends, at once when there is nothing to do.</summary>
    public IPromise ActivateTip(bool state)
    {
        if (state == _currentState)
        {
            return Promise.Resolved();
        }

        _currentState = state;

        // a fade still running is finished first, so its promise is kept and the new one starts clean
        _fade?.Kill(complete: true);
        _fade = null;
        var promise = new Promise();
        if (image == null)
        {
            promise.Resolve();
            return promise;
        }

        var graphic = image;
        var (from, to) = state ? (_hidden, _showed) : (_showed, _hidden);
        graphic.Color = from;
        _fade = TweenExtensions.Linked(graphic, World.Tweens.To(() => graphic.Color, c => graphic.Color = c, to, FadeSeconds))
            .SetEase(Ease.Linear)
            .OnComplete(promise.Resolve);
        return promise;
    }

    /// <summary>Shows the scan tip unless it is up already.</summary>
    public void ActivateScanState()
    {
        if (_currentState)
        {
            return;
        }

        Log.Info("Activate scanning");
        ActivateTip(true);
    }

    protected override void Awake()
    {
        if (image != null)
        {
            image.Color = _hidden;
        }

        _currentState = false;
    }
}
