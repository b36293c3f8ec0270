using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.UI;

/// <summary>A texture drawn as it is (a camera feed, a rendered thumbnail), cropped by <see cref="UVRect"/>.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>A loaded picture or a render target (a camera's output).</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates; the whole texture by default.</summary>
    public Rect UVRect { get; set; } = Rect.Unit;
}
