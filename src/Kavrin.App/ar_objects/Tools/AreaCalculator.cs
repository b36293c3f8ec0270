using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Tools;

/// <summary>Measures of a mesh in its own space: surface area, and the centre of its outline seen from above.</summary>
public static class AreaCalculator
{
    // the floor marker sits a millimetre above the plane so it does not flicker against it
    private const float MarkerHeight = 0.001f;

    /// <summary>Half the summed cross-product lengths over every triangle of every sub-mesh.</summary>
    public static float CalculateSurfaceArea(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        double sum = 0;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = vertices[triangles[i]];
            var b = vertices[triangles[i + 1]];
            var c = vertices[triangles[i + 2]];

            // in doubles: a floor of many small triangles loses area when summed in floats
            double abx = b.X - a.X, aby = b.Y - a.Y, abz = b.Z - a.Z;
            double acx = c.X - a.X, acy = c.Y - a.Y, acz = c.Z - a.Z;
            var x = (aby * acz) - (abz * acy);
            var y = (abz * acx) - (abx * acz);
            var z = (abx * acy) - (aby * acx);
            sum += Math.Sqrt((x * x) + (y * y) + (z * z));
        }

        return (float)(0.5 * sum);
    }

    /// <summary>
    /// The centroid of the polygon the vertices make in X–Z, in the order they are stored, either winding;
    /// heights are ignored. A polygon without area (fewer than three points, or all on a line) gives zero.
    /// </summary>
    public static Vector3 GetCentroid(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var n = vertices.Length;
        float s = 0f, sx = 0f, sz = 0f;
        for (var i = 0; i < n; i++)
        {
            var j = i == 0 ? n - 1 : i - 1;
            var vi = vertices[i];
            var vj = vertices[j];
            var k = (vi.X * vj.Z) - (vj.X * vi.Z);
            s += k;
            sx += (vi.X + vj.X) * k;
            sz += (vi.Z + vj.Z) * k;
        }

        if (MathF.Abs(s) < 1e-7f)
        {
            return Vector3.Zero;
        }

        return new Vector3(sx / (3f * s), MarkerHeight, sz / (3f * s));
    }
}
