using System.Numerics;
using Module2;

namespace Kavrin.App.Tests.Planner.Openings;

/// <summary>Where a door or window may stand along its wall, and where it goes when walls come and go.</summary>
public sealed class OpeningLayoutTests
{
    // 4.4 m by 3.8 m, wall 0 along +x from (-2.2, -1.9)
    private static readonly Vector3[] Room = [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)];

    [Theory]
    [InlineData(4.4f, 0.9f, 2.0f, 2.0f)] // free: stays where wanted
    [InlineData(4.4f, 0.9f, 0.1f, 0.6f)] // near the first corner: its edge stops 15 cm from it
    [InlineData(4.4f, 0.9f, 9.0f, 3.8f)] // beyond the wall: at the far end, clear of that corner
    [InlineData(1.2f, 0.9f, 0.6f, 0.6f)] // exactly fits: the only place there is
    public void An_opening_keeps_clear_of_the_corners(float length, float width, float wanted, float expected)
    {
        var fit = OpeningLayout.Fit(length, width, wanted, []);
        Assert.NotNull(fit);
        Assert.Equal(expected, fit!.Value, 3);
    }

    [Fact]
    public void An_opening_too_wide_for_its_wall_has_no_place()
    {
        Assert.Null(OpeningLayout.Fit(1.0f, 0.9f, 0.5f, []));
    }

    [Theory]
    [InlineData(1.9f, 1.0f)] // pushed off the door at 2.0 to the nearer side: 2.0 − 0.45 − 0.1 − 0.45
    [InlineData(2.6f, 3.0f)] // the other side is nearer
    public void An_opening_keeps_a_gap_to_the_others(float wanted, float expected)
    {
        var fit = OpeningLayout.Fit(4.4f, 0.9f, wanted, [new Vector2(2.0f, 0.9f)]);
        Assert.NotNull(fit);
        Assert.Equal(expected, fit!.Value, 3);
    }

    [Fact]
    public void Settling_keeps_the_first_and_marks_one_that_has_no_room_left_without_dropping_it()
    {
        // wall 1 is 3.8 m: two wide windows (1.6 m) fit, a third does not
        WallOpening[] openings = [new("Window02_White", 1, 1.0f), new("Window02_White", 1, 2.5f), new("Window02_White", 1, 1.9f)];
        var offsets = new float[3];
        var fits = new bool[3];
        OpeningLayout.Settle(Room, openings, offsets, fits, new Vector2[3]);

        Assert.Equal([true, true, false], fits);
        Assert.Equal(1.0f, offsets[0], 3);
        Assert.Equal(2.7f, offsets[1], 3); // pushed off the first to the gap beside it
        Assert.Equal(1.9f, offsets[2], 3); // where it was, within its wall
    }

    [Fact]
    public void A_split_sends_what_lies_beyond_the_new_corner_to_the_new_wall_and_moves_later_walls_up()
    {
        WallOpening[] openings = [new("Door01_White", 0, 1.0f), new("Window01_White", 0, 3.5f), new("Door02_White", 2, 2.0f)];
        var moved = OpeningRehoming.AfterSplit(openings, 0, 2.2f);

        Assert.Equal(new WallOpening("Door01_White", 0, 1.0f), moved[0]);
        Assert.Equal(1, moved[1].Wall);
        Assert.Equal(1.3f, moved[1].Offset, 3);
        Assert.Equal(new WallOpening("Door02_White", 3, 2.0f), moved[2]);
    }

    [Theory]
    [InlineData(1)] // the corner between walls 0 and 1
    [InlineData(0)] // the first corner: the last wall and wall 0 join
    public void Removing_a_corner_puts_its_walls_openings_on_the_joined_wall_where_they_stood(int corner)
    {
        // a pentagon whose corner 1 (and, turned, corner 0) lies on the straight line of its neighbours
        Vector3[] ring = corner == 1
            ? [new(-2f, 0f, -2f), new(0f, 0f, -2f), new(2f, 0f, -2f), new(2f, 0f, 2f), new(-2f, 0f, 2f)]
            : [new(0f, 0f, -2f), new(2f, 0f, -2f), new(2f, 0f, 2f), new(-2f, 0f, 2f), new(-2f, 0f, -2f)];
        var before = (corner + ring.Length - 1) % ring.Length;
        WallOpening[] openings = [new("Door01_White", before, 1.0f), new("Window01_White", corner, 1.0f), new("Door01_White", 3, 2.0f)];
        var worldBefore = openings.Select(o => OpeningLayout.PointOn(ring, o.Wall, o.Offset)).ToArray();

        var moved = OpeningRehoming.AfterCornerRemoved(openings, ring, corner);
        var after = ring.Where((_, i) => i != corner).ToArray();

        for (var i = 0; i < openings.Length; i++)
        {
            var at = OpeningLayout.PointOn(after, moved[i].Wall, moved[i].Offset);
            Assert.True(Vector3.Distance(worldBefore[i], at) < 1e-3f, $"opening {i} moved from {worldBefore[i]} to {at}");
        }

        Assert.Equal(moved[0].Wall, moved[1].Wall);
    }
}
