using Kavrin.Engine.AR;

namespace AR.Signals;

/// <summary>A touch hit a feature point this frame.</summary>
public sealed class ARModuleRaycastFeaturesSignal
{
    public Pose HitPose { get; set; } = Pose.Identity;
}
