using AR;
using Kavrin.Engine.Logging;

namespace Analytics;

/// <summary>The analytics facade. Events are only logged; there is no analytics backend.</summary>
public sealed class AnalyticsService
{
    public void TrackEvent(AnalyticEvent eventType) => Log.Info("Tracking analytic event: " + eventType);

    /// <summary>Reports how a placement ended; quality, grades and duration are the event's payload and are not logged.</summary>
    public static void TrackARPlacementEvent(bool isSuccess, ARObjectPlacement.SurfaceQuality surfaceQuality, string grades, double seconds)
    {
        var eventType = isSuccess ? AnalyticEvent.ar_placement_success : AnalyticEvent.ar_placement_cancel;
        Log.Info("Tracking AR placement event: " + eventType);
    }
}
