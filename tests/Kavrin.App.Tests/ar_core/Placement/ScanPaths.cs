using System.Numerics;
using Kavrin.Engine.AR;

namespace Kavrin.App.Tests.ArCore.Placement;

/// <summary>Device paths that let the simulated device find the room's planes.</summary>
internal static class ScanPaths
{
    /// <summary>A slow sweep over the floor from the start pose, yaw swinging ±25° and back, which finds the floor and the platform.</summary>
    public static List<(double Time, Pose Pose)> FloorSweep(double seconds = 4.0)
    {
        var start = SimulatedDevice.StartPose.Position;
        var path = new List<(double, Pose)>();
        for (var t = 0.0; t <= seconds + 1e-9; t += 0.1)
        {
            var yaw = 25f * MathF.Sin((float)(t / seconds * 2 * Math.PI));
            var pitch = 30f + 10f * MathF.Sin((float)(t / seconds * Math.PI));
            path.Add((t, Pose.FromYawPitch(new Vector3(start.X, start.Y, start.Z), yaw, pitch)));
        }

        return path;
    }
}
