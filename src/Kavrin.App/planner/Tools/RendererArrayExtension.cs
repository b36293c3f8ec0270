using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Tools;

public static class RendererArrayExtension
{
    /// <summary>The world box around every renderer, grown in array order; none gives the empty box at the origin.</summary>
    public static Bounds ComputeBounds(this IReadOnlyList<Renderer> renderers)
    {
        if (renderers.Count == 0)
        {
            return new Bounds(default, default);
        }

        var bounds = renderers[0].Bounds;
        for (var i = 1; i < renderers.Count; i++)
        {
            bounds.Encapsulate(renderers[i].Bounds);
        }

        return bounds;
    }
}
