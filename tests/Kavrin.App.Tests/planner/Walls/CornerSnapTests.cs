using System.Numerics;
using Kavrin.App.Settings;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

public sealed class CornerSnapTests
{
    private static readonly Vector2[] Rectangle = [new(-2.2f, -1.9f), new(2.2f, -1.9f), new(2.2f, 1.9f), new(-2.2f, 1.9f)];

    // corner 1's earlier wall leaves corner 0 at a slant: its right angle there runs along (3, 1)
    private static readonly Vector2[] Slanted = [new(0f, 0f), new(4f, 1f), new(3f, 4f), new(-1f, 3f)];

    private const float Reach = 0.1f;

    [Theory]
    // near nothing: both coordinates to the 5 cm grid
    [InlineData(3.013f, 0.512f, 3.0f, 0.5f, -1, -1)]
    // near the right angle at corner 0 (z = -1.9, which corner 0 shares): there, x on the grid
    [InlineData(3.23f, -1.87f, 3.25f, -1.9f, -1, 0)]
    // near the right angle at corner 2 (x = 2.2): there, z on the grid
    [InlineData(2.23f, -1.52f, 2.2f, -1.5f, 2, -1)]
    // near both: where they cross, off the grid if need be
    [InlineData(2.26f, -1.85f, 2.2f, -1.9f, 2, 0)]
    // lined up with corner 3's x, far from any right angle
    [InlineData(-2.15f, 0.33f, -2.2f, 0.35f, 3, -1)]
    public void A_dragged_corner_snaps_to_right_angles_the_other_corners_and_the_grid(float rawX, float rawZ, float x, float z, int alignedX, int alignedZ)
    {
        var result = CornerSnap.Snap(Rectangle, 1, new Vector2(rawX, rawZ), 0.05f, Reach);

        Assert.Equal(x, result.Position.X, 4);
        Assert.Equal(z, result.Position.Y, 4);
        Assert.Equal(alignedX, result.AlignedX);
        Assert.Equal(alignedZ, result.AlignedZ);
    }

    [Fact]
    public void Along_a_slanted_right_angle_the_new_wall_is_a_whole_number_of_grid_steps()
    {
        var result = CornerSnap.Snap(Slanted, 1, new Vector2(4f, 1.36f), 0.05f, Reach);

        var wall = result.Position - Slanted[0];
        var before = Slanted[0] - Slanted[3];
        Assert.Equal(0f, Vector2.Dot(wall, before), 4);
        Assert.Equal(4.2f, wall.Length(), 4);
    }

    [Fact]
    public void The_imperial_grid_is_an_inch()
    {
        var grid = CornerSnap.GridStep(LengthUnits.Imperial);
        var result = CornerSnap.Snap(Rectangle, 1, new Vector2(3.013f, 0.512f), grid, Reach);

        Assert.Equal(0.0254f, grid, 6);
        Assert.Equal(119 * 0.0254f, result.Position.X, 4);
        Assert.Equal(20 * 0.0254f, result.Position.Y, 4);
        Assert.Equal(0.05f, CornerSnap.GridStep(LengthUnits.Metric));
    }
}
