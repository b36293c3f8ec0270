using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>A box given in the object's local space, carried by its full transform (rotation and scale included).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Vector3.Abs(Size)).Transformed(Transform.LocalToWorldMatrix);

    internal OrientedBox WorldBox => OrientedBox.FromLocal(Transform.LocalToWorldMatrix, Center, Size);

    internal override bool OverlapsBox(in OrientedBox box)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> normals = stackalloc Vector3[3];
        Span<Vector3> edges = stackalloc Vector3[3];
        WorldShape(corners, normals, edges);
        return SeparatingAxes.Overlaps(box, corners, normals, edges);
    }

    internal override bool SweepBox(in OrientedBox box, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> normals = stackalloc Vector3[3];
        Span<Vector3> edges = stackalloc Vector3[3];
        WorldShape(corners, normals, edges);
        return SweepPolytope(box, direction, maxDistance, corners, normals, edges, -1, out hit);
    }

    // the box as a polytope for the separating-axis tests: its eight corners, three face normals and three edge directions
    private void WorldShape(Span<Vector3> corners, Span<Vector3> normals, Span<Vector3> edges)
    {
        var own = WorldBox;
        own.GetCorners(corners);
        own.GetFaceNormals(normals);
        own.GetAxes(edges);
    }

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Transform.TryGetWorldToLocal(out var toLocal))
        {
            // scaled flat to nothing: no volume to enter
            return false;
        }

        // the map is affine, so distances along the local ray equal world distances along the unit world ray
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var max = Center + half;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var t0 = (min[axis] - o) / d;
            var t1 = (max[axis] - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
            }

            exit = MathF.Min(exit, t1);
        }

        // enter < 0 is a start inside the box
        if (enterAxis < 0 || enter > exit || enter < 0f || enter > maxDistance)
        {
            return false;
        }

        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = direction[enterAxis] > 0f ? -1f : 1f;
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(ray.GetPoint(enter), normal, enter, this);
        return true;
    }
}
