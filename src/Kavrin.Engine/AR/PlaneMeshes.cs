using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>Meshes of a plane's boundary in the plane's own space (y = 0, front faces up).</summary>
internal static class PlaneMeshes
{
    /// <summary>The polygon as a fan of triangles, UVs in metres.</summary>
    public static void Fill(Mesh mesh, ReadOnlySpan<Vector2> boundary)
    {
        var count = boundary.Length;
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = new Vector3(boundary[i].X, 0f, boundary[i].Y);
            uv[i] = boundary[i];
        }

        mesh.Normals = Up(count);
        mesh.UV = uv;
        mesh.Vertices = vertices;
        mesh.Triangles = Fan(0, count);
        mesh.RecalculateBounds();
    }

    /// <summary>Tiles over the polygon (sub-mesh 0, UVs in tiles) and a line just inside its edge (sub-mesh 1).</summary>
    public static void Visual(Mesh mesh, ReadOnlySpan<Vector2> boundary, float tileSize, float borderWidth)
    {
        var count = boundary.Length;
        var inner = Inset(boundary, borderWidth);
        var vertices = new Vector3[count * 2];
        var uv = new Vector2[count * 2];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = new Vector3(boundary[i].X, 0f, boundary[i].Y);
            vertices[count + i] = new Vector3(inner[i].X, 0f, inner[i].Y);
            uv[i] = boundary[i] / tileSize;
            uv[count + i] = inner[i] / tileSize;
        }

        var ring = new int[count * 6];
        for (var i = 0; i < count; i++)
        {
            var next = (i + 1) % count;
            // outer edge, then inward: clockwise seen from above, like the boundary
            ring[i * 6] = i;
            ring[i * 6 + 1] = next;
            ring[i * 6 + 2] = count + next;
            ring[i * 6 + 3] = i;
            ring[i * 6 + 4] = count + next;
            ring[i * 6 + 5] = count + i;
        }

        mesh.Normals = Up(count * 2);
        mesh.UV = uv;
        mesh.Vertices = vertices;
        mesh.SetSubMeshes(Fan(0, count), ring);
        mesh.RecalculateBounds();
    }

    /// <summary>The clockwise polygon moved inwards by <paramref name="width"/> at every edge (mitred, the mitre capped).</summary>
    private static Vector2[] Inset(ReadOnlySpan<Vector2> polygon, float width)
    {
        var count = polygon.Length;
        var result = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var previous = polygon[(i + count - 1) % count];
            var current = polygon[i];
            var next = polygon[(i + 1) % count];
            var n0 = Inward(current - previous);
            var n1 = Inward(next - current);
            var bend = MathF.Max(0.25f, 1f + Vector2.Dot(n0, n1));
            result[i] = current + (n0 + n1) * (width / bend);
        }

        return result;
    }

    /// <summary>The inside of a clockwise polygon lies to the right of each edge.</summary>
    private static Vector2 Inward(Vector2 edge)
    {
        var length = edge.Length();
        return length < 1e-9f ? Vector2.Zero : new Vector2(edge.Y, -edge.X) / length;
    }

    private static int[] Fan(int first, int count)
    {
        if (count < 3)
        {
            return [];
        }

        var triangles = new int[(count - 2) * 3];
        for (var i = 1; i < count - 1; i++)
        {
            triangles[(i - 1) * 3] = first;
            triangles[(i - 1) * 3 + 1] = first + i;
            triangles[(i - 1) * 3 + 2] = first + i + 1;
        }

        return triangles;
    }

    private static Vector3[] Up(int count)
    {
        var normals = new Vector3[count];
        Array.Fill(normals, Vector3.UnitY);
        return normals;
    }
}
