/*
 * Drives the simulated device by path, by keys and by mouse, and compares the pose it ends in with
 * one worked out by hand. Input is submitted to the world as a PointerFrame and takes effect when
 * the scene is stepped, so the input tests set a start pose, submit, step and then read the pose.
 * Directions are compared as forward vectors rather than as angles.
 */
using System.Numerics;
using Kavrin.Engine.AR;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Tests.AR;

public sealed class SimulatedDeviceTests
{
    /// <summary>
    /// Used for metres and for unit vectors alike: 2 mm in position, or about 0.11 degrees in
    /// direction.
    /// </summary>
    private const float Precision = 2e-3f;

    private static void Near(Vector3 expected, Vector3 actual, float precision = Precision) =>
        Assert.True(Vector3.Distance(expected, actual) < precision, $"expected {expected}, got {actual}");

    [Fact]
    public void The_rig_starts_the_device_at_eye_height_looking_down_at_the_floor()
    {
        using var scene = new ArScene();
        var pose = scene.Rig.Device.Pose;
        Assert.Equal(SimulatedDevice.EyeHeight, pose.Position.Y, Precision);
        Assert.InRange(pose.Forward.Y, -0.7f, -0.2f);
        Assert.True(scene.Rig.Room.Raycast(new Kavrin.Engine.Core.Ray(pose.Position, pose.Forward), out var hit));
        // The plane region is compared rather than the surface hit, because the rug belongs to the
        // floor's region too.
        Assert.Same(scene.Rig.Room.Floor, hit.Surface.PlaneRegion);
    }

    [Fact]
    public void A_path_is_followed_between_its_poses_and_held_at_its_end()
    {
        using var scene = new ArScene();
        var from = ArScene.Look(0f, -1f, 0f, 30f);
        var to = ArScene.Look(1f, 0f, 90f, 10f);
        scene.Follow([(0.0, from), (1.0, to)]);
        Near(from.Position, scene.Rig.Device.Pose.Position);

        scene.Run(0.5);
        Near(new Vector3(0.5f, 1.45f, -0.5f), scene.Rig.Device.Pose.Position);
        Near(Pose.Lerp(from, to, 0.5f).Forward, scene.Rig.Device.Pose.Forward);
        Assert.True(scene.Rig.Device.IsFollowingPath);

        // Brings the total to 1.5 s, past the last pose at 1.0 s, so the device has to hold it.
        scene.Run(1);
        Near(to.Position, scene.Rig.Device.Pose.Position);
        Near(to.Forward, scene.Rig.Device.Pose.Forward);
        Assert.False(scene.Rig.Device.IsFollowingPath);
    }

    [Fact]
    public void A_path_must_have_poses_in_time_order()
    {
        using var scene = new ArScene();
        var pose = ArScene.Look(0f, 0f, 0f, 0f);
        Assert.Throws<ArgumentException>(() => scene.Rig.Device.FollowPath([]));
        Assert.Throws<ArgumentException>(() => scene.Rig.Device.FollowPath([(1.0, pose), (0.5, pose)]));
        Assert.Throws<ArgumentException>(() => scene.Rig.Device.FollowPath([(double.NaN, pose)]));
    }

    // from the room's centre facing +X (yaw 90) and looking 30° down, keys held for the given time
    [Theory]
    [InlineData("W", 0.5, 0.5f, 0f, 0f, 90f, 30f)]
    [InlineData("S", 0.5, -0.5f, 0f, 0f, 90f, 30f)]
    [InlineData("A", 0.5, 0f, 0f, 0.5f, 90f, 30f)]
    [InlineData("D", 0.5, 0f, 0f, -0.5f, 90f, 30f)]
    [InlineData("E", 0.5, 0f, 0.5f, 0f, 90f, 30f)]
    [InlineData("Q", 0.5, 0f, -0.5f, 0f, 90f, 30f)]
    [InlineData("W,D", 0.5, 0.35355f, 0f, -0.35355f, 90f, 30f)]
    [InlineData("W,LeftShift", 0.5, 1f, 0f, 0f, 90f, 30f)]
    [InlineData("RightArrow", 0.5, 0f, 0f, 0f, 127.5f, 30f)]
    [InlineData("LeftArrow", 0.5, 0f, 0f, 0f, 52.5f, 30f)]
    [InlineData("UpArrow", 0.5, 0f, 0f, 0f, 90f, -7.5f)]
    [InlineData("DownArrow,LeftShift", 0.5, 0f, 0f, 0f, 90f, SimulatedDevice.MaxPitch)]
    [InlineData("W", 4.0, VirtualRoom.Width / 2 - 0.15f, 0f, 0f, 90f, 30f)]
    public void Keys_walk_turn_and_tilt_the_device(string keys, double seconds, float dx, float dy, float dz, float yaw, float pitch)
    {
        using var scene = new ArScene();
        var start = new Vector3(0f, 1.45f, 0f);
        scene.Rig.Device.SetPose(Pose.FromYawPitch(start, 90f, 30f));
        scene.World.Input.Submit(new PointerFrame { KeysHeld = keys.Split(',').Select(Enum.Parse<Key>).ToHashSet() });

        // The expected values follow from 1 m/s and 75°/s, with Shift doubling the walk: W and D
        // together for 0.5 s still cover 0.5 m, so 0.35355 m on each axis, and the up arrow takes
        // the pitch from 30 to 30 - 37.5 = -7.5. Walking for 4 s is stopped 0.15 m before the
        // wall, and the pitch is stopped at MaxPitch. W stays level although the device looks
        // down.
        scene.Run(seconds);

        var pose = scene.Rig.Device.Pose;
        Near(start + new Vector3(dx, dy, dz), pose.Position);
        Near(Pose.FromYawPitch(start, yaw, pitch).Forward, pose.Forward);
        // no roll creeps in
        Assert.Equal(0f, pose.Right.Y, Precision);
    }

    [Theory]
    [InlineData(true, 40f, 20f, 100f, 25f)]
    [InlineData(false, 40f, 20f, 90f, 30f)]
    public void Dragging_with_the_middle_button_looks_around(bool middle, float dx, float dy, float yaw, float pitch)
    {
        using var scene = new ArScene();
        var start = new Vector3(0f, 1.45f, 0f);
        scene.Rig.Device.SetPose(Pose.FromYawPitch(start, 90f, 30f));
        var from = new Vector2(200f, 300f);
        scene.World.Input.Submit(new PointerFrame { MousePosition = from, MiddleButton = middle });
        // This first frame sets the position the drag is measured from.
        scene.Step();

        // window y grows downwards, so moving up the window is a negative window dy
        scene.World.Input.Submit(new PointerFrame { MousePosition = from + new Vector2(dx, -dy), MiddleButton = middle });
        scene.Step();

        // The drag turns 0.25° per pixel: 40 to the right adds 10° of yaw, and 20 up takes 5° off
        // the pitch.
        var pose = scene.Rig.Device.Pose;
        Near(start, pose.Position);
        Near(Pose.FromYawPitch(start, yaw, pitch).Forward, pose.Forward);
    }
}
