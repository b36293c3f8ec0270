using System.Numerics;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using SharpGLTF.Schema2;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>
/// A glTF mesh of several primitives becomes one engine mesh: each primitive's vertices in a run of their
/// own, its triangles as a sub-mesh pointing into that run, and what one primitive lacks (normals, texture
/// coordinates, colours) filled for it alone.
/// </summary>
public sealed class MeshPrimitivePackingTests
{
    private const string What = "Model \"Packed\"";

    private static readonly Vector3[] Triangle = [new(0f, 0f, 1f), new(1f, 0f, 2f), new(0f, 1f, 3f)];
    private static readonly int[] TriangleIndices = [0, 1, 2];
    private static readonly Vector3[] Quad = [new(5f, 0f, 0.5f), new(6f, 0f, 0.5f), new(6f, 1f, 0.5f), new(5f, 1f, 0.5f)];
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private static readonly Vector4[] QuadColours = [new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 0.5f), new(0f, 0f, 1f, 1f), new(0.25f, 0.25f, 0.25f, 1f)];

    [Fact]
    public void Each_primitive_keeps_its_own_vertices_triangles_and_attributes()
    {
        var (file, box) = Packed();

        var mesh = GlbReader.Read(file, "Packed", What).Root.Mesh!.Mesh;

        Vector3[][] parts = [box.Positions, Triangle, Quad];
        int[][] indices = [box.Indices, TriangleIndices, QuadIndices];
        Assert.Equal(parts.Sum(p => p.Length), mesh.Vertices.Length);
        Assert.Equal(3, mesh.SubMeshCount);
        var start = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            for (var i = 0; i < parts[p].Length; i++)
            {
                Assert.Equal(Mirror(parts[p][i]), mesh.Vertices[start + i]);
            }

            // each triangle turned over for the mirror, and shifted to the primitive's run
            var expected = indices[p].Chunk(3).SelectMany(t => new[] { start + t[0], start + t[2], start + t[1] });
            Assert.Equal(expected, mesh.GetTriangles(p));
            start += parts[p].Length;
        }

        var box0 = box.Positions.Length;
        for (var i = 0; i < box0; i++)
        {
            // the box's own normals and texture coordinates (v turned over); the others have none in the file
            Assert.Equal(Mirror(box.Normals[i]), mesh.Normals[i]);
            Assert.Equal(new Vector2(box.Uvs[i].X, 1f - box.Uvs[i].Y), mesh.UV[i]);
        }

        Assert.All(mesh.UV[box0..], uv => Assert.Equal(Vector2.Zero, uv));

        // the normals left out are derived from the triangles
        Assert.All(mesh.Normals[box0..], n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(mesh.Vertices.Length, mesh.Tangents.Length);

        // only the quad has colours: the rest of the mesh draws white
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.All(mesh.Colors[..(box0 + Triangle.Length)], c => Assert.Equal(new Color(1f, 1f, 1f, 1f), c));
        var quad = mesh.Colors[(box0 + Triangle.Length)..];
        Assert.Equal(new Color(1f, 0f, 0f, 1f), quad[0]);
        Assert.Equal(0.5f, quad[1].A, 4);
        Assert.Equal(MathF.Pow(0.25f, 1f / 2.2f), quad[3].R, 4);
    }

    [Fact]
    public void A_file_read_from_a_longer_buffer_gives_the_same_model()
    {
        var (file, _) = Packed();
        var buffer = new byte[file.Length + 333];
        file.CopyTo(buffer, 0);
        new Random(5).NextBytes(buffer.AsSpan(file.Length));

        var whole = GlbReader.Read(file, "Packed", What);
        var part = GlbReader.FromMemory(buffer.AsMemory(0, file.Length), "Packed", What);

        var (a, b) = (whole.Root.Mesh!.Mesh, part.Root.Mesh!.Mesh);
        Assert.Equal((whole.VertexCount, whole.Bounds), (part.VertexCount, part.Bounds));
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.Equal(a.Normals, b.Normals);
        Assert.Equal(a.Tangents, b.Tangents);
        Assert.Equal(a.UV, b.UV);
        Assert.Equal(a.Colors, b.Colors);
        Assert.Equal(a.Triangles, b.Triangles);
    }

    /// <summary>A box with normals and texture coordinates, a bare triangle, and a coloured quad, as one mesh of one node.</summary>
    private static (byte[] File, (Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices) Box) Packed()
    {
        var builder = new GlbBuilder();
        var box = GlbBuilder.Box(new Vector3(1f, 2f, 3f));
        var mesh = builder.AddMesh("Packed", box.Positions, box.Indices, normals: box.Normals, uvs: box.Uvs);
        builder.AddPrimitive(mesh, Triangle, TriangleIndices);
        var quad = builder.AddPrimitive(mesh, Quad, QuadIndices);
        builder.AddColors(quad, QuadColours, DimensionType.VEC4, EncodingType.FLOAT);
        builder.Scene.CreateNode("Packed").Mesh = mesh;
        return (builder.ToGlb(), box);
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
