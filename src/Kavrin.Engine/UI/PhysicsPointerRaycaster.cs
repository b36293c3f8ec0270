using System.Numerics;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.UI;

/// <summary>
/// Finds the collider under a screen point: a ray from the camera (the main camera unless one is set)
/// through the point, within its far plane, against the layers the camera draws minus the UI layer.
/// </summary>
public sealed class PhysicsPointerRaycaster : IScenePointerRaycaster
{
    /// <summary>The camera to look through; the world's main camera when none is set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Layers that can be tapped, further narrowed to what the camera draws.</summary>
    public int LayerMask { get; set; } = ~(1 << Physics.LayerMask.UILayer);

    public bool HitTriggers { get; set; }

    public ScenePointerHit? Raycast(World world, Vector2 screenPoint)
    {
        var camera = Camera is { IsActiveAndEnabled: true } set ? set : Camera.MainOf(world);
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        if (!world.Physics.Raycast(ray, out var hit, camera.FarClipPlane, LayerMask & camera.CullingMask, HitTriggers))
        {
            return null;
        }

        return new ScenePointerHit(hit.Collider.GameObject, hit.Point, hit.Distance, hit);
    }
}
