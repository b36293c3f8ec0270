using System.Numerics;
using System.Reflection;
using AR.Models;
using AR.Submodules;
using Kavrin.Engine.Testing;
using static AR.Submodules.AROptKAlgo;

namespace Kavrin.App.Tests.ArObjects.Submodules;

// the grades go to the placement analytics, which keeps them process-wide
[Collection(AppSingletons.Name)]
public sealed class AROptKAlgoTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Headless();

    public void Dispose() => _app.Dispose();

    public static TheoryData<float, float, float[], float[], SpaceGrade> Cases => new()
    {
        // a table 2 m wide (x) and 1 m deep (z); plane size; margins X+, X-, Z+, Z-; free distances the same way
        { 2f, 1f, [0f, 0f, 0f, 0f], [1f, 1f, 1f, 1f], SpaceGrade.Excellent },
        { 1.99f, 5f, [0f, 0f, 0f, 0f], [1f, 1f, 1f, 1f], SpaceGrade.NotAcceptable },
        { 5f, 0.99f, [0f, 0f, 0f, 0f], [1f, 1f, 1f, 1f], SpaceGrade.NotAcceptable },
        { 0f, 5f, [0f, 0f, 0f, 0f], [1f, 1f, 1f, 1f], SpaceGrade.NotAcceptable },
        { 5f, 0f, [0f, 0f, 0f, 0f], [1f, 1f, 1f, 1f], SpaceGrade.NotAcceptable },
        // each side against its own margin: all just covered
        { 5f, 5f, [0.2f, 0.4f, 0.6f, 0.8f], [0.2f, 0.4f, 0.6f, 0.8f], SpaceGrade.Excellent },
        { 5f, 5f, [0.2f, 0.4f, 0.6f, 0.8f], [0.2f, 0.4f, 0.6f, 0.79f], SpaceGrade.Good },
        { 5f, 5f, [0.2f, 0.4f, 0.6f, 0.8f], [0.3f, 0.39f, 0.7f, 0.9f], SpaceGrade.Good },
        { 5f, 5f, [0.5f, 0.5f, 0.5f, 0.5f], [1f, 0f, 1f, 1f], SpaceGrade.Good },
        { 5f, 5f, [0.5f, 0.5f, 0.5f, 0.5f], [1f, 1f, -0.01f, 1f], SpaceGrade.NotAcceptable },
        // no margins, as for pieces made at run time: any side below zero is refused, anything else excellent
        { 5f, 5f, [0f, 0f, 0f, 0f], [0f, 0f, 0f, 0f], SpaceGrade.Excellent },
        { 5f, 5f, [0f, 0f, 0f, 0f], [3f, 3f, 3f, -0.01f], SpaceGrade.NotAcceptable },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fit_on_the_plane_then_the_worst_side_decides_the_grade(float planeX, float planeZ, float[] margins, float[] free, SpaceGrade expected)
    {
        var table = Table(margins);

        var grade = AnalyzeSurface(new Vector2(planeX, planeZ), table.SizeWithSafeArea!, new SurfaceEdgeRecognizer.SurfaceEdgeCalculations(free));

        Assert.Equal(expected, grade);
    }

    [Fact]
    public void Side_grades_reach_the_analytics_in_the_order_X_plus_X_minus_Z_plus_Z_minus_unless_the_object_does_not_fit()
    {
        var table = Table([0.5f, 0.4f, 0.5f, 0.8f]);
        var free = new SurfaceEdgeRecognizer.SurfaceEdgeCalculations([0.25f, 1f, 0f, 0.2f]);

        Assert.Equal(SpaceGrade.Good, AnalyzeSurface(new Vector2(5f, 5f), table.SizeWithSafeArea!, free));
        Assert.Equal("X+:0.5, X-:1, Z+:0, Z-:0.25", LastAnalyticsGrades());

        var tight = new SurfaceEdgeRecognizer.SurfaceEdgeCalculations([-1f, -1f, -1f, -1f]);
        Assert.Equal(SpaceGrade.NotAcceptable, AnalyzeSurface(new Vector2(1f, 5f), table.SizeWithSafeArea!, tight));
        Assert.Equal("X+:0.5, X-:1, Z+:0, Z-:0.25", LastAnalyticsGrades());
    }

    // the analytics keep the text for the placement's report and show it to nobody else
    private static string LastAnalyticsGrades() =>
        (string)(typeof(ARAnalytics).GetProperty("LastGrades", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new InvalidOperationException("The placement analytics no longer keep their last grades")).GetValue(null)!;

    private ARObjectModel Table(float[] margins) =>
        Fixtures.Furniture(_app.World, Vector3.Zero, new Vector3(2f, 0.75f, 1f), new Vector3(margins[0], 0f, margins[2]), new Vector3(margins[1], 0f, margins[3]), "Table01");
}
