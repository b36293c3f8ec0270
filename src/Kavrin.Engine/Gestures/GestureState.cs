namespace Kavrin.Engine.Gestures;

public enum GestureState
{
    /// <summary>Not recognised (yet): no touches in range, or not past the threshold.</summary>
    Possible,

    /// <summary>The frame of the first report.</summary>
    Began,

    /// <summary>Under way after the first report.</summary>
    Changed,

    /// <summary>The frame the gesture stopped; back to Possible on the next.</summary>
    Ended,
}
