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
        var order = 0;
        foreach (var canvas in Canvas.AllIn(world))
        {
            Collect(canvas.GameObject, canvas, screenPoint, layerMask, isRoot: true, ref order, hits);
        }

        // collected in drawing order; the last drawn is on top
        hits.Reverse();
        return hits;
    }

    /// <summary>The topmost graphic under the point, if any.</summary>
    public static UIRaycastResult? Raycast(World world, Vector2 screenPoint, int layerMask = ~0)
    {
        var all = RaycastAll(world, screenPoint, layerMask);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Whether a touch here belongs to the UI rather than to the 3D scene behind it.</summary>
    public static bool IsPointerOverUI(World world, Vector2 screenPoint) => Raycast(world, screenPoint) is not null;

    private static void Collect(GameObject gameObject, Canvas canvas, Vector2 point, int layerMask, bool isRoot, ref int order, List<UIRaycastResult> hits)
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

        foreach (var graphic in gameObject.GetComponents<Graphic>())
        {
            order++;
            if (graphic.IsActiveAndEnabled
                && graphic.RaycastTarget
                && (layerMask & (1 << gameObject.Layer)) != 0
                && (PanelGroup.Above(gameObject.Transform)?.EffectiveBlocksRaycasts ?? true)
                && graphic.HitTest(point))
            {
                hits.Add(new UIRaycastResult(graphic, canvas, point, order));
            }
        }

        foreach (var child in gameObject.Transform.Children)
        {
            Collect(child.GameObject, canvas, point, layerMask, isRoot: false, ref order, hits);
        }
    }
}
