namespace Kavrin.Engine.AR;

/// <summary>Why tracking is limited or off; <see cref="None"/> while it works (or while no session runs).</summary>
public enum NotTrackingReason
{
    None,

    /// <summary>Just started or reset: the device is still finding its bearings.</summary>
    Initializing,

    /// <summary>Back from the background: the device is finding where it was.</summary>
    Relocalizing,

    /// <summary>No simulated device to track with.</summary>
    Unsupported,

    /// <summary>The device's camera is missing or switched off.</summary>
    CameraUnavailable,

    /// <summary>The room is too dark for the camera.</summary>
    InsufficientLight,

    /// <summary>The device turns or moves too fast.</summary>
    ExcessiveMotion,

    /// <summary>The camera sees a surface with nothing to hold on to.</summary>
    InsufficientFeatures,
}
