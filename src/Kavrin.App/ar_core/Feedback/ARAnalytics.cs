using System.Globalization;
using Analytics;
using Kavrin.Engine.Logging;

namespace AR.Submodules;

/// <summary>Times each placement, keeps the last space grades and hands the outcome to the analytics service.</summary>
public static class ARAnalytics
{
    private static DateTime startTime = DateTime.Now;
    private static string _lastGrades = "";

    /// <summary>The last four side grades as text; empty until the first grading.</summary>
    internal static string LastGrades => _lastGrades;

    /// <summary>Starts timing a placement.</summary>
    public static void StartARPlacement()
    {
        startTime = DateTime.Now;
        Log.Info(string.Format(CultureInfo.CurrentCulture, "AR placement started at: {0:T}", startTime));
    }

    /// <summary>Keeps the grades of the four sides, in the order X+, X-, Z+, Z-.</summary>
    public static void UpdateGrades(float[] k2)
    {
        ArgumentNullException.ThrowIfNull(k2);
        if (k2.Length < 4)
        {
            throw new ArgumentException($"Four side grades are needed, got {k2.Length}", nameof(k2));
        }

        _lastGrades = string.Format(CultureInfo.CurrentCulture, "X+:{0}, X-:{1}, Z+:{2}, Z-:{3}", k2[0], k2[1], k2[2], k2[3]);
    }

    internal static void ResetStatics()
    {
        startTime = DateTime.Now;
        _lastGrades = "";
    }

    public static void ARPlacementSuccess(ARObjectPlacement.SurfaceQuality surfaceQuality) =>
        Report(true, "AR placement succeed at: {0:T}", surfaceQuality);

    public static void ARPlacementCanceled(ARObjectPlacement.SurfaceQuality surfaceQuality) =>
        Report(false, "AR placement canceled at: {0:T}", surfaceQuality);

    private static void Report(bool isSuccess, string format, ARObjectPlacement.SurfaceQuality surfaceQuality)
    {
        var now = DateTime.Now;
        Log.Info(string.Format(CultureInfo.CurrentCulture, format, now));
        var seconds = (now - startTime).TotalSeconds;
        AnalyticsService.TrackARPlacementEvent(isSuccess, surfaceQuality, _lastGrades, seconds);
    }
}
