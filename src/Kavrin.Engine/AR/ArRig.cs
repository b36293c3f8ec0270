using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>The parts of an AR scene made by <see cref="ArRigBuilder"/>.</summary>
public sealed record ArRig(
    GameObject Root,
    TrackingSession Session,
    SimulatedDevice Device,
    Camera Camera,
    RoomCamera RoomCamera,
    VirtualRoom Room,
    PlaneDetector PlaneDetector,
    FeaturePointDetector FeaturePointDetector,
    TrackableRaycaster Raycaster,
    OcclusionProvider Occlusion);
