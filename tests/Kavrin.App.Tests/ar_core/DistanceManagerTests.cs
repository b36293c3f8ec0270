/*
 * Tests the component that, each frame, measures how far the user is from the registered AR
 * objects and fires a signal saying whether each is near enough to activate. The constructor sets
 * up a headless app with a signal bus, a main camera standing in for the user and a limit of 1.5,
 * and copies what is fired into Heard. Pieces reach the component through the static
 * ARObjectsManager, whose changes need a frame to arrive. Tests therefore register, step, clear
 * Heard, and step again to look at known frames.
 */
using System.Numerics;
using AR;
using AR.Models;
using AR.Signals;
using AR.Submodules;
using Kavrin.App.Tests.ArObjects.Submodules;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore;

[Collection(AppSingletons.Name)]
public sealed class DistanceManagerTests : IDisposable
{
    // the user's eyes, 1.6 m above the floor away from the world's origin
    private static readonly Vector3 User = new(2f, 1.6f, -1f);

    private readonly HeadlessApp _app;
    private readonly DistanceManager _manager;

    /// <summary>
    /// Runs before each test, as xunit makes a new instance per test. The camera exists and the
    /// subscription is made before a test steps its first frame.
    /// </summary>
    public DistanceManagerTests()
    {
        _app = ShellApp.Headless(projectInstaller: new SignalsInstaller());
        Registry.Fresh(_app);
        var eye = new GameObject(_app.World, "AR Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = User;
        eye.AddComponent<Camera>();

        // no camera set in the scene: the main one is taken
        var scope = _app.World.ProjectScope!;
        _manager = scope.InstantiateComponent<DistanceManager>(new GameObject(_app.World, "Distance"));
        _manager.distanceForActivation = 1.5f;
        scope.Resolve<SignalBus>().Subscribe<ARModuleDistanceActivationSignal>(
            s => Heard.Add((s.Data.Model.ItemID!, s.Data.CurrentDistance, s.Data.CanBeActivated)));
    }

    /// <summary>
    /// Values are copied out of the signals into tuples, which compare by value, so whole lists can
    /// be checked at once.
    /// </summary>
    private List<(string Item, float Distance, bool CanBeActivated)> Heard { get; } = [];

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Height is ignored: a piece 3 above the eyes is at distance 0. Offsets -0.9 and 1.2 give the
    /// root of 0.81 + 1.44, which is 1.5, and 3 with -4 gives 5. The limit is inclusive: 1.5 can be
    /// activated, 1.5001 cannot. A dy of -1.6 puts the piece on the floor.
    /// </summary>
    [Theory]
    // offsets from the user's position
    [InlineData(0f, 3f, 0f, 0f, true)]
    [InlineData(0f, -1.6f, 0f, 0f, true)]
    [InlineData(1.5f, -1.6f, 0f, 1.5f, true)]
    [InlineData(1.5001f, -1.6f, 0f, 1.5001f, false)]
    [InlineData(-0.9f, -1.6f, 1.2f, 1.5f, true)]
    [InlineData(3f, 0.4f, -4f, 5f, false)]
    public void Distance_is_measured_on_the_floor_plane_whatever_the_height(float dx, float dy, float dz, float distance, bool canBeActivated)
    {
        Register(Piece("Chair01", User + new Vector3(dx, dy, dz)));
        // Register steps a frame, which may already have reported the piece.
        Heard.Clear();

        _app.Step();

        var (item, measured, activation) = Assert.Single(Heard);
        Assert.Equal("Chair01", item);
        Assert.Equal(distance, measured, 4);
        Assert.Equal(canBeActivated, activation);
    }

    [Fact]
    public void Every_registered_object_is_reported_once_a_frame_until_it_is_removed()
    {
        var bed = Piece("Bed01", User + new Vector3(0f, -1.6f, 1f));
        var sofa = Piece("Sofa01", User + new Vector3(0f, -1.6f, 3f));
        Register(bed, sofa);
        Heard.Clear();

        // Two frames with two pieces make four reports, in the order of registration within each
        // frame.
        _app.Step(2);
        Assert.Equal([("Bed01", 1f, true), ("Sofa01", 3f, false), ("Bed01", 1f, true), ("Sofa01", 3f, false)], Heard);

        // the user walks up to the sofa
        Camera.MainOf(_app.World)!.Transform.Position = User + new Vector3(0f, 0f, 2f);
        ARObjectsManager.RemoveARObject(bed);
        // The removal gets time to arrive before the reports are cleared. The user has moved 2
        // towards a sofa 3 away, which leaves 1.
        _app.Step(2);
        Heard.Clear();
        _app.Step();
        Assert.Equal([("Sofa01", 1f, true)], Heard);
    }

    [Fact]
    public void Object_queued_twice_or_lifted_and_put_back_in_one_frame_is_reported_once_a_frame()
    {
        var bed = Piece("Bed01", User + new Vector3(0f, -1.6f, 1f));
        var sofa = Piece("Sofa01", User + new Vector3(0f, -1.6f, 3f));
        Register(sofa);

        // No frame runs between these four calls, so the registry has to settle them together: the
        // doubled bed counts once, and the sofa ends up registered.
        ARObjectsManager.AddARObject(bed);
        ARObjectsManager.AddARObject(bed);
        ARObjectsManager.RemoveARObject(sofa);
        ARObjectsManager.AddARObject(sofa);
        _app.Step(2);
        Heard.Clear();
        _app.Step();

        // The sofa was registered first but was lifted and added again, so it now stands after the
        // bed.
        Assert.Equal([bed, sofa], ARObjectsManager.ARModelTrackables);
        // Names are sorted because this test fixes how often a piece is reported, not in which
        // order.
        Assert.Equal(["Bed01", "Sofa01"], Heard.Select(h => h.Item).Order());
    }

    [Fact]
    public void Object_destroyed_before_it_is_unregistered_is_skipped()
    {
        var bed = Piece("Bed01", User + new Vector3(0f, -1.6f, 1f));
        var sofa = Piece("Sofa01", User + new Vector3(0f, -1.6f, 3f));
        Register(bed, sofa);

        // Model and piece are destroyed while the registry still lists them. The dead entry must
        // be passed over without an error, and the sofa still reported.
        EngineObject.Destroy(bed.InstantiatedObject);
        EngineObject.Destroy(bed.GameObject);
        _app.Step();
        Heard.Clear();
        _app.Step();

        Assert.Equal([("Sofa01", 3f, false)], Heard);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Switched_off_it_neither_measures_nor_follows_the_registry()
    {
        var bed = Piece("Bed01", User + new Vector3(0f, -1.6f, 1f));
        _manager.Enabled = false;
        Register(bed);
        _app.Step();
        Assert.Empty(Heard);

        // Switching it on again does not catch up: the bed registered in the meantime stays
        // untracked.
        _manager.Enabled = true;
        _app.Step();
        Assert.Empty(Heard);
        Assert.Empty(_manager.TrackedARObjects);
    }

    private ARObjectModel Piece(string name, Vector3 at) => Fixtures.Furniture(_app.World, at, new Vector3(0.5f, 0.9f, 0.5f), name: name);

    /// <summary>
    /// Adds the models and steps one frame so that the manager takes them up; reports may already
    /// be fired in that frame.
    /// </summary>
    private void Register(params ARObjectModel[] models)
    {
        foreach (var model in models)
        {
            ARObjectsManager.AddARObject(model);
        }

        _app.Step();
    }

    /// <summary>
    /// Gives the project scope the bus that the constructor resolves and declares the signal it
    /// subscribes to.
    /// </summary>
    private sealed class SignalsInstaller : Installer
    {
        public override void InstallBindings()
        {
            Container.InstallSignalBus();
            Container.DeclareSignal<ARModuleDistanceActivationSignal>();
        }
    }
}
