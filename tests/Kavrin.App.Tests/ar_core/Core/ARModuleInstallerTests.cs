/*
 * Checks what loading the AR module's scene sets up: the signals declared on its own bus, the
 * scene instances its scope resolves, the default drawing of planes and points, and a clean start
 * on a second visit. ARModuleApp loads the scene, and the tests read its scope, bus and log. A
 * scope lives as long as its scene, so whatever is needed from the first visit must be captured
 * before Reload.
 */
using AR;
using AR.Core;
using AR.Signals;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Signals;

namespace Kavrin.App.Tests.ArCore.Core;

[Collection(AppSingletons.Name)]
public sealed class ARModuleInstallerTests
{
    /// <summary>
    /// Logged once for each load of the scene; exact matches are counted to tell one visit from
    /// two.
    /// </summary>
    private const string LaunchLine = "Tracking analytic event: ar_module_launch";

    /// <summary>
    /// IsDeclared takes the signal as a type argument, so a list of types would not do and each
    /// signal has its own lambda. The same list is run against the scene's bus and its parent's.
    /// </summary>
    private static readonly Func<SignalBus, bool>[] ModuleSignals =
    [
        b => b.IsDeclared<ARModuleObjectCanBeActivatedSignal>(),
        b => b.IsDeclared<ARModulePlaneFoundSignal>(),
        b => b.IsDeclared<ARModuleObjectPlacedSignal>(),
        b => b.IsDeclared<ARModuleObjectPlacementStatusSignal>(),
        b => b.IsDeclared<ARModuleRoomScannedSignal>(),
        b => b.IsDeclared<ARModuleUserConfirmedPlacementSignal>(),
        b => b.IsDeclared<ARModuleDistanceActivationSignal>(),
        b => b.IsDeclared<ARModuleRaycastPlaneSignal>(),
        b => b.IsDeclared<ARModuleRaycastFeaturesSignal>(),
        b => b.IsDeclared<ARModuleFocusSquareTapToPlaceSignal>(),
    ];

    [Fact]
    public void The_scene_scope_declares_the_module_signals_and_binds_the_scene_instances()
    {
        using var ar = new ARModuleApp();
        var scope = ar.Scene.Scope!;

        Assert.All(ModuleSignals, declared => Assert.True(declared(ar.Bus)));
        // The parent scope resolves a bus of its own, on which none of these may be declared, or
        // they would outlast the scene.
        Assert.All(ModuleSignals, declared => Assert.False(declared(scope.Parent!.Resolve<SignalBus>())));
        Assert.Same(ar.Api, scope.Resolve<ARModuleApi>());
        Assert.Same(ar.View, scope.Resolve<ARModuleView>());
        // A second registration would tick the raycast manager twice a frame.
        Assert.Single(scope.ResolveAll<ITickable>().OfType<ARTrackablesRaycastManager>());

        // nobody listens to a module signal yet, and firing it is fine
        ar.Bus.Fire(new ARModuleRoomScannedSignal());
        Assert.Empty(ar.App.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void By_default_detected_planes_are_drawn_and_feature_points_are_not()
    {
        using var ar = new ARModuleApp();
        var settings = ar.Scene.Scope!.Resolve<ARGlobalSettingsManager>();
        Assert.True(settings.ShowsPlanes);
        Assert.False(settings.ShowsPoints);
        Assert.NotNull(ar.Planes.PlanePrefab);
        Assert.Null(ar.Points.PointCloudPrefab);
        // The settings hold a point cloud prefab but do not pass it to the detector, which is what
        // keeps the points undrawn.
        Assert.NotNull(settings.PointCloudPrefab);

        // Points must really be detected, otherwise the missing "PointCloud" object would prove
        // nothing.
        ar.Points.Enabled = true;
        var floor = ar.ScanFloor();
        Assert.NotNull(floor.Visual);
        Assert.NotEmpty(ar.Points.Points);
        Assert.Null(ar.World.Find("PointCloud"));
    }

    [Fact]
    public void A_second_visit_builds_a_fresh_scope_and_keeps_nothing_of_the_first()
    {
        using var ar = new ARModuleApp();
        Assert.Single(ar.App.Infos(), LaunchLine);
        // The helper's properties look up the current scene on every read, so the first visit's
        // objects are kept in locals.
        var firstScope = ar.Scene.Scope!;
        var firstBus = ar.Bus;
        var firstApi = ar.Api;
        var heardByFirst = new List<ARModuleObjectPlacedSignal>();
        firstBus.Subscribe<ARModuleObjectPlacedSignal>(heardByFirst.Add);

        ar.Reload();

        Assert.Equal(2, ar.App.Infos().Count(t => t == LaunchLine));
        Assert.True(firstScope.IsDisposed);
        // A bus from a disposed scope throws when asked and does not just answer false.
        Assert.Throws<ObjectDisposedException>(() => firstBus.IsDeclared<ARModuleObjectPlacedSignal>());
        Assert.True(firstApi == null, "the first facade outlived its scene");
        var scope = ar.Scene.Scope!;
        Assert.NotSame(firstScope, scope);
        Assert.All(ModuleSignals, declared => Assert.True(declared(ar.Bus)));
        Assert.Same(ar.Api, scope.Resolve<ARModuleApi>());

        // a placement in the new scene reaches only the new scene's listeners and its own gesture tip
        var heard = new List<ARModuleObjectPlacedSignal>();
        ar.Bus.Subscribe<ARModuleObjectPlacedSignal>(heard.Add);
        ar.ScanFloor();
        var piece = ar.NewPiece();
        ar.StartPlacing(piece);
        Assert.True(ar.GestureTip.ActiveSelf);
        ar.Confirm();
        Assert.Same(piece, Assert.Single(heard).PlacedARObject);
        // The first visit's listener was never unsubscribed, so its silence shows that the two
        // buses are separate.
        Assert.Empty(heardByFirst);
        Assert.Empty(ar.App.Log.Texts(LogLevel.Error));
    }
}
