using System.Numerics;

namespace Kavrin.Engine.Physics;

/// <summary>
/// Separating-axis tests of a query box against a convex polytope (a box or a triangle), still or
/// moving in a straight line. Both shapes keep their orientation while the box moves, so the slab of
/// each candidate axis bounds the moving box's centre exactly and the first contact is the latest
/// entry over all axes: the result is exact up to float rounding, not sampled.
/// Shapes must go deeper than <c>skin</c> into each other to count, so faces that only touch
/// (a sofa standing on the floor, a cabinet against a wall) neither overlap nor stop a slide.
/// </summary>
internal static class SeparatingAxes
{
    private const float ParallelEpsilon = 1e-7f;
    private const float DegenerateAxisSquared = 1e-12f;

    /// <summary>
    /// Moves <paramref name="box"/> along the unit <paramref name="direction"/> up to <paramref name="maxDistance"/>
    /// (a zero direction asks whether they overlap where they are). On a hit, <paramref name="distance"/> is
    /// how far the box can go before the shapes touch (0 when they overlap already) and <paramref name="normal"/>
    /// the hit shape's face normal towards the box (minus the direction when they overlap already).
    /// </summary>
    public static bool Cast(
        in OrientedBox box,
        Vector3 direction,
        float maxDistance,
        ReadOnlySpan<Vector3> corners,
        ReadOnlySpan<Vector3> faceNormals,
        ReadOnlySpan<Vector3> edges,
        out float distance,
        out Vector3 normal)
    {
        if (!Sweep(box, direction, maxDistance, corners, faceNormals, edges, PhysicsWorld.ContactTolerance, out var deep, out normal))
        {
            distance = 0f;
            return false;
        }

        // the skin decided there is a hit; the exact shapes say where they first touch
        distance = deep;
        if (deep > 0f && Sweep(box, direction, maxDistance, corners, faceNormals, edges, 0f, out var touch, out _))
        {
            distance = Math.Clamp(touch, 0f, deep);
        }

        return true;
    }

    public static bool Overlaps(in OrientedBox box, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector3> faceNormals, ReadOnlySpan<Vector3> edges) =>
        Sweep(box, Vector3.Zero, 0f, corners, faceNormals, edges, PhysicsWorld.ContactTolerance, out _, out _);

    private static bool Sweep(
        in OrientedBox box,
        Vector3 direction,
        float maxDistance,
        ReadOnlySpan<Vector3> corners,
        ReadOnlySpan<Vector3> faceNormals,
        ReadOnlySpan<Vector3> edges,
        float skin,
        out float distance,
        out Vector3 normal)
    {
        // candidate axes: the box's faces, the shape's faces, and every box edge crossed with every shape edge
        var count = 3 + faceNormals.Length + 3 * edges.Length;
        Span<Vector3> axes = count <= 32 ? stackalloc Vector3[count] : new Vector3[count];
        box.GetFaceNormals(axes);
        faceNormals.CopyTo(axes[3..]);
        Span<Vector3> boxEdges = stackalloc Vector3[3];
        box.GetAxes(boxEdges);
        var next = 3 + faceNormals.Length;
        foreach (var boxEdge in boxEdges)
        {
            foreach (var edge in edges)
            {
                axes[next++] = Vector3.Cross(boxEdge, edge);
            }
        }

        // the span of travel over which the shapes overlap on every axis tried so far
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        distance = 0f;
        normal = Vector3.Zero;
        foreach (var axis in axes)
        {
            if (!Narrow(axis, box, direction, corners, skin, ref enter, ref exit, ref enterNormal))
            {
                return false;
            }
        }

        if (exit <= 0f || enter > maxDistance)
        {
            return false;
        }

        if (enter <= 0f)
        {
            normal = -direction;
            return true;
        }

        distance = enter;
        normal = enterNormal;
        return true;
    }

    /// <summary>False once the axis proves the shapes never overlap along the path.</summary>
    private static bool Narrow(
        Vector3 axis,
        in OrientedBox box,
        Vector3 direction,
        ReadOnlySpan<Vector3> corners,
        float skin,
        ref float enter,
        ref float exit,
        ref Vector3 enterNormal)
    {
        var lengthSquared = axis.LengthSquared();
        if (lengthSquared < DegenerateAxisSquared)
        {
            // parallel edges or a collapsed box: this axis separates nothing
            return true;
        }

        axis /= MathF.Sqrt(lengthSquared);
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var corner in corners)
        {
            var p = Vector3.Dot(corner, axis);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }

        // the box centre must lie strictly inside (low, high) for the shapes to overlap on this axis
        var radius = box.ProjectedRadius(axis);
        var low = min - radius + skin;
        var high = max + radius - skin;
        if (low >= high)
        {
            return false;
        }

        var center = Vector3.Dot(box.Center, axis);
        var speed = Vector3.Dot(direction, axis);
        if (MathF.Abs(speed) < ParallelEpsilon)
        {
            return center > low && center < high;
        }

        var t0 = (low - center) / speed;
        var t1 = (high - center) / speed;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        if (t0 > enter)
        {
            enter = t0;
            enterNormal = speed > 0f ? -axis : axis;
        }

        exit = MathF.Min(exit, t1);
        return enter < exit;
    }
}
