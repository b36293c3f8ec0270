/*
 * Checks how a room's ring of corners and walls changes when a corner is added or removed, by
 * handle, by double tap or by a direct call on rig.Outline. AssertRing compares the whole ring
 * with the expected corners, and rig.Lengths gives the labels, which read the distance between
 * corners less the 20 cm wall width. A frame is stepped after each change, because replaced walls
 * and labels are gone only once it has ended. Refused changes must leave both the ring and the
 * undo history as they were.
 */
using System.Numerics;
using Kavrin.Engine.Logging;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

/// <summary>Walls split into two at a new corner and corners removed again, each one undo step.</summary>
[Collection(AppSingletons.Name)]
public sealed class RoomOutlineTests
{
    /// <summary>
    /// The default room with one more corner at the middle of wall 0, x = (-2.2 + 2.2) / 2 = 0.
    /// Both halves measure 2.2 m between corners, so their labels read 200 cm.
    /// </summary>
    private static readonly Vector3[] Pentagon =
    [
        new(-2.2f, 0f, -1.9f),
        new(0f, 0f, -1.9f),
        new(2.2f, 0f, -1.9f),
        new(2.2f, 0f, 1.9f),
        new(-2.2f, 0f, 1.9f),
    ];

    /// <summary>
    /// Wall i runs from point i to point i + 1, and the last wall closes the ring at point 0. Names
    /// must match the indices too, so a split or a removal has to renumber whatever follows it.
    /// Step a frame before calling this, or walls on their way out are still counted.
    /// </summary>
    private static void AssertRing(WallsRig rig, IReadOnlyList<Vector3> corners)
    {
        Assert.Equal(corners.Count, rig.Points.Count);
        Assert.Equal(corners.Count, rig.Walls.Count);
        for (var i = 0; i < corners.Count; i++)
        {
            Assert.True(Vector3.Distance(corners[i], rig.Points[i].Position) < 1e-3f, $"point[{i}] is at {rig.Points[i].Position}, not {corners[i]}");
            Assert.Equal($"point[{i}]", rig.Points[i].GameObject.Name);
            Assert.Equal($"wall[{i}]", rig.Walls[i].GameObject.Name);
            Assert.Same(rig.Points[i], rig.Walls[i].pointA);
            Assert.Same(rig.Points[(i + 1) % corners.Count], rig.Walls[i].pointB);
        }

        // only the ring's own walls and labels are left once the frame has ended
        Assert.Equal(corners.Count, rig.World.FindObjectsOfType<WallManager>().Count);
        Assert.Equal(corners.Count, rig.World.FindObjectsOfType<WorldLabel>().Count(l => l.GameObject.Name.StartsWith("wallLabel[", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_plus_handle_splits_the_selected_wall_at_its_middle_keeping_every_length_and_one_undo_brings_it_back()
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));

        rig.Tap(rig.Ui("wallSplit[0]"));
        rig.App.Step();

        AssertRing(rig, Pentagon);
        Assert.Equal(["200 cm", "200 cm", "360 cm", "420 cm", "360 cm"], rig.Lengths());
        // The first half keeps the selection, and the new corner is selected along with it, which
        // is what brings up its remove handle.
        Assert.Same(rig.Walls[0], WallManager.SelectedWall);
        Assert.Equal(1, rig.Outline.SelectedCornerIndex);
        rig.Ui("pointRemove[1]");
        Assert.Equal(1, rig.History.PastCount);

        rig.History.GetPreviousState();
        rig.App.Step();
        AssertRing(rig, WallsRig.DefaultCorners);
        Assert.Equal(["420 cm", "360 cm", "420 cm", "360 cm"], rig.Lengths());

        rig.History.GetNextState();
        rig.App.Step();
        AssertRing(rig, Pentagon);
        Assert.Equal(["200 cm", "200 cm", "360 cm", "420 cm", "360 cm"], rig.Lengths());
    }

    [Theory]
    // on wall 1, which runs up the plan at x 2.2 from z -1.9 to 1.9
    [InlineData(0.9f, 0.9f, "260 cm", "80 cm")]
    [InlineData(-1f, -1f, "70 cm", "270 cm")]
    public void A_double_tap_on_the_selected_wall_splits_it_where_it_was_tapped(float tappedZ, float cornerZ, string first, string second)
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(1));
        // Without the pause the selecting tap and the first tap below would already make a double
        // tap.
        rig.Pause();
        // The walls are 2.5 m high, so this aims at the top edge of the wall rather than at its
        // foot.
        var at = rig.Screen(new Vector3(2.2f, 2.5f, tappedZ));

        rig.Tap(at);
        rig.Tap(at);
        rig.App.Step();

