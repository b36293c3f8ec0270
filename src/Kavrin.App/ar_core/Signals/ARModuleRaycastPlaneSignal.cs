using Kavrin.Engine.AR;

namespace AR.Signals;

/// <summary>A touch hit a detected plane this frame.</summary>
public sealed class ARModuleRaycastPlaneSignal
{
    public Pose HitPose { get; set; } = Pose.Identity;

    /// <summary>The plane that was hit.</summary>
    public TrackableId TrackableId { get; set; }
}
