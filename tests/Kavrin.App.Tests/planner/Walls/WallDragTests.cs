using System.Numerics;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

[Collection(AppSingletons.Name)]
public sealed class WallDragTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");

    [Theory]
    [InlineData(true, 4.8f, 100f)]
    [InlineData(true, 2.4f, 200f)]
    [InlineData(false, 4.8f, WallsRig.SceneTouchSensitive)]
    public void Corner_dragged_by_a_metre_of_pixels_moves_a_metre(bool orthographic, float orthographicSize, float pixelsPerMetre)
    {
        using var rig = new WallsRig();
        rig.Camera.Orthographic = orthographic;
        rig.Camera.OrthographicSize = orthographicSize;
        rig.App.Step();
        Assert.Equal(pixelsPerMetre, rig.Walls[0].touchSensitive, 3);
        rig.Tap(rig.WallAt(0));
        var before = rig.Points[1].Position;

        rig.Drag(rig.PointAt(1), WallsRig.Repeat(new Vector2(pixelsPerMetre / 10f, 0f), 10));

        AssertNear(before + Vector3.UnitX, rig.Points[1].Position);

        // the step recorded on the press is the room before the drag
        Assert.Equal(1, rig.History.PastCount);
        Assert.Equal(before, rig.History.LastStep!.KeyPointPosition[1]);
    }

    [Fact]
    public void Wall_drag_carries_the_wall_and_both_corners_along_its_normal()
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        var from = rig.WallAt(0);

        rig.Press(from);
        foreach (var step in WallsRig.Repeat(new Vector2(0f, 10f), 6))
        {
            from += step;
            rig.Press(from);
        }

        // while it moves the box travels with the wall, not rebuilt from the points
        Assert.True(rig.Walls[0].IsWallMoving);
        AssertNear(new Vector3(0f, 1.25f, -1.3f), rig.Walls[0].wall!.Position);
        Assert.Same(rig.Walls[0].Transform, rig.Points[0].Parent);
        rig.Lift();
        rig.App.Step();

        Assert.False(rig.Walls[0].IsWallMoving);
        AssertNear(new Vector3(-2.2f, 0f, -1.3f), rig.Points[0].Position);
        AssertNear(new Vector3(2.2f, 0f, -1.3f), rig.Points[1].Position);
        Assert.Same(rig.Outline.Transform, rig.Points[0].Parent);
        Assert.Same(rig.Outline.Transform, rig.Points[1].Parent);
        AssertNear(new Vector3(0f, 1.25f, -1.3f), rig.Walls[0].wall!.Position);
        Assert.Equal("420 cm", rig.Walls[0].sizeLabel!.Value);
        Assert.Equal("300 cm", rig.Walls[1].sizeLabel!.Value);
        Assert.Equal("300 cm", rig.Walls[3].sizeLabel!.Value);
    }

    // observed through the real history: a press records the room, a lift without a drag takes that step back,
    // and after an undo a further press drops the redo step
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Press_without_movement_leaves_no_step_but_drops_the_redo_steps(bool onCorner)
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        Assert.Equal(0, rig.History.PastCount);
        var target = onCorner ? rig.PointAt(1) : rig.WallAt(0);

        // a press that follows the selecting tap at once would make a double tap, which splits the wall
        rig.Pause();
        rig.Press(target);
        Assert.Equal(1, rig.History.PastCount);
        rig.Lift();
        Assert.Equal(WallsRig.DefaultCorners, rig.Points.Select(p => p.Position));
        Assert.Equal(0, rig.History.PastCount);

        // a step to undo, then a press that moves nothing
        rig.Points[1].Position += new Vector3(0.5f, 0f, 0f);
        rig.History.SaveState();
        rig.Points[1].Position = WallsRig.DefaultCorners[1];
        rig.History.GetPreviousState();
        Assert.Equal(1, rig.History.FutureCount);
        if (!rig.Walls[0].IsSelected)
        {
            rig.Pause();
            rig.Tap(rig.WallAt(0));
            Assert.Equal(1, rig.History.FutureCount);
        }

        rig.Pause();
        rig.Press(target);
        rig.Lift();

        Assert.Equal(0, rig.History.FutureCount);
    }

    // zoomed out until 10 px of finger are 100 m, a few strokes reach past the 1000 m a room file may hold
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_corner_or_a_wall_dragged_far_out_stops_at_the_bounds_of_the_room_file(bool wall)
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        var at = wall ? rig.WallAt(0) : rig.PointAt(1);
        rig.Press(at);
        rig.Camera.OrthographicSize = 4800f;
        rig.App.Step();
        foreach (var step in WallsRig.Repeat(wall ? new Vector2(0f, -10f) : new Vector2(10f, 0f), 30))
        {
            at += step;
            rig.Press(at);
        }

        rig.Lift();
        rig.App.Step();

        if (wall)
        {
            // both ends of the wall stop together, so it stays parallel to where it was
            AssertNear(new Vector3(-2.2f, 0f, -RoomFileReader.MaxCoordinate), rig.Points[0].Position, 0.01f);
            AssertNear(new Vector3(2.2f, 0f, -RoomFileReader.MaxCoordinate), rig.Points[1].Position, 0.01f);
        }
        else
        {
            Assert.Equal(new Vector3(RoomFileReader.MaxCoordinate, 0f, -1.9f), rig.Points[1].Position);
        }

        Assert.All(rig.Points, p => Assert.True(MathF.Abs(p.Position.X) <= RoomFileReader.MaxCoordinate && MathF.Abs(p.Position.Z) <= RoomFileReader.MaxCoordinate, $"{p.Position} is out of bounds"));
    }

    [Fact]
    public void A_corner_dragged_across_another_wall_stops_short_of_it_so_the_walls_never_cross()
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(1));

        // corner 2 is pulled 6 m towards the front wall, over corner 1 and past it
        rig.Drag(rig.PointAt(2), WallsRig.Repeat(new Vector2(0f, -20f), 30));

        var stopped = rig.Points[2].Position;
        Assert.Equal(2.2f, stopped.X);
        Assert.InRange(stopped.Z, -1.9f + 1e-4f, -1.5f);
        AssertNear(new Vector3(2.2f, 0f, -1.9f), rig.Points[1].Position);
    }
}
