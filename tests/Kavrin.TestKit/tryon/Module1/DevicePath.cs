using System.Numerics;
using Kavrin.Engine.AR;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>
/// A walk of the simulated device as a user scanning would make it: legs of moves and turns at the start's
/// pitch, one pose every <see cref="StepSeconds"/>, for <see cref="SimulatedDevice.FollowPath"/>.
/// </summary>
public sealed class DevicePath
{
    public const double StepSeconds = 0.05;

    private readonly List<(double Time, Pose Pose)> _poses = [];

    public IReadOnlyList<(double Time, Pose Pose)> Poses => _poses;

    /// <summary>How long the walk takes.</summary>
    public double Seconds => _poses.Count * StepSeconds;

    /// <summary>Moves from one place to another while turning from one yaw to another, in <paramref name="steps"/> even steps.</summary>
    public DevicePath Go(Vector3 from, Vector3 to, float fromYaw, float toYaw, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            _poses.Add((_poses.Count * StepSeconds, Pose.FromYawPitch(Vector3.Lerp(from, to, t), fromYaw + ((toYaw - fromYaw) * t), SimulatedDevice.StartPitch)));
        }

        return this;
    }
}
