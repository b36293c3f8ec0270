using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>
/// Where a ray or cast met a collider, in world space. <see cref="Normal"/> faces the incoming query;
/// <see cref="TriangleIndex"/> is the triangle's ordinal in the mesh (all sub-meshes in order), -1 for other shapes.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, int TriangleIndex = -1)
{
    public Transform Transform => Collider.Transform;
}
