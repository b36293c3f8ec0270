/*
 * Checks that generated meshes have the right size, wind their triangles to match their normals
 * and lay their tangents along the texture's u direction. Both tests take the same table of shapes
 * and step through the index list three at a time, skipping triangles that cannot answer the
 * question.
 */
using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.Rendering;

public sealed class MeshPrimitivesTests
{
    /// <summary>
    /// The last value is the expected size of the bounds: a sphere of radius 0.5 measures 1 on each
    /// axis, and the flat shapes measure 0 on one.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Meshes => new()
    {
        { "box", MeshPrimitives.Box(new Vector3(1f, 2f, 3f)), new Vector3(1f, 2f, 3f) },
        { "plane", MeshPrimitives.Plane(4f, 2f), new Vector3(4f, 0f, 2f) },
        { "quad", MeshPrimitives.Quad(2f, 1f), new Vector3(2f, 1f, 0f) },
        { "sphere", MeshPrimitives.Sphere(0.5f, 12, 8), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Triangles_wind_clockwise_from_the_side_their_normals_face(string name, Mesh mesh, Vector3 size)
    {
        var tris = mesh.Triangles;
        // Guards against a pass in which all triangles were skipped.
        var checkedTriangles = 0;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[tris[i]], mesh.Vertices[tris[i + 1]], mesh.Vertices[tris[i + 2]]);
            // the engine's winding rule: the face normal is (b - a) x (c - a)
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no usable face normal, and normalizing a zero
            // vector gives NaN.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var built = mesh.Normals[tris[i]] + mesh.Normals[tris[i + 1]] + mesh.Normals[tris[i + 2]];
            // A cosine above 0.9 allows about 25 degrees between the flat face and its smoothed
            // corner normals, as on the sphere; a reversed triangle comes out negative.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(built)) > 0.9f, $"{name} triangle {i / 3} winds against its normals");
            checkedTriangles++;
        }

        Assert.True(checkedTriangles > 0);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{name} size {mesh.Bounds.Size}");
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Tangents_follow_the_texture_u_direction(string name, Mesh mesh, Vector3 size)
    {
        Assert.Equal(mesh.Vertices.Length, mesh.Tangents.Length);
        Assert.True(size.LengthSquared() > 0f);
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1];
            var du = mesh.UV[b].X - mesh.UV[a].X;
            // An edge with no change in u says nothing about the tangent, and one that changes v
            // would mix in the other texture direction.
            if (MathF.Abs(du) < 1e-4f || MathF.Abs(mesh.UV[b].Y - mesh.UV[a].Y) > 1e-4f)
            {
                continue;
            }

            // along an edge of constant v, positions move along the tangent as u grows
            var along = Vector3.Dot(mesh.Vertices[b] - mesh.Vertices[a], new Vector3(mesh.Tangents[a].X, mesh.Tangents[a].Y, mesh.Tangents[a].Z));
            // The signs must agree: with du at -1 the positions must move against the tangent,
            // which makes the product positive again.
            Assert.True(along * du > 0f, $"{name} triangle {i / 3}");
        }
    }
}
