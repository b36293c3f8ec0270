/*
 * Builds walls inside a scene callback with touch sensitivities of zero, below zero, NaN and
 * infinity, and checks that the build throws and leaves no wall or corner behind.
 */
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.App.Tests.Planner.Walls;

[Collection(AppSingletons.Name)]
public sealed class RoomWallsBuilderTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-100f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Touch_sensitivity_a_drag_cannot_divide_by_is_refused_before_anything_is_built(float touchSensitive)
    {
        using var app = ShellApp.Headless();
        Exception? refused = null;
        app.World.Scenes.Register("Refused", context =>
        {
            var camera = context.CreateObject("Main Camera").AddComponent<Camera>();
            var overlay = UIFactory.CreateCanvas(context, "overlay");
            // The exception is caught here and kept in a local, so the load runs to its end and
            // the world can be searched afterwards.
            refused = Record.Exception(() => RoomWallsBuilder.Build(context, overlay, WallsRig.DefaultCorners, camera, touchSensitive));
        });

        app.Load("Refused");

        var error = Assert.IsType<ArgumentOutOfRangeException>(refused);
        Assert.Contains("wall[0]", error.Message);
        Assert.Contains("touchSensitive", error.Message);
        // Inactive objects are searched as well, so a half-built wall that was merely hidden would
        // fail the test.
        Assert.Empty(app.World.FindObjectsOfType<WallManager>(includeInactive: true));
        Assert.Empty(app.World.FindObjectsOfType<PointTouchDetector>(includeInactive: true));
    }
}
