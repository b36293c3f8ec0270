using System.Numerics;

namespace Kavrin.Engine.Gestures;

/// <summary>Two-finger spread or squeeze, reported on every frame the fingers move.</summary>
public sealed class PinchRecognizer : TwoTouchRecognizer
{
    // fingers closer than this give no usable ratio (the mirrored mouse finger can sit on the pointer)
    private const float MinimumDistance = 1e-3f;

    /// <summary>Current distance between the fingers over the previous one; 1 on frames without a report.</summary>
    public float DeltaScale { get; private set; } = 1f;

    /// <summary>Change in the distance between the fingers, pixels; 0 on frames without a report.</summary>
    public float DeltaDistance { get; private set; }

    protected override bool Measure(Vector2 previousFirst, Vector2 previousSecond, Vector2 first, Vector2 second)
    {
        var before = Vector2.Distance(previousFirst, previousSecond);
        var now = Vector2.Distance(first, second);
        if (before < MinimumDistance)
        {
            return false;
        }

        DeltaScale = now / before;
        DeltaDistance = now - before;
        return true;
    }

    protected override void ClearDeltas()
    {
        DeltaScale = 1f;
        DeltaDistance = 0f;
    }
}