        Assert.Equal(5, rig.Points.Count);
        Assert.True(Vector3.Distance(new Vector3(2.2f, 0f, cornerZ), rig.Points[2].Position) < 1e-3f, $"the new corner is at {rig.Points[2].Position}");
        // For a tap at z 0.9 the wall is cut into 0.9 + 1.9 = 2.8 m and 1.9 - 0.9 = 1 m, which
        // read 260 cm and 80 cm inside.
        Assert.Equal(["420 cm", first, second, "420 cm", "360 cm"], rig.Lengths());
        Assert.Equal(2, rig.Outline.SelectedCornerIndex);
    }

    [Fact]
    public void A_split_near_a_corner_keeps_30_cm_of_wall_on_that_side()
    {
        using var rig = new WallsRig();

        // The point given lies 10 cm off the wall and 5 cm short of corner 2. It is brought onto
        // the wall's line at x 2.2 and back to z 1.9 - 0.3 = 1.6. The 30 cm count between corner
        // centres, so the label of the short piece reads 10 cm.
        Assert.True(rig.Outline.Split(1, new Vector3(2.3f, 0f, 1.85f)));
        rig.App.Step();

        Assert.True(Vector3.Distance(new Vector3(2.2f, 0f, 1.6f), rig.Points[2].Position) < 1e-3f, $"the new corner is at {rig.Points[2].Position}");
        Assert.Equal(["420 cm", "330 cm", "10 cm", "420 cm", "360 cm"], rig.Lengths());
    }

    [Fact]
    public void A_double_tap_on_a_wall_that_was_not_selected_only_selects_and_lets_it_go()
    {
        using var rig = new WallsRig();
        var at = rig.WallAt(1);

        rig.Tap(at);
        rig.Tap(at);

        // The first tap selects and the second deselects; a split needs the wall to be selected
        // before the double tap begins.
        Assert.Equal(4, rig.Points.Count);
        Assert.Null(WallManager.SelectedWall);
    }

    [Fact]
    public void Removing_a_selected_corner_merges_its_two_walls_and_undo_and_redo_step_through_it()
    {
        using var rig = new WallsRig(Pentagon);
        rig.Tap(rig.WallAt(0));
        rig.Pause();
        rig.Tap(rig.PointAt(1));
        Assert.Equal(1, rig.Outline.SelectedCornerIndex);

        rig.Tap(rig.Ui("pointRemove[1]"));
        rig.App.Step();

        AssertRing(rig, WallsRig.DefaultCorners);
        Assert.Equal(["420 cm", "360 cm", "420 cm", "360 cm"], rig.Lengths());
        Assert.Null(WallManager.SelectedWall);

        rig.History.GetPreviousState();
        rig.App.Step();
        AssertRing(rig, Pentagon);

        rig.History.GetNextState();
        rig.App.Step();
        AssertRing(rig, WallsRig.DefaultCorners);
    }

    [Fact]
    public void Three_corners_stay_and_no_room_grows_past_256()
    {
        using (var triangle = new WallsRig([new(-2f, 0f, -1.5f), new(2f, 0f, -1.5f), new(0f, 0f, 1.5f)]))
        {
            triangle.Tap(triangle.WallAt(0));
            triangle.Pause();
            triangle.Tap(triangle.PointAt(1));
            Assert.Equal(1, triangle.Outline.SelectedCornerIndex);
            Assert.False(Kavrin.Engine.Automation.ScreenObjectLocator.TryLocate(triangle.World, "pointRemove[1]", out _));

            // The count is taken after the taps, so the comparison below covers the refused
            // removal alone.
            var steps = triangle.History.PastCount;
            Assert.False(triangle.Outline.RemoveCorner(1));
            Assert.Equal(3, triangle.Points.Count);
            Assert.Contains(RoomOutline.FewestCorners, triangle.App.Log.Texts(LogLevel.Warning));
            Assert.Equal(steps, triangle.History.PastCount);
        }

        // A full ring on a circle of 20 m radius, with sides of about 0.49 m. The warning checked
        // below ties the refusal to the number of corners and not to the short wall.
        var circle = Enumerable.Range(0, RoomOutline.MaxCorners)
            .Select(i => new Vector3(20f * MathF.Cos(i * MathF.Tau / RoomOutline.MaxCorners), 0f, 20f * MathF.Sin(i * MathF.Tau / RoomOutline.MaxCorners)))
            .ToArray();
        using var full = new WallsRig(circle);
        Assert.False(full.Outline.SplitAtMiddle(0));
        Assert.Equal(RoomOutline.MaxCorners, full.Points.Count);
        Assert.Contains(RoomOutline.TooManyCorners, full.App.Log.Texts(LogLevel.Warning));
        Assert.Equal(0, full.History.PastCount);
    }

    [Fact]
    public void A_ring_outside_the_room_files_bounds_is_refused_and_the_room_stays()
    {
        using var rig = new WallsRig();

        // One corner at x 1001 is past the 1000 m limit; the second ring stays within it but has
        // just two corners, one too few to enclose a floor.
        Assert.False(rig.Outline.SetCorners([new(0f, 0f, 0f), new(1001f, 0f, 0f), new(0f, 0f, 1f)]));
        Assert.False(rig.Outline.SetCorners([new(0f, 0f, 0f), new(1f, 0f, 0f)]));

        rig.App.Step();
        AssertRing(rig, WallsRig.DefaultCorners);
    }
}
