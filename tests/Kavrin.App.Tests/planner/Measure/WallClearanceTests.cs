/*
 * Checks WallClearance.Measure, which takes a room outline, a wall thickness and a turned
 * rectangular piece, and fills in the gap from each side of the piece to the wall it faces. The
 * Measure helper supplies the result array, and AssertSide compares one entry with distances
 * worked out by hand from the inner wall faces. The cases go from a plain rectangle through turned
 * pieces and an L-shaped room to pieces in or outside the walls.
 */
using System.Numerics;
using Module2;

namespace Kavrin.App.Tests.Planner.Measure;

public sealed class WallClearanceTests
{
    /// <summary>
    /// Half of this lies on each side of a centre line, so inner faces are 0.1 m inside the
    /// outline: x ±2.1 and z ±1.8 in the rectangle.
    /// </summary>
    private const float Wall = 0.2f;

    // the walls' centre lines of a room 4.2 m by 3.6 m inside
    private static readonly Vector2[] Rectangle = [new(-2.2f, -1.9f), new(2.2f, -1.9f), new(2.2f, 1.9f), new(-2.2f, 1.9f)];

    // the lower arm 4 m by 2 m and the upper arm 2 m wide, corner (2, 2) jutting into the room
    private static readonly Vector2[] LShape = [new(0f, 0f), new(4f, 0f), new(4f, 2f), new(2f, 2f), new(2f, 4f), new(0f, 4f)];

    /// <summary>
    /// Vectors are plan coordinates, with Y standing for the room's z. The half depth runs along
    /// forward and the half width across it.
    /// </summary>
    private static SideClearance[] Measure(Vector2[] outline, Vector2 centre, Vector2 forward, float halfWidth, float halfDepth)
    {
        var sides = new SideClearance[WallClearance.Sides];
        WallClearance.Measure(outline, Wall, centre, forward, halfWidth, halfDepth, sides);
        return sides;
    }

    private static void AssertSide(SideClearance side, float distance, Vector2 from)
    {
        Assert.True(side.Found);
        Assert.Equal(distance, side.Distance, 4);
        Assert.Equal(from.X, side.From.X, 4);
        Assert.Equal(from.Y, side.From.Y, 4);
        // Ties To to the other values: the measured line must be as long as the distance reported.
        Assert.Equal(distance, Vector2.Distance(side.From, side.To), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_rectangle_each_side_measures_straight_out_to_the_inner_face_in_either_winding(bool reversed)
    {
        // Reversing the corners flips the winding, which must not change which face counts as the
        // inner one.
        Vector2[] outline = reversed ? [.. Rectangle.Reverse()] : Rectangle;

        var sides = Measure(outline, new Vector2(0.5f, 0.3f), Vector2.UnitY, 0.4f, 0.3f);

        // The front edge is at z 0.3 + 0.3 = 0.6, and 1.8 - 0.6 leaves 1.2. The left edge is at x
        // 0.5 - 0.4 = 0.1, which is 2.2 from the face at -2.1.
        AssertSide(sides[WallClearance.Front], 1.2f, new Vector2(0.5f, 0.6f));
        AssertSide(sides[WallClearance.Back], 1.8f, new Vector2(0.5f, 0f));
        AssertSide(sides[WallClearance.Left], 2.2f, new Vector2(0.1f, 0.3f));
        AssertSide(sides[WallClearance.Right], 1.2f, new Vector2(0.9f, 0.3f));
        Assert.Equal(new Vector2(0.5f, 1.8f), sides[WallClearance.Front].To);
    }

    [Fact]
    public void A_turned_piece_measures_in_its_own_axes()
    {
        // a quarter turn: its front faces +x and its right side -z
        var sides = Measure(Rectangle, new Vector2(0.5f, 0.3f), Vector2.UnitX, 0.4f, 0.3f);

        // Depth now runs along x: the front edge is at 0.5 + 0.3 = 0.8, and 2.1 - 0.8 leaves 1.3.
        AssertSide(sides[WallClearance.Front], 1.3f, new Vector2(0.8f, 0.3f));
        AssertSide(sides[WallClearance.Back], 2.3f, new Vector2(0.2f, 0.3f));
        AssertSide(sides[WallClearance.Right], 1.7f, new Vector2(0.5f, -0.1f));
        AssertSide(sides[WallClearance.Left], 1.1f, new Vector2(0.5f, 0.7f));

        // half a turn between: the nearest point of the far wall is a corner of the side
        var diagonal = Measure(Rectangle, Vector2.Zero, Vector2.Normalize(new Vector2(1f, 1f)), 0.5f, 0.5f);
        Assert.True(diagonal[WallClearance.Front].Found);
        // The front side's corner is at z √0.5, about 0.707, leaving 1.093 to the face at 1.8.
        // Measured along the diagonal that gap is about 1.546, and multiplying by √0.5 turns it
        // back into its z part.
        Assert.Equal(1.8f - MathF.Sqrt(0.5f), diagonal[WallClearance.Front].Distance * MathF.Sqrt(0.5f), 3);
    }

    [Theory]
    // wholly under the jutting wall, across its inner corner, and clear of it beside it
    [InlineData(3f, 0.4f, 0.6f, 3f)]
    [InlineData(2.5f, 0.8f, 0.6f, 2.5f)]
    [InlineData(1.6f, 0.4f, 0.6f, 1.9f)]
    [InlineData(1.2f, 0.4f, 2.6f, 1.2f)]
    public void In_an_L_shaped_room_a_corner_jutting_in_front_of_part_of_a_side_is_what_it_meets(float x, float halfWidth, float front, float lineX)
    {
        var sides = Measure(LShape, new Vector2(x, 1f), Vector2.UnitY, halfWidth, 0.3f);

        // The jutting wall's inner faces are at x 1.9 and z 1.9. The line starts at the middle of
        // the side when the nearest wall lies ahead of it; at x 1.6 only the stretch from 1.9 to
        // 2.0 meets that wall, so the line shifts to 1.9. At x 1.2 the side ends at 1.6 and
        // reaches the far face, 3.9 - 1.3 = 2.6.
        AssertSide(sides[WallClearance.Front], front, new Vector2(lineX, 1.3f));
        AssertSide(sides[WallClearance.Back], 0.6f, new Vector2(x, 0.7f));
        AssertSide(sides[WallClearance.Right], 3.9f - x - halfWidth, new Vector2(x + halfWidth, 1f));
    }

    [Fact]
    public void A_piece_through_a_wall_is_at_nought_from_it_and_a_side_facing_no_wall_finds_none()
    {
        var through = Measure(Rectangle, new Vector2(2.0f, 0f), Vector2.UnitY, 0.4f, 0.3f);
        // The right edge at 2.4 is 0.3 past the inner face, yet the distance stops at zero instead
        // of going negative, and From stays on the piece's edge.
        AssertSide(through[WallClearance.Right], 0f, new Vector2(2.4f, 0f));
        AssertSide(through[WallClearance.Left], 3.7f, new Vector2(1.6f, 0f));

        // outside the room, facing away from it
        var outside = Measure(Rectangle, new Vector2(0f, 5f), Vector2.UnitY, 0.4f, 0.3f);
        Assert.False(outside[WallClearance.Front].Found);
        Assert.True(outside[WallClearance.Back].Found);
        // Two points enclose no room, so no wall is found in front although the segment starts at
        // the piece's centre.
        Assert.False(Measure([new(0f, 0f), new(1f, 0f)], Vector2.Zero, Vector2.UnitY, 0.1f, 0.1f)[WallClearance.Front].Found);
    }
}
