/*
 * Checks that ARTrackablesRaycastManager turns a touch into plane and feature point signals. The
 * constructor builds the simulated device, subscribes lists to both signals on a bus, creates the
 * manager and runs the app until the floor is detected. Each test then plays frames through Frame,
 * which sets the fingers and ticks the manager by hand, and compares the collected signals with
 * direct casts or expected counts.
 */
using System.Numerics;
using AR;
using AR.Signals;
using Kavrin.Engine.AR;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore.Raycasting;

public sealed class ARTrackablesRaycastManagerTests : IDisposable
{
    // the screen's top edge looks level over the floor, at the wall, where no plane is found
    private static readonly Vector2 Top = new(Fingers.Width / 2, Fingers.Height - 5);

    private readonly HeadlessApp _app = ShellApp.Headless();
    private readonly ArRig _rig;
    private readonly ARTrackablesRaycastManager _manager;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both lists start empty.
    /// </summary>
    private readonly List<ARModuleRaycastPlaneSignal> _planes = [];
    private readonly List<ARModuleRaycastFeaturesSignal> _points = [];

    public ARTrackablesRaycastManagerTests()
    {
        _rig = ArRigBuilder.Build(_app.World, seed: 7);
        var scope = new Container(_app.World);
        scope.InstallSignalBus();
        scope.DeclareSignal<ARModuleRaycastPlaneSignal>();
        scope.DeclareSignal<ARModuleRaycastFeaturesSignal>();
        var bus = scope.Resolve<SignalBus>();
        bus.Subscribe<ARModuleRaycastPlaneSignal>(_planes.Add);
        bus.Subscribe<ARModuleRaycastFeaturesSignal>(_points.Add);
        _manager = scope.Instantiate<ARTrackablesRaycastManager>(_rig.Raycaster);

        // held still at the start pose, the floor ahead is found
        _app.Run(2.5);
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The order matters: Touch steps the app so the input is current, and only then does the tick
    /// read it. Calling it without arguments lifts all fingers.
    /// </summary>
    private void Frame(params (int Id, Vector2 At)[] fingers)
    {
        Fingers.Touch(_app, fingers);
        _manager.Tick();
    }

    [Fact]
    public void A_finger_held_still_on_the_floor_reports_the_floor_and_the_points_under_it_every_frame()
    {
        // With exactly one plane found, the identifier expected in the signals is unambiguous.
        var floor = Assert.Single(_rig.PlaneDetector.Trackables);
        var planeHits = new List<TrackingHit>();
        var pointHits = new List<TrackingHit>();

        // a finger on a feature point seen on the detected floor
        var spot = _rig.FeaturePointDetector.Points
            .Select(p => _rig.Camera.WorldToScreenPoint(p.Position))
            .Select(p => new Vector2(MathF.Round(p.X), MathF.Round(p.Y)))
            .First(p => p.X is > 0 and < Fingers.Width && p.Y is > 0 and < Fingers.Height
                && _rig.Raycaster.Raycast(p, planeHits, TrackableType.PlaneWithinPolygon));
        // First stopped at the first spot that hit a plane, so planeHits still holds that cast.
        // This one fills pointHits for the same pixel, giving the poses the signals must carry.
        Assert.True(_rig.Raycaster.Raycast(spot, pointHits, TrackableType.FeaturePoint));

        Frame((0, spot));
        Frame((0, spot));
        Frame((0, spot));

        Assert.Equal(3, _planes.Count);
        Assert.All(_planes, s =>
        {
            Assert.Equal(floor.TrackableId, s.TrackableId);
            Assert.Equal(planeHits[0].Pose, s.HitPose);
        });
        Assert.Equal(3, _points.Count);
        Assert.All(_points, s => Assert.Equal(pointHits[0].Pose, s.HitPose));

        // the frame the finger lifts still counts it, then nothing
        Frame();
        Frame();
        Assert.Equal(4, _planes.Count);
        Assert.Equal(4, _points.Count);
        Assert.False(_manager.TryGetTouchPosition(out var none));
        Assert.Equal(Vector2.Zero, none);
    }

    [Fact]
    public void With_two_fingers_down_only_the_first_is_cast()
    {
        // The second finger is over the floor, so a plane signal here would mean that it was cast
        // as well.
        Frame((0, Top), (1, Fingers.Centre));
        Assert.Empty(_planes);

        // Lifts both fingers before the positions are swapped. This frame still counts the first
        // finger, but at the top edge it meets no plane and adds nothing.
        Frame();
        Frame((0, Fingers.Centre), (1, Top));
        Assert.Single(_planes);
        Assert.True(_manager.TryGetTouchPosition(out var first));
        Assert.Equal(Fingers.Centre, first);
    }
}
