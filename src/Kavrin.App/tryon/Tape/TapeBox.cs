using System.Numerics;
using Kavrin.Engine.Physics;

namespace Module1;

/// <summary>A placed piece's box in the world, as its collider holds it: a centre, three unit axes and the half size along each.</summary>
public readonly record struct TapeBox(Vector3 Center, Vector3 AxisX, Vector3 AxisY, Vector3 AxisZ, Vector3 Half)
{
    /// <summary>The box of <paramref name="collider"/> where it stands now.</summary>
    public static TapeBox Of(BoxCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var toWorld = collider.Transform.LocalToWorldMatrix;
        var row0 = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var row1 = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        var row2 = new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
        var half = Vector3.Abs(collider.Size) * 0.5f;
        return new TapeBox(
            Vector3.Transform(collider.Center, toWorld),
            Unit(row0),
            Unit(row1),
            Unit(row2),
            new Vector3(row0.Length() * half.X, row1.Length() * half.Y, row2.Length() * half.Z));
    }

    /// <summary>The point of the box (its faces, or the point itself when inside) nearest to <paramref name="point"/>.</summary>
    public Vector3 Nearest(Vector3 point)
    {
        var d = point - Center;
        var x = Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X);
        var y = Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
        return Center + (AxisX * x) + (AxisY * y) + (AxisZ * z);
    }

    // a collapsed axis keeps no direction, and its half size is zero with it
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.Zero;
}
