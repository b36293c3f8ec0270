/*
 * Checks the log lines that analytics calls leave behind, since the log is where these tests can
 * observe them. Each test gets a fresh headless app, calls the service and searches that app's log
 * at Info level.
 */
using Analytics;
using AR;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.AppShell.AnalyticsTests;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Create();

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(AnalyticEvent.ar_module_launch, "ar_module_launch")]
    [InlineData(AnalyticEvent.ar_placement_success, "ar_placement_success")]
    [InlineData(AnalyticEvent.ar_placement_cancel, "ar_placement_cancel")]
    public void TrackEvent_logs_the_event_by_name(AnalyticEvent analyticEvent, string name)
    {
        _app.World.ProjectScope!.Resolve<AnalyticsService>().TrackEvent(analyticEvent);

        Assert.True(_app.Log.Contains(LogLevel.Info, "Tracking analytic event: " + name));
    }

    /// <summary>
    /// The payload varies freely, even against the outcome (Done with a failure, Canceled with a
    /// success, -1 seconds), to show that isSuccess alone picks the logged name.
    /// </summary>
    [Theory]
    [InlineData(false, ARObjectPlacement.SurfaceQuality.Bad, "", 0.0, "ar_placement_cancel")]
    [InlineData(false, ARObjectPlacement.SurfaceQuality.Excellent, "A,B,A", 12.5, "ar_placement_cancel")]
    [InlineData(false, ARObjectPlacement.SurfaceQuality.Done, "B", -1.0, "ar_placement_cancel")]
    [InlineData(true, ARObjectPlacement.SurfaceQuality.Good, "A", 3.25, "ar_placement_success")]
    [InlineData(true, ARObjectPlacement.SurfaceQuality.Canceled, "", 0.0, "ar_placement_success")]
    public void TrackARPlacementEvent_logs_success_or_cancel_whatever_the_payload(
        bool isSuccess, ARObjectPlacement.SurfaceQuality quality, string grades, double seconds, string expected)
    {
        // The call is static, yet its line is looked for in this world's log, so _app has to exist
        // before it.
        AnalyticsService.TrackARPlacementEvent(isSuccess, quality, grades, seconds);

        var tracked = Assert.Single(_app.Log.Texts(LogLevel.Info), t => t.StartsWith("Tracking AR placement event: ", StringComparison.Ordinal));
        Assert.Equal("Tracking AR placement event: " + expected, tracked);
    }
}
