namespace Kavrin.Engine.AR;

/// <summary>How well the device knows where it is.</summary>
public enum TrackingState
{
    /// <summary>Not tracking at all (no session running, no device or no camera).</summary>
    None,

    /// <summary>Tracking, but not well enough to find anything new; see <see cref="NotTrackingReason"/>.</summary>
    Limited,

    Tracking,
}
