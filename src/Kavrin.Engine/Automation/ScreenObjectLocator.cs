using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Automation;

/// <summary>Finds where an object is on screen by name: the centre of a visible UI element, or of a 3D object's bounds.</summary>
public static class ScreenObjectLocator
{
    /// <summary>The centre (screen pixels, bottom-left origin) of the first active, visible object of that name.</summary>
    public static bool TryLocate(World world, string name, out Vector2 screenPoint)
    {
        foreach (var root in world.Scenes.AllRoots())
        {
            if (Search(world, root, name, out screenPoint))
            {
                return true;
            }
        }

        screenPoint = default;
        return false;
    }

    private static bool Search(World world, GameObject gameObject, string name, out Vector2 screenPoint)
    {
        screenPoint = default;
        if (!gameObject.ActiveInHierarchy)
        {
            return false;
        }

        if (gameObject.Name == name && TryCentre(world, gameObject, out screenPoint))
        {
            return true;
        }

        foreach (var child in gameObject.Transform.Children)
        {
            if (Search(world, child.GameObject, name, out screenPoint))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryCentre(World world, GameObject gameObject, out Vector2 screenPoint)
    {
        screenPoint = default;
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var graphics = gameObject.GetComponentsInChildren<Graphic>();
            if (graphics.Count > 0 && !graphics.Any(g => g.IsVisible))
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

        var renderer = gameObject.GetComponentInChildren<Renderer>();
        var camera = Camera.MainOf(world);
        if (renderer is null || camera is null)
        {
            return false;
        }

        var p = camera.WorldToScreenPoint(renderer.Bounds.Center);
        if (p.Z <= 0f)
        {
            return false;
        }

        screenPoint = new Vector2(p.X, p.Y);
        return true;
    }
}
