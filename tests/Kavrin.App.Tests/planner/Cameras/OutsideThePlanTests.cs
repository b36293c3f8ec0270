/*
 * Drives a whole planner with key presses, taps and drags to check that a wall selected in the
 * plan is let go when the view changes, and that later drags over its corner or box leave the
 * room's corners as they were. Corners copies the key points' positions for comparison, and
 * OnScreen turns world points into the screen points to touch. The test then returns to the plan
 * and selects the same wall again.
 */
using System.Numerics;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Input;
using Module2;

namespace Kavrin.App.Tests.Planner.Cameras;

/// <summary>The room is edited in the plan only: the 3D view and the walk-through take no corner or wall drag, however a wall was left.</summary>
[Collection(AppSingletons.Name)]
public sealed class OutsideThePlanTests : IDisposable
{
    private readonly PlannerApp _planner = new();

    public void Dispose() => _planner.Dispose();

    private Vector2 OnScreen(Vector3 world)
    {
        var p = _planner.Controller.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Vector3[] Corners() => [.. _planner.Keeper.keyPoints.Select(p => p.Position)];

    [Theory]
    [InlineData(Key.Digit2)]
    [InlineData(Key.Digit3)]
    public void Leaving_the_plan_lets_the_selected_wall_go_and_a_drag_over_its_corner_or_box_moves_nothing(Key view)
    {
        var wall = _planner.View.Walls[0];
        _planner.App.Tap(OnScreen(wall.wall!.Position));
        Assert.True(wall.IsSelected);
        var corners = Corners();

        _planner.Press(view);
        _planner.App.Run(1.2);
        Assert.False(_planner.Mover.IsMoving);
        Assert.Null(WallManager.SelectedWall);
        Assert.False(wall.pointA!.GameObject.ActiveSelf);
        Assert.False(wall.pointB!.GameObject.ActiveSelf);

        var camera = _planner.Controller.mainCamera!.Transform;
        foreach (var start in new[] { wall.pointB.Position + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f), wall.wall.Position })
        {
            var yaw = camera.EulerAnglesWorld.Y;
            // Projected anew on each pass, because in the 3D view the previous drag has turned the
            // camera.
            var from = OnScreen(start);
            _planner.App.Drag(from, from + new Vector2(120f, 0f), frames: 12);
            _planner.App.Step(2);
            Assert.Equal(corners, Corners());
            if (view == Key.Digit2)
            {
                // the drag turned the room instead
                Assert.True(MathF.Abs(MathF.IEEERemainder(camera.EulerAnglesWorld.Y - yaw, 360f)) > 10f, $"the view stayed at {yaw}°");
            }
        }

        // The saved room is compared only when a file has been written; its absence is accepted.
        if (File.Exists(_planner.RoomPath))
        {
            Assert.Equal(corners, Module2.RoomFileReader.Read(File.ReadAllBytes(_planner.RoomPath)).Room!.Corners);
        }

        // back in the plan the walls are editable again, starting with none selected
        _planner.Press(Key.Digit1);
        _planner.App.Run(1.2);
        Assert.Null(WallManager.SelectedWall);
        _planner.App.Tap(OnScreen(wall.wall.Position));
        Assert.True(wall.IsSelected);
    }
}
