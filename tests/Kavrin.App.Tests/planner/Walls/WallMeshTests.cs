using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

public sealed class WallMeshTests
{
    // a door near the first corner and a window further on, on a 4.4 m centre line
    private static readonly WallHole[] DoorAndWindow = [new(2.4f, 3.3f, 0.9f, 2.1f), new(0.3f, 1.2f, 0f, 2.1f)];

    // the door: both faces beside and above it (6), jambs and head (3), the bottom either side (2);
    // the window: both faces beside, below and above it (8), jambs, head and sill (4); the top and two ends (3)
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 14)]
    [InlineData(2, 24)]
    public void Each_hole_opens_the_faces_it_passes_through_and_lines_its_sides(int holes, int quads)
    {
        var mesh = new WallMesh().Build(4.6f, 2.5f, 0.2f, DoorAndWindow[(2 - holes)..]);

        Assert.Equal(quads * 4, mesh.Vertices.Length);
        Assert.Equal(quads * 6, mesh.Triangles.Length);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), mesh.Bounds);

        // every triangle faces the way its vertices' normal says
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[t[i]]) > 0f, $"triangle {i / 3}");
        }
    }

    [Fact]
    public void Cutting_again_at_another_length_refills_the_same_arrays_as_a_fresh_cut_would_and_allocates_nothing()
    {
        var cutter = new WallMesh();
        var mesh = cutter.Build(4.6f, 2.5f, 0.2f, DoorAndWindow);
        var (vertices, tangents, triangles) = (mesh.Vertices, mesh.Tangents, mesh.Triangles);
        var version = mesh.Version;

        var allocated = Allocations.SteadyState(() => cutter.Build(4.7f, 2.5f, 0.2f, DoorAndWindow, mesh));
        var fresh = new WallMesh().Build(4.7f, 2.5f, 0.2f, DoorAndWindow);

        Assert.Equal(0L, allocated);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Same(tangents, mesh.Tangents);
        Assert.Same(triangles, mesh.Triangles);
        Assert.True(mesh.Version > version, "the backend sees the change");
        Assert.Equal(fresh.Vertices, mesh.Vertices);
        Assert.Equal(fresh.UV, mesh.UV);
        Assert.Equal(fresh.Triangles, mesh.Triangles);

        // the tangents are those the mesh works out from its own UV layout
        var tangentsWorkedOut = (Vector4[])mesh.Tangents.Clone();
        mesh.RecalculateTangents();
        for (var i = 0; i < tangentsWorkedOut.Length; i++)
        {
            Assert.True(Vector4.Distance(mesh.Tangents[i], tangentsWorkedOut[i]) < 1e-6f, $"tangent {i}: {tangentsWorkedOut[i]}, worked out {mesh.Tangents[i]}");
        }
    }
}
