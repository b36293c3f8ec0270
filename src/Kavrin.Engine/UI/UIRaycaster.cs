using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.UI;

/// <summary>
/// Finds the UI graphics under a screen point. A graphic counts when it is active and enabled, a
/// raycast target, inside every <see cref="RectMask"/> above it, on a layer in the mask, and the panel
/// groups above it block raycasts. Its opacity does not matter: a transparent graphic is a hit area.
/// </summary>
public static class UIRaycaster
{
    /// <summary>Every graphic under the point, topmost first: higher canvas sort order, then later in the hierarchy (children over parents, later siblings over earlier).</summary>
    public static List<UIRaycastResult> RaycastAll(World world, Vector2 screenPoint, int layerMask = ~0)
    {
        var hits = new List<UIRaycastResult>();
        UIRaycastResult? top = null;
        Walk(world, screenPoint, layerMask, hits, ref top);

        // collected in drawing order; the last drawn is on top
        hits.Reverse();
        return hits;
    }

    /// <summary>The topmost graphic under the point, if any.</summary>
    public static UIRaycastResult? Raycast(World world, Vector2 screenPoint, int layerMask = ~0)
    {
        UIRaycastResult? top = null;
        Walk(world, screenPoint, layerMask, hits: null, ref top);
        return top;
    }

    /// <summary>Whether a touch here belongs to the UI rather than to the 3D scene behind it.</summary>
    public static bool IsPointerOverUI(World world, Vector2 screenPoint) => Raycast(world, screenPoint) is not null;

    private static void Walk(World world, Vector2 point, int layerMask, List<UIRaycastResult>? hits, ref UIRaycastResult? top)
    {
        // the world's own list: raycasts run on the main loop and never inside one another
        var canvases = world.Registries.RaycastCanvases;
        Canvas.AllIn(world, canvases);
        var order = 0;
        try
        {
            foreach (var canvas in canvases)
            {
                Collect(canvas.GameObject, canvas, point, layerMask, isRoot: true, ref order, hits, ref top);
            }
        }
        finally
        {
            canvases.Clear();
        }
    }

    private static void Collect(GameObject gameObject, Canvas canvas, Vector2 point, int layerMask, bool isRoot, ref int order, List<UIRaycastResult>? hits, ref UIRaycastResult? top)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        // a nested canvas is visited as a root of its own, in its own sort order
        if (!isRoot && gameObject.GetComponent<Canvas>() is not null)
        {
            return;
        }

        if (gameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && !mask.ScreenClipRect.Contains(point))
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || graphic.DestroyedFlag)
            {
                continue;
            }

            order++;
            if (graphic.IsActiveAndEnabled
                && graphic.RaycastTarget
                && (layerMask & (1 << gameObject.Layer)) != 0
                && (PanelGroup.Above(gameObject.Transform)?.EffectiveBlocksRaycasts ?? true)
                && graphic.HitTest(point))
            {
                top = new UIRaycastResult(graphic, canvas, point, order);
                hits?.Add(top.Value);
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, canvas, point, layerMask, isRoot: false, ref order, hits, ref top);
        }
    }
}
