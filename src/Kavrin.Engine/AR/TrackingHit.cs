namespace Kavrin.Engine.AR;

/// <summary>
/// Where a ray met a trackable: the pose there (a plane's rotation for plane hits, upright for feature
/// points), the trackable's id, the distance along the ray from its origin and what kind of hit it was.
/// </summary>
public readonly record struct TrackingHit(Pose Pose, TrackableId TrackableId, float Distance, TrackableType HitType);
