using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Physics;

/// <summary>
/// A box in world space: a centre, three unit axes and a half length along each. The axes are
/// orthogonal for query boxes; a box collider under a sheared parent keeps its skewed axes, so the
/// shape stays exact as a parallelepiped.
/// </summary>
internal readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Vector3 axis0, Vector3 axis1, Vector3 axis2, Vector3 extents)
    {
        Center = center;
        Axis0 = axis0;
        Axis1 = axis1;
        Axis2 = axis2;
        Extents = extents;
    }

    public Vector3 Center { get; }

    public Vector3 Axis0 { get; }

    public Vector3 Axis1 { get; }

    public Vector3 Axis2 { get; }

    public Vector3 Extents { get; }

    public Bounds Bounds
    {
        get
        {
            var h0 = Vector3.Abs(Axis0 * Extents.X);
            var h1 = Vector3.Abs(Axis1 * Extents.Y);
            var h2 = Vector3.Abs(Axis2 * Extents.Z);
            return new Bounds { Center = Center, Extents = h0 + h1 + h2 };
        }
    }

    public static OrientedBox FromQuery(Vector3 center, Vector3 halfExtents, Quaternion orientation)
    {
        var q = Quaternion.Normalize(orientation);
        return new OrientedBox(
            center,
            Vector3.Transform(Vector3.UnitX, q),
            Vector3.Transform(Vector3.UnitY, q),
            Vector3.Transform(Vector3.UnitZ, q),
            Vector3.Abs(halfExtents));
    }

    /// <summary>A local box (centre and full size) carried into the world by a row-vector matrix.</summary>
    public static OrientedBox FromLocal(Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localSize)
    {
        var half = Vector3.Abs(localSize) * 0.5f;
        var row0 = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var row1 = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var row2 = new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33);
        return new OrientedBox(
            Vector3.Transform(localCenter, localToWorld),
            Unit(row0),
            Unit(row1),
            Unit(row2),
            new Vector3(row0.Length() * half.X, row1.Length() * half.Y, row2.Length() * half.Z));
    }

    public static OrientedBox FromBounds(Bounds bounds) =>
        new(bounds.Center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Abs(bounds.Extents));

    /// <summary>Half the length of the box's shadow on a unit axis.</summary>
    public float ProjectedRadius(Vector3 axis) =>
        Extents.X * MathF.Abs(Vector3.Dot(Axis0, axis)) +
        Extents.Y * MathF.Abs(Vector3.Dot(Axis1, axis)) +
        Extents.Z * MathF.Abs(Vector3.Dot(Axis2, axis));

    public void GetCorners(Span<Vector3> corners)
    {
        var h0 = Axis0 * Extents.X;
        var h1 = Axis1 * Extents.Y;
        var h2 = Axis2 * Extents.Z;
        for (var i = 0; i < 8; i++)
        {
            corners[i] = Center + ((i & 1) == 0 ? -h0 : h0) + ((i & 2) == 0 ? -h1 : h1) + ((i & 4) == 0 ? -h2 : h2);
        }
    }

    /// <summary>The face normals are the crosses of the axis pairs (equal to the axes when they are orthogonal).</summary>
    public void GetFaceNormals(Span<Vector3> normals)
    {
        normals[0] = Vector3.Cross(Axis1, Axis2);
        normals[1] = Vector3.Cross(Axis2, Axis0);
        normals[2] = Vector3.Cross(Axis0, Axis1);
    }

    public void GetAxes(Span<Vector3> axes)
    {
        axes[0] = Axis0;
        axes[1] = Axis1;
        axes[2] = Axis2;
    }

    /// <summary>The box's coordinates of a world point, one unit per axis (meaningful for orthogonal axes).</summary>
    public Vector3 ToLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, Axis0), Vector3.Dot(d, Axis1), Vector3.Dot(d, Axis2));
    }

    public Vector3 FromLocalOffset(Vector3 local) => Axis0 * local.X + Axis1 * local.Y + Axis2 * local.Z;

    // a collapsed axis keeps a zero vector, which the separating-axis code skips
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;
}
