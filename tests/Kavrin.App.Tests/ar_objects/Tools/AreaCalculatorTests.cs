/*
 * Checks AreaCalculator on small hand-built meshes with known answers: the centre of the outline
 * seen from above, in X–Z, and the surface area summed over the triangles. GetCentroid works from
 * the vertices as an ordered outline, while CalculateSurfaceArea follows the triangle indices. An
 * outline that encloses area has its centre at Y 0.001, whatever the corner heights; one that
 * encloses none gives the zero vector.
 */
using System.Numerics;
using Kavrin.Engine.Rendering;
using Tools;

namespace Kavrin.App.Tests.ArObjects.ToolsTests;

public sealed class AreaCalculatorTests
{
    /// <summary>
    /// Leaving the indices out gives an empty triangle array, which is enough for GetCentroid.
    /// </summary>
    private static Mesh Mesh(Vector3[] vertices, params int[] triangles) => new() { Vertices = vertices, Triangles = triangles };

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unit_square_has_its_centre_either_winding(bool reversed)
    {
        // The corners run round the outline, so reversing the array flips the winding and the sign
        // of a signed area; neither result may change with it.
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        if (reversed)
        {
            Array.Reverse(square);
        }

        var mesh = Mesh(square, 0, 1, 2, 0, 2, 3);

        AssertNear(new Vector3(0.5f, 0.001f, 0.5f), AreaCalculator.GetCentroid(mesh));
        Assert.Equal(1f, AreaCalculator.CalculateSurfaceArea(mesh), 5);
    }

    [Fact]
    public void Rectangle_gives_its_area_and_centre_and_heights_do_not_move_the_centre()
    {
        // 2 x 3 in X–Z, offset from the origin, every corner at a different height
        Vector3[] corners = [new(1, 0.4f, 2), new(3, -2f, 2), new(3, 7f, 5), new(1, 0.1f, 5)];
        // Flattened first because area is measured in space: sloping triangles would give more
        // than 2 x 3 = 6.
        var flat = Mesh([.. corners.Select(v => v with { Y = 0 })], 0, 2, 1, 0, 3, 2);

        Assert.Equal(6f, AreaCalculator.CalculateSurfaceArea(flat), 5);
        AssertNear(new Vector3(2f, 0.001f, 3.5f), AreaCalculator.GetCentroid(flat));
        AssertNear(new Vector3(2f, 0.001f, 3.5f), AreaCalculator.GetCentroid(Mesh(corners)));
    }

    [Fact]
    public void Area_adds_every_triangle_whatever_its_plane_or_sub_mesh()
    {
        // a right triangle with legs 3 and 4 standing upright, and a unit one on the floor in a second sub-mesh
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(3, 0, 0), new(0, 4, 0), new(0, 0, 1), new(1, 0, 1)] };
        // The upright triangle gives 3 x 4 / 2 = 6 and the floor one 1 x 1 / 2 = 0.5, so a total
        // of 6 would mean the second sub-mesh was skipped.
        mesh.SetSubMeshes([0, 2, 1], [0, 3, 4]);

        Assert.Equal(6.5f, AreaCalculator.CalculateSurfaceArea(mesh), 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_area_in_the_plan_gives_the_zero_vector(int points)
    {
        // points on one line, or too few of them, enclose nothing
        var line = Enumerable.Range(0, points).Select(i => new Vector3(i, i * 2f, i * 0.5f)).ToArray();

        Assert.Equal(Vector3.Zero, AreaCalculator.GetCentroid(Mesh(line)));
    }

    [Fact]
    public void Empty_mesh_has_no_area()
    {
        Assert.Equal(0f, AreaCalculator.CalculateSurfaceArea(new Mesh()));
        Assert.Equal(Vector3.Zero, AreaCalculator.GetCentroid(new Mesh()));
    }
}
