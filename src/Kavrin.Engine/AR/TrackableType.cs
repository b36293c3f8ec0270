namespace Kavrin.Engine.AR;

/// <summary>What a raycast may hit, and what each hit was.</summary>
[Flags]
public enum TrackableType
{
    None = 0,

    /// <summary>A detected plane, inside its boundary polygon.</summary>
    PlaneWithinPolygon = 1,

    /// <summary>A detected plane, inside the rectangle around its boundary (but maybe outside the polygon).</summary>
    PlaneWithinBounds = 2,

    /// <summary>A feature point close to the ray.</summary>
    FeaturePoint = 4,

    Planes = PlaneWithinPolygon | PlaneWithinBounds,
    All = Planes | FeaturePoint,
}
