using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.AR;

/// <summary>
/// A position and rotation in world space (metres; left-handed, +Y up, +Z forward). Use
/// <see cref="Identity"/> rather than <c>default</c>, whose rotation is all zeros.
/// </summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Turned <paramref name="yawDegrees"/> (positive turns +Z towards +X), then tilted <paramref name="pitchDegrees"/> down (negative tilts up).</summary>
    public static Pose FromYawPitch(Vector3 position, float yawDegrees, float pitchDegrees) =>
        new(position, EulerAngles.ToQuaternion(pitchDegrees, yawDegrees, 0f));

    /// <summary>At <paramref name="position"/>, looking at <paramref name="target"/> with no roll.</summary>
    public static Pose LookAt(Vector3 position, Vector3 target) =>
        new(position, EulerAngles.LookRotation(target - position, Vector3.UnitY));

    /// <summary>Straight-line position and shortest-arc rotation between two poses.</summary>
    public static Pose Lerp(Pose a, Pose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)));
}
