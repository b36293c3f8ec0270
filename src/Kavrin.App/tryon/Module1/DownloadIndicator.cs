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

    public void Show(float share)
    {
        GameObject.SetActive(true);
        var percent = (int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f);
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
