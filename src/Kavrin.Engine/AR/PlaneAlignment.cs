namespace Kavrin.Engine.AR;

/// <summary>How a detected plane lies: facing up (floors, table tops), facing down (ceilings), or upright (walls).</summary>
public enum PlaneAlignment
{
    HorizontalUp,
    HorizontalDown,
    Vertical,
}
