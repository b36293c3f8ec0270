namespace Kavrin.Engine.UI;

/// <summary>Where a block of text sits in its rect: upper, middle or lower, then left, center or right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
