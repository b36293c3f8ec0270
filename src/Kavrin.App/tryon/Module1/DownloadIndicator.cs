using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>A bar with the percentage under the aim while a picked piece downloads from a content store.</summary>
public sealed class DownloadIndicator : Behaviour
{
    public RectTransform? fill;
    public Text? label;
    public float width = 360f;

    private int _shownPercent = -1;

    /// <summary>Shows the bar at <paramref name="share"/> (0..1); called again with the same whole percent it changes nothing.</summary>
    public void Show(float share)
    {
        GameObject.SetActive(true);

        // rounded down, so the label never claims bytes that have not arrived (the nudge absorbs float error); NaN is nothing yet
        var arrived = share >= 0f ? MathF.Min(share, 1f) : 0f;
        var percent = (int)((arrived * 100f) + 1e-3f);
        if (percent == _shownPercent)
        {
            return;
        }

        _shownPercent = percent;
        if (fill != null)
        {
            fill.SizeDelta = fill.SizeDelta with { X = width * percent / 100f };
        }

        if (label != null)
        {
            label.Value = $"Downloading {percent} %";
        }
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
            _shownPercent = -1;
        }
    }
}
