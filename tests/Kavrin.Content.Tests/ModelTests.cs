/*
 * Checks the models that ContentFolder lists: their node layout, the body's vertex data and how
 * densely the texture covers the surface. The tests read their models afresh through ModelFile, so
 * no state passes between them. Geometry stays in file units, which differ between models;
 * UnitsPerMetre works out the factor from the body's extent, and SizeTests uses it for its
 * measurements too.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Kavrin.Content.Tests;

public sealed class ModelTests
{
    public static TheoryData<string> Models() => [.. ContentFolder.ModelFiles()];

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_has_one_root_named_after_its_piece_a_body_and_at_most_a_glass_part(string path)
    {
        var file = ModelFile.Read(path);
        // ModelFile follows the first root and looks only at its direct children, so geometry
        // under a second root or deeper down would go unmeasured.
        var root = Assert.Single(file.Roots);
        Assert.Equal(file.PieceId, root.Name);
        Assert.NotNull(file.Body);
        Assert.NotNull(file.Body!.Mesh);
        Assert.InRange(file.Children.Count, 1, 2);
        if (file.Children.Count == 2)
        {
            Assert.NotNull(file.Glass);
            Assert.NotNull(file.Glass!.Mesh);
            Assert.Equal(AlphaMode.BLEND, file.Glass.Mesh.Primitives[0].Material.Alpha);
        }

        Assert.All(file.Children, c => Assert.Empty(c.VisualChildren));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Body_vertices_carry_unit_normals_tangents_that_fit_the_texture_layout_and_outward_winding(string path)
    {
        var file = ModelFile.Read(path);
        var primitive = Assert.Single(file.Body!.Mesh.Primitives);
        var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
        var normals = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
        var tangents = primitive.GetVertexAccessor("TANGENT").AsVector4Array();
        var uvs = primitive.GetVertexAccessor("TEXCOORD_0").AsVector2Array();
        // One index addresses all four lists, so their lengths must agree before the loops below
        // read them side by side.
        Assert.Equal(positions.Count, normals.Count);
        Assert.Equal(positions.Count, tangents.Count);
        Assert.Equal(positions.Count, uvs.Count);
        for (var i = 0; i < normals.Count; i++)
        {
            Assert.InRange(normals[i].Length(), 0.99f, 1.01f);
            var t = new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z);
            Assert.InRange(t.Length(), 0.99f, 1.01f);
            // For unit vectors a dot product of 0.02 means about 1.1 degrees away from a right
            // angle.
            Assert.True(MathF.Abs(Vector3.Dot(t, normals[i])) < 0.02f, $"tangent {i} is not across the surface");
            // The w only picks the side the bitangent points to, as a factor on the cross product
            // below, so it must be exactly 1 or -1.
            Assert.True(MathF.Abs(tangents[i].W) == 1f, $"tangent {i} has w {tangents[i].W}");
        }

        var unitsPerMetre = UnitsPerMetre(file);
        int triangles = 0, outward = 0, upTheImage = 0, textured = 0;
        double spaceArea = 0, textureArea = 0;
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            var e1 = positions[b] - positions[a];
            var e2 = positions[c] - positions[a];
            var face = Vector3.Cross(e1, e2);
            // A sliver has no dependable face direction, so it counts in none of the totals. In a
            // model written in metres the limit is an area of about 0.05 square millimetres.
            if (face.LengthSquared() < 1e-14f * unitsPerMetre * unitsPerMetre)
            {
                continue;
            }

            triangles++;
            // glTF front faces wind counter-clockwise: their cross product agrees with the normals
            outward += Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f ? 1 : 0;

            var d1 = uvs[b] - uvs[a];
            var d2 = uvs[c] - uvs[a];
            var det = d1.X * d2.Y - d2.X * d1.Y;
            // Without area in the texture there is no direction of v, and the division by det
            // would blow up. With d1 = (1, 0) and d2 = (0, 1), det is 1 and alongV is simply e2.
            if (MathF.Abs(det) > 1e-10f)
            {
                textured++;
                // the direction in which v grows; the bitangent must point the other way, up the image
                var alongV = (e2 * d1.X - e1 * d2.X) / det;
                var n = normals[a];
                var t = tangents[a];
                var bitangent = Vector3.Cross(n, new Vector3(t.X, t.Y, t.Z)) * t.W;
                upTheImage += Vector3.Dot(bitangent, alongV) < 0f ? 1 : 0;
                // Both sums hold twice the triangle's area, so the factor cancels in the ratio: 4
                // texture squares on 1 square metre give a square root of 2 repeats per metre.
                textureArea += MathF.Abs(det);
                spaceArea += face.Length() / (unitsPerMetre * unitsPerMetre);
            }
        }

        // The comparison is strict, so a body without a usable triangle fails here too (0 > 0).
        Assert.True(outward > triangles * 0.99, $"{triangles - outward} of {triangles} triangles face inwards");
        Assert.True(upTheImage > textured * 0.97, $"{textured - upTheImage} of {textured} bitangents point down the image");
        // texture repeats per metre: about two (half a metre a repeat), from texture area over surface area
        Assert.InRange(Math.Sqrt(textureArea / spaceArea), 1.6, 2.4);
    }

    [Fact]
    public void At_least_three_pieces_have_glass()
    {
        var withGlass = ContentFolder.ModelFiles().Select(ModelFile.Read).Where(f => f.Glass is not null).ToList();
        Assert.True(withGlass.Count >= 3, string.Join(", ", withGlass.Select(f => f.PieceId)));
    }

    /// <summary>100 for the models written in centimetres, known by being too large for a room.</summary>
    internal static float UnitsPerMetre(ModelFile file)
    {
        var (min, max) = ModelFile.Bounds(file.Body!);
        var size = max - min;
        // A 2.1 m bed measures 210 units in centimetres and gives 100; in metres it measures 2.1
        // and gives 1. The limit of 5 works only while no body in metres reaches it and each one
        // in centimetres does.
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= 5f ? 100f : 1f;
    }
}
