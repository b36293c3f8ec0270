/*
 * Drives a WallsRig with simulated presses and drags and checks where the corners end up, at 100
 * px a metre with up the screen as +z. Each test first taps a wall to select it, then drags that
 * wall or one of its end corners and reads the result from rig.Points. Drag plays a whole stroke,
 * while Press and Lift are called apart where the guides must be seen with the finger still down.
 */
using System.Numerics;
using Kavrin.Engine.Input;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

/// <summary>Corners follow the finger across the floor and snap unless Shift is held; walls keep to the grid.</summary>
[Collection(AppSingletons.Name)]
public sealed class CornerDragTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}");

    // 100 px a metre: 103 px right and 147 px up take corner 1 from (2.2, -1.9) to (3.23, -0.43), near no line
    [Theory]
    [InlineData(false, 3.25f, -0.45f)]
    [InlineData(true, 3.23f, -0.43f)]
    public void A_corner_follows_the_finger_in_both_axes_onto_the_grid_unless_Shift_is_held(bool shift, float x, float z)
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        Key[] keys = shift ? [Key.LeftShift] : [];

        rig.Drag(rig.PointAt(1), keys, WallsRig.Repeat(new Vector2(10.3f, 14.7f), 10));

        AssertNear(new Vector3(x, 0f, z), rig.Points[1].Position);
        AssertNear(new Vector3(2.2f, 0f, 1.9f), rig.Points[2].Position);
        // Ten moves in one stroke still make a single undo step.
        Assert.Equal(1, rig.History.PastCount);
    }

    [Fact]
    public void A_corner_near_another_corners_line_keeps_to_it_with_a_guide_while_the_finger_is_down()
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        var at = rig.PointAt(1);
        rig.Press(at);

        // 4 px left and 250 px up: 4 cm off the line x = 2.2 that corner 2 stands on (and the right angle at it)
        foreach (var step in WallsRig.Repeat(new Vector2(-0.4f, 25f), 10))
        {
            at += step;
            rig.Press(at);
        }

        // The finger stands at (2.16, 0.6): x is pulled the last 4 cm onto corner 2's line, while
        // z is on the 5 cm grid already.
        AssertNear(new Vector3(2.2f, 0f, 0.6f), rig.Points[1].Position);
        Assert.True(rig.Outline.Handles!.GuideShown(0), "the guide to corner 2 along x");
        Assert.False(rig.Outline.Handles.GuideShown(1));

        // with Shift the corner lets go of the line and the guide goes
        rig.Press(at + new Vector2(-1f, 0f), Key.LeftShift);
        // One more pixel to the left takes the finger's x from 2.16 to 2.15, and with Shift down
        // that is where the corner stays.
        AssertNear(new Vector3(2.15f, 0f, 0.6f), rig.Points[1].Position);
        Assert.False(rig.Outline.Handles.GuideShown(0));

        // The same place without Shift snaps again within the same stroke, so the guide must come
        // back and then go with the lift.
        rig.Press(at);
        Assert.True(rig.Outline.Handles.GuideShown(0));
        rig.Lift();
        Assert.False(rig.Outline.Handles.GuideShown(0));
    }

    [Theory]
    [InlineData(false, -1.25f)]
    [InlineData(true, -1.27f)]
    public void A_wall_drags_along_its_normal_in_5_cm_steps_unless_Shift_is_held(bool shift, float z)
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(0));
        Key[] keys = shift ? [Key.LeftShift] : [];

        rig.Drag(rig.WallAt(0), keys, WallsRig.Repeat(new Vector2(1f, 10.5f), 6));
        rig.App.Step();

        // The stroke adds up to 6 px right and 63 px up. The 6 px run along the wall and are
        // dropped; 0.63 m takes z from -1.9 to -1.27, which the grid turns into -1.25.
        AssertNear(new Vector3(-2.2f, 0f, z), rig.Points[0].Position);
        AssertNear(new Vector3(2.2f, 0f, z), rig.Points[1].Position);
    }

    [Fact]
    public void A_slanted_wall_drags_along_its_own_normal_as_its_corners_stand_now()
    {
        using var rig = new WallsRig();
        rig.Tap(rig.WallAt(1));
        rig.Drag(rig.PointAt(2), WallsRig.Repeat(new Vector2(10f, 0f), 10));
        Assert.True(rig.Walls[1].IsSelected);
        rig.Pause();

        // wall 1 now runs from (2.2, -1.9) to (3.2, 1.9): a drag moves both its corners along that wall's normal
        var from = rig.WallAt(1);
        rig.Drag(from, WallsRig.Repeat(new Vector2(10f, 0f), 10));
        rig.App.Step();

        var along = rig.Points[2].Position - rig.Points[1].Position;
        AssertNear(new Vector3(1f, 0f, 3.8f), along);
        var moved = rig.Points[1].Position - new Vector3(2.2f, 0f, -1.9f);
        Assert.Equal(0f, Vector3.Dot(moved, along), 3);
        // About 0.97 m of the 1 m stroke lies along the normal (3.8 / √15.44), so half a metre
        // proves the wall moved whatever the snapping did.
        Assert.True(moved.Length() > 0.5f, $"the wall moved by {moved}");
    }

    [Fact]
    public void No_drag_takes_a_corner_beyond_the_1000_m_a_room_file_holds()
    {
        using var rig = new WallsRig([new(997f, 0f, -1f), new(999.5f, 0f, -1f), new(999.5f, 0f, 1f), new(997f, 0f, 1f)]);
        rig.Camera.Transform.Position = new Vector3(998f, 10f, 0f);
        rig.App.Step();
        rig.Tap(rig.WallAt(1));
        rig.Pause();

        // A metre to the right would put the wall at x 1000.5, so it has to stop at the limit with
        // both its corners.
        rig.Drag(rig.WallAt(1), WallsRig.Repeat(new Vector2(10f, 0f), 10));
        rig.App.Step();
        Assert.InRange(rig.Points[1].Position.X, 999.9f, 1000f);
        Assert.InRange(rig.Points[2].Position.X, 999.9f, 1000f);

        rig.Drag(rig.PointAt(2), WallsRig.Repeat(new Vector2(10f, 10f), 10));
        // Only x is held at the limit: the same stroke still carries z from 1 towards 2.
        Assert.Equal(1000f, rig.Points[2].Position.X);
        Assert.True(rig.Points[2].Position.Z > 1.5f, $"corner 2 is at {rig.Points[2].Position}");
    }
}
