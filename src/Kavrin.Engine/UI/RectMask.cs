using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// Clips the elements below this one to its rect: the backend clips their drawing and pointer rays
/// miss the parts outside. Clipping follows the axis-aligned screen bounds of the rect.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The clip area in screen pixels.</summary>
    public Rect ScreenClipRect => RectTransform.ScreenRect;
}
