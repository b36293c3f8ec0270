using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Automation;

/// <summary>
/// Finds where an object is on screen by name (its own, or the <see cref="ScreenAlias"/> an app gave it): the
/// centre of a visible UI element, or of a 3D object's bounds through the main camera.
/// </summary>
public static class ScreenObjectLocator
{
    /// <summary>The centre (screen pixels, bottom-left origin) of the first active, visible object of that name.</summary>
    public static bool TryLocate(World world, string name, out Vector2 screenPoint) => TryLocate(world, name, takingInput: false, out screenPoint);

    /// <summary>
    /// As <see cref="TryLocate(World, string, out Vector2)"/>; with <paramref name="takingInput"/>, only a UI element
    /// that takes input as the screen dump says (it handles the pointer, can be used, and no panel group above it
    /// holds touches back) and that a touch at its centre reaches, not another element over it, counts; a 3D object counts
    /// once no UI element lies over its centre (a panel sliding away, a sheet).
    /// </summary>
    public static bool TryLocate(World world, string name, bool takingInput, out Vector2 screenPoint) =>
        Find(world, name, takingInput, out screenPoint) == Presence.Ready;

    /// <summary>How far the first object of that name is from being usable, and where it is once it is.</summary>
    internal static Presence Find(World world, string name, bool takingInput, out Vector2 screenPoint)
    {
        var best = Presence.Missing;
        foreach (var root in world.Scenes.AllRoots())
        {
            var found = Search(world, root, name, takingInput, out screenPoint);
            if (found == Presence.Ready)
            {
                return found;
            }

            if (found > best)
            {
                best = found;
            }
        }

        screenPoint = default;
        return best;
    }

    private static Presence Search(World world, GameObject gameObject, string name, bool takingInput, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!gameObject.ActiveInHierarchy)
        {
            return Presence.Missing;
        }

        var best = Presence.Missing;
        if (ScreenAlias.Names(gameObject, name) && TryCentre(world, gameObject, out screenPoint))
        {
            if (!takingInput || TakesInput(world, gameObject, screenPoint))
            {
                return Presence.Ready;
            }

            best = Presence.Shown;
        }

        foreach (var child in gameObject.Transform.Children)
        {
            var found = Search(world, child.GameObject, name, takingInput, out screenPoint);
            if (found == Presence.Ready)
            {
                return found;
            }

            if (found > best)
            {
                best = found;
            }
        }

        screenPoint = default;
        return best;
    }

    // a control under a panel that is still sliding away takes input, but a touch at its centre lands on the panel;
    // so does one on a 3D object there
    private static bool TakesInput(World world, GameObject gameObject, Vector2 centre)
    {
        if (gameObject.GetComponent<RectTransform>() is null)
        {
            return PointerReach.ReachesScene(world, centre);
        }

        return PointerReach.HandlerOn(gameObject) is { } handler
            && PointerReach.TakesInput(handler, PanelGroup.Above(gameObject.Transform))
            && PointerReach.ReachesAt(world, gameObject, centre);
    }

    private static bool TryCentre(World world, GameObject gameObject, out Vector2 screenPoint)
    {
        screenPoint = default;
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var graphics = gameObject.GetComponentsInChildren<Graphic>();
            if (graphics.Count > 0 && !graphics.Exists(g => g.IsVisible))
            {
                return false;
            }

            if (graphics.Count == 0 && (PanelGroup.Above(gameObject.Transform)?.EffectiveAlpha ?? 1f) <= 0f)
            {
                return false;
            }

            screenPoint = rect.ScreenRect.Center;
            return true;
        }

        var camera = Camera.MainOf(world);
        if (camera is null || !TryDrawnBounds(gameObject, out var bounds))
        {
            return false;
        }

        var p = camera.WorldToScreenPoint(bounds.Center);
        if (p.Z <= 0f)
        {
            return false;
        }

        screenPoint = new Vector2(p.X, p.Y);
        return true;
    }

    // the box around every part that draws, so a piece made of several meshes is tapped in its middle
    private static bool TryDrawnBounds(GameObject gameObject, out Bounds bounds)
    {
        bounds = default;
        var any = false;
        foreach (var renderer in gameObject.GetComponentsInChildren<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            if (any)
            {
                bounds.Encapsulate(renderer.Bounds);
            }
            else
            {
                bounds = renderer.Bounds;
                any = true;
            }
        }

        return any;
    }

    /// <summary>What a search found of the object: nothing, the object on screen but not taking input, or the object ready.</summary>
    internal enum Presence
    {
        Missing,
        Shown,
        Ready,
    }
}
