using System.Numerics;
using AR.Signals;
using Kavrin.Engine.AR;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Signals;

namespace AR;

/// <summary>
/// Every frame a finger is down, casts the first touch against the detected planes (inside their polygons)
/// and the feature points, and publishes the nearest hit of each kind on the signal bus.
/// </summary>
public sealed class ARTrackablesRaycastManager : ITickable
{
    // shared by every instance and reused by every cast
    private static readonly List<TrackingHit> _hits = [];

    private readonly TrackableRaycaster _arRaycastManager;

    [Inject]
    private SignalBus _signalBus = null!;

    public ARTrackablesRaycastManager(TrackableRaycaster arRaycastManager)
    {
        ArgumentNullException.ThrowIfNull(arRaycastManager);
        _arRaycastManager = arRaycastManager;
    }

    public void Tick()
    {
        if (_arRaycastManager == null || !TryGetTouchPosition(out var position))
        {
            return;
        }

        if (_arRaycastManager.Raycast(position, _hits, TrackableType.PlaneWithinPolygon))
        {
            var hit = _hits[0];
            _signalBus.Fire(new ARModuleRaycastPlaneSignal { HitPose = hit.Pose, TrackableId = hit.TrackableId });
        }

        if (_arRaycastManager.Raycast(position, _hits, TrackableType.FeaturePoint))
        {
            _signalBus.Fire(new ARModuleRaycastFeaturesSignal { HitPose = _hits[0].Pose });
        }
    }

    internal static void ResetStatics() => _hits.Clear();

    /// <summary>The first finger's screen position, in whatever phase it is; (0, 0) and false with no finger down.</summary>
    public bool TryGetTouchPosition(out Vector2 position)
    {
        var input = _arRaycastManager.World.Input;
        if (input.TouchCount > 0)
        {
            position = input.GetTouch(0).Position;
            return true;
        }

        position = Vector2.Zero;
        return false;
    }
}
