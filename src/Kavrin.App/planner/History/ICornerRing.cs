using System.Numerics;

namespace Module2;

/// <summary>What owns the room's corners: a step with another number of corners than the room has asks it to make them.</summary>
public interface ICornerRing
{
    /// <summary>Makes the room's ring exactly these corners, in order; false when they cannot be a room.</summary>
    bool SetCorners(IReadOnlyList<Vector3> corners);
}
