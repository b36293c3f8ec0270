using System.Numerics;
using Kavrin.Engine;
using Kavrin.Engine.Physics;
using Kavrin.Engine.UI;

namespace AR;

/// <summary>Whether a screen position lies on the user interface rather than on the room behind it.</summary>
public static class RaycastOverUIChecker
{
    public const string PlaneMarker = "Plane";
    public const string UILayerName = "UI";

    /// <summary>On any element, leaving out those whose name says "Plane": a drawn plane is the room, not the interface.</summary>
    public static bool ARIsPointerOverUIObject(Vector2 position)
    {
        var results = Cast(position);
        results.RemoveAll(r => r.Name.Contains(PlaneMarker, StringComparison.Ordinal));
        return results.Count > 0;
    }

    /// <summary>On any element of the "UI" layer.</summary>
    public static bool IsPointerOverUIObject(Vector2 position)
    {
        var layer = LayerMask.NameToLayer(UILayerName);
        return Cast(position).Exists(r => r.Layer == layer);
    }

    private static List<UIRaycastResult> Cast(Vector2 position) =>
        World.Current is { } world ? UIRaycaster.RaycastAll(world, position) : [];
}
