using System.Numerics;

namespace Kavrin.Engine.AR;

/// <summary>Where a ray met the virtual room: the point, the distance from the ray's origin and the face.</summary>
public readonly record struct RoomHit(Vector3 Point, float Distance, RoomSurface Surface);
