using System.Numerics;

namespace Kavrin.Engine.UI;

/// <summary>Finds the 3D object under a screen point, for touches that land on no UI element.</summary>
public interface IScenePointerRaycaster
{
    ScenePointerHit? Raycast(World world, Vector2 screenPoint);
}
