namespace Kavrin.Engine.AR;

/// <summary>Which kinds of surface a <see cref="PlaneDetector"/> turns into planes.</summary>
[Flags]
public enum PlaneDetectionMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    All = Horizontal | Vertical,
}
