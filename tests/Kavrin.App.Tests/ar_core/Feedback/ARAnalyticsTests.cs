/*
 * Checks the text the AR analytics produce: the remembered line of four grades and the log lines
 * for a placement's start and success.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using AR.Submodules;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore.Feedback;

[Collection(AppSingletons.Name)]
public sealed class ARAnalyticsTests
{
    [Fact]
    public void Grades_are_kept_side_by_side_in_the_current_culture_number_format()
    {
        var previous = CultureInfo.CurrentCulture;
        // Built from the invariant culture, so the expected text does not depend on the machine's
        // settings.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;
            ARAnalytics.UpdateGrades([0.5f, 1f, 0f, -0.25f]);
        }
        finally
        {
            // Restored even on failure. The grades were turned into text during the update, so the
            // checks below are not affected.
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal("X+:0,5, X-:1, Z+:0, Z-:-0,25", ARAnalytics.LastGrades);
        // Three grades instead of four are refused, and the earlier text must survive the failed
        // call.
        Assert.Throws<ArgumentException>(() => ARAnalytics.UpdateGrades([1f, 1f, 1f]));
        Assert.Equal("X+:0,5, X-:1, Z+:0, Z-:-0,25", ARAnalytics.LastGrades);
    }

    [Fact]
    public void A_placement_start_is_logged_with_the_time_of_day()
    {
        using var app = ShellApp.Headless();

        ARAnalytics.StartARPlacement();
        ARAnalytics.ARPlacementSuccess(AR.ARObjectPlacement.SurfaceQuality.Good);

        // Requires exactly three lines in this order: one from the start, two from the success.
        // The patterns check the shape of the time, not its value.
        Assert.Collection(
            app.Log.Texts(LogLevel.Info),
            l => Assert.Matches(new Regex(@"^AR placement started at: \d{2}:\d{2}:\d{2}$"), l),
            l => Assert.Matches(new Regex(@"^AR placement succeed at: \d{2}:\d{2}:\d{2}$"), l),
            l => Assert.Equal("Tracking AR placement event: ar_placement_success", l));
    }
}
