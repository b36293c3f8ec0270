using Kavrin.Engine.Core;

namespace Kavrin.Engine.AR;

/// <summary>
/// Hiding placed objects behind real ones. The simulated device has neither a depth sensor nor room
/// meshing, so on the desktop this component only keeps the AR scene shaped as it is on a phone:
/// enabling it changes nothing, and <see cref="MeshingSupported"/> says so.
/// </summary>
public sealed class OcclusionProvider : Behaviour
{
    /// <summary>Whether the world's device can mesh the room: never on the desktop.</summary>
    public static bool MeshingSupported(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return false;
    }
}
