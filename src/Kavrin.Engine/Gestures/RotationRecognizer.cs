using System.Numerics;

namespace Kavrin.Engine.Gestures;

/// <summary>Two-finger twist, reported on every frame the fingers move, with no minimum angle.</summary>
public sealed class RotationRecognizer : TwoTouchRecognizer
{
    // below this a finger pair has no meaningful direction
    private const float MinimumLength = 1e-3f;

    /// <summary>
    /// Previous angle of the line through the fingers minus the current one, degrees in -180..180.
    /// A counter-clockwise twist on screen (y up) is negative; zero on frames without a report.
    /// </summary>
    public float DeltaRotation { get; private set; }

    internal static float WrapDegrees(float degrees)
    {
        var wrapped = (degrees + 180f) % 360f;
        return (wrapped < 0f ? wrapped + 360f : wrapped) - 180f;
    }

    protected override bool Measure(Vector2 previousFirst, Vector2 previousSecond, Vector2 first, Vector2 second)
    {
        var before = previousSecond - previousFirst;
        var now = second - first;
        if (before.Length() < MinimumLength || now.Length() < MinimumLength)
        {
            return false;
        }

        DeltaRotation = WrapDegrees(Degrees(before) - Degrees(now));
        return true;
    }

    protected override void ClearDeltas() => DeltaRotation = 0f;

    private static float Degrees(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
}
