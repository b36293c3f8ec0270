/*
 * Drives the planner's 3D orbit with simulated finger drags and checks the main camera's pose.
 * Settle(2) brings up that view; before it the plan view is showing, where a drag must change
 * nothing. Turns are measured with Yaw and Wrap, distances against the orbit's target. xUnit
 * builds a new instance for each test, so each has its own _planner, which Dispose ends.
 */
using System.Numerics;

namespace Kavrin.App.Tests.Planner.Cameras;

[Collection(AppSingletons.Name)]
public sealed class CameraMovementTests : IDisposable
{
    private readonly PlannerCamerasApp _planner = new();

    public void Dispose() => _planner.Dispose();

    private Vector3 Target => _planner.Rig.Orbit.target!.Position;

    [Fact]
    public void A_drag_across_half_the_width_turns_the_3D_view_a_quarter_about_the_vertical_at_ten_metres()
    {
        _planner.Settle(2);
        var camera = _planner.Main.Transform;
        var before = camera.Forward;
        var size = _planner.ScreenSize;

        _planner.Drag(new Vector2(size.X * 0.25f, size.Y * 0.5f), new Vector2(size.X * 0.75f, size.Y * 0.5f));

        var after = camera.Forward;
        Assert.Equal(90f, Wrap(Yaw(after) - Yaw(before)), 1);
        Assert.Equal(before.Y, after.Y, 4);
        Assert.Equal(10f, Vector3.Distance(camera.Position, Target), 3);
        Assert.True(Vector3.Dot(after, Vector3.Normalize(Target - camera.Position)) > 0.9999f, "the camera no longer looks at the target");
    }

    [Fact]
    public void A_vertical_drag_that_would_take_the_camera_under_the_floor_leaves_it_at_floor_height()
    {
        _planner.Settle(2);
        var camera = _planner.Main.Transform;
        var size = _planner.ScreenSize;
        var from = new Vector2(size.X * 0.5f, size.Y * 0.25f);
        var to = new Vector2(size.X * 0.5f, size.Y * 0.75f);

        // Positive pitch looks down, and it has to be read before the drag. A view 30° down should
        // end at 30 - 90 = -60, that is 60° up, with a Forward.Y of 0.866.
        var pitchBefore = MathF.Asin(-camera.Forward.Y);
        var heights = new List<float>();
        _planner.Finger(from);
        // Twenty small steps instead of one jump, so a dip below the floor on the way is recorded
        // too.
        for (var i = 1; i <= 20; i++)
        {
            _planner.Finger(Vector2.Lerp(from, to, i / 20f));
            heights.Add(camera.Position.Y);
        }

        _planner.Finger(to, down: false);
        Assert.All(heights, h => Assert.True(h >= 0f, $"the camera went {h} m under the floor"));
        Assert.Equal(0f, camera.Position.Y);

        // half the height tilts the view 90° up, so it now looks up at the room from the floor
        Assert.Equal(-MathF.Sin(pitchBefore - MathF.PI / 2f), camera.Forward.Y, 3);
    }

    [Fact]
    public void Without_a_moving_finger_or_outside_the_3D_view_the_orbit_leaves_the_camera_alone()
    {
        var camera = _planner.Main.Transform;
        var size = _planner.ScreenSize;

        // the plan view has no orbit
        var plan = (camera.Position, camera.Rotation);
        // The drag also rises by a tenth of the height, so a tilt would show as well as a turn.
        _planner.Drag(new Vector2(size.X * 0.25f, size.Y * 0.5f), new Vector2(size.X * 0.75f, size.Y * 0.6f));
        Assert.Equal(plan, (camera.Position, camera.Rotation));

        _planner.Settle(2);
        var pose = (camera.Position, camera.Rotation);
        _planner.App.Run(1.0);
        Assert.Equal(pose, (camera.Position, camera.Rotation));

        // a finger put down and held still reports no movement
        for (var i = 0; i < 30; i++)
        {
            _planner.Finger(size * 0.5f);
        }

        _planner.Finger(size * 0.5f, down: false);
        Assert.Equal(pose, (camera.Position, camera.Rotation));
    }

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// Brings a difference of two yaws into -180 up to, but not including, 180. From 170° to -100°
    /// is -270; adding 540 gives 270, and taking off 180 gives a turn of 90°.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
