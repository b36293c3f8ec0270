using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// Ready-made meshes with normals, UVs and tangents, centred on the origin. Front faces wind
/// clockwise seen from outside, like every mesh in the left-handed world.
/// </summary>
public static class MeshPrimitives
{
    private static readonly (Vector3 N, Vector3 R, Vector3 U)[] Faces =
    [
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
    ];

    /// <summary>The six faces of <see cref="Box"/> in the order it lays them out: normal, right and up seen from outside.</summary>
    internal static ReadOnlySpan<(Vector3 N, Vector3 R, Vector3 U)> BoxFaces => Faces;

    /// <summary>A box; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (n, r, u) in BoxFaces)
        {
            AddQuad(vertices, normals, uvs, triangles, n * h, r * h, u * h, n);
        }

        return Build("Box", vertices, normals, uvs, triangles);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, <paramref name="width"/> along X and <paramref name="depth"/> along Z.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        AddQuad(vertices, normals, uvs, triangles, Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, 0, depth * 0.5f), Vector3.UnitY);
        return Build("Plane", vertices, normals, uvs, triangles);
    }

    /// <summary>A flat rectangle in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        AddQuad(vertices, normals, uvs, triangles, Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0), -Vector3.UnitZ);
        return Build("Quad", vertices, normals, uvs, triangles);
    }

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius, int segments = 32, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (var ring = 0; ring <= rings; ring++)
        {
            var v = (float)ring / rings;
            var polar = MathF.PI * (1f - v);
            for (var seg = 0; seg <= segments; seg++)
            {
                var u = (float)seg / segments;
                var azimuth = 2f * MathF.PI * u;
                var n = new Vector3(-MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
                vertices.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2(u, v));
            }
        }

        var stride = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var seg = 0; seg < segments; seg++)
            {
                var a = ring * stride + seg;
                var b = a + stride;
                // a is below b and a + 1 one step to its right as seen from outside (from +Z towards -X)
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        return Build("Sphere", vertices, normals, uvs, triangles);
    }

    private static void AddQuad(List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> triangles, Vector3 centre, Vector3 right, Vector3 up, Vector3 normal)
    {
        var start = vertices.Count;
        vertices.AddRange([centre - right - up, centre - right + up, centre + right + up, centre + right - up]);
        normals.AddRange([normal, normal, normal, normal]);
        uvs.AddRange([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
        // bottom-left, top-left, top-right: clockwise seen from the front
        triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    private static Mesh Build(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<int> triangles)
    {
        var mesh = new Mesh { Name = name, Vertices = [.. vertices], Normals = [.. normals], UV = [.. uvs], Triangles = [.. triangles] };
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }
}
