using System.Numerics;
using AR;
using AR.Models;
using AR.Signals;
using AR.UI;
using AR.Visuals;
using Kavrin.App.Tests.ArObjects;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;
using static AR.ARObjectPlacement;

namespace Kavrin.App.Tests.ArCore.Placement;

/// <summary>
/// The placement state machine in a headless world, with what the AR facade would do around it: the bus
/// with the two placement signals, the object registry, the aim marker, and a placed object registered
/// when it is confirmed. <see cref="Virtual"/> builds the room planner's test room (a floor collider on
/// "Floor", one wall tagged "3DWall" at x = 2, the camera 3 m back and 1.6 m up looking at the origin);
/// <see cref="Real"/> builds the simulated AR device in its furnished room.
/// </summary>
internal sealed class PlacementRig : IDisposable
{
    public static readonly Vector3 VirtualEye = new(0f, 1.6f, -3f);

    private PlacementRig(bool isAR, int? arSeed)
    {
        ARObjectPlacement.IsAR = isAR;
        World = App.World;
        Ar = arSeed is { } seed ? ArRigBuilder.Build(World, seed) : null;

        var scope = new Container(World);
        scope.InstallSignalBus();
        scope.DeclareSignal<ARModuleObjectPlacementStatusSignal>();
        scope.DeclareSignal<ARModuleUserConfirmedPlacementSignal>();
        Bus = scope.Resolve<SignalBus>();
        Bus.Subscribe<ARModuleObjectPlacementStatusSignal>(Statuses.Add);

        var facade = new GameObject(World, "ARModuleApi");
        Placement = scope.InstantiateComponent<ARObjectPlacement>(facade);
        Placement.OnStateSwitch += States.Add;
        Placement.PlacedObject += OnPlaced;
        SurfaceChecked += Qualities.Add;

        // after the placement, so a registry batch queued in a frame is applied after that frame's step
        new GameObject(World, "Registry").AddComponent<ARObjectsManager>();

        var fx = new GameObject(World, "TargetFX");
        new GameObject(World, "Aim").Transform.SetParent(fx.Transform, false);
        Aim2D = new GameObject(World, "Aim2D");
        Aim2D.SetActive(false);
        Fx = fx.AddComponent<TargetFXController>();
        Fx.aim2D = Aim2D;
        Fx.selectionVisualization = new GameObject(World, "Outline");
        Fx.selectionVisualization.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Quad(1f, 1f);
        Fx.selectionVisualization.AddComponent<MeshRenderer>();
        Fx.selectionVisualization.SetActive(false);
    }

    public HeadlessApp App { get; } = ShellApp.Headless();

    public World World { get; }

    public MemoryLogSink Log => App.Log;

    public ArRig? Ar { get; }

    public Camera Camera { get; private set; } = null!;

    public SignalBus Bus { get; }

    public ARObjectPlacement Placement { get; }

    public TargetFXController Fx { get; }

    public GameObject Aim2D { get; }

    public List<ARModuleObjectPlacementStatusSignal> Statuses { get; } = [];

    public List<State> States { get; } = [];

    public List<SurfaceQuality> Qualities { get; } = [];

    public List<(ARObjectModel Model, TrackedPlane? Plane)> Placed { get; } = [];

    /// <summary>The room planner's room, with the mode switch on virtual.</summary>
    public static PlacementRig Virtual()
    {
        var rig = new PlacementRig(isAR: false, arSeed: null);
        var world = rig.World;
        var eye = new GameObject(world, "Planner Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.SetPositionAndRotation(VirtualEye, EulerAngles.LookRotation(-VirtualEye, Vector3.UnitY));
        rig.Camera = eye.AddComponent<Camera>();

        var floor = new GameObject(world, "Floor") { Layer = LayerMask.Register(FloorLayerName) };
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Center = new Vector3(0f, -0.05f, 0f);
        floorCollider.Size = new Vector3(10f, 0.1f, 10f);
        rig.Wall(new Vector3(2f, 1.3f, 0f), new Vector3(0.1f, 2.6f, 10f));
        return rig;
    }

    /// <summary>The simulated device in its room (seeded), standing at its start pose, with the mode switch on AR.</summary>
    public static PlacementRig Real(int seed = 7)
    {
        var rig = new PlacementRig(isAR: true, arSeed: seed);
        rig.Camera = rig.Ar!.Camera;
        return rig;
    }

    /// <summary>A wall of the room planner: a box collider tagged "3DWall".</summary>
    public GameObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new GameObject(World, "Wall") { Tag = WallTag };
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A model as the catalogue loads it: a root with a box collider and one box part standing on its pivot.</summary>
    public ARObjectModel NewModel(string name = "Chair01", Vector3? size = null)
    {
        var s = size ?? new Vector3(0.6f, 0.8f, 0.6f);
        var appearance = FurnitureBox.Create(World, name, s);
        var downloaded = appearance.GameObject;
        var model = downloaded.AddComponent<ARObjectModel>();
        model.Init(name, downloaded, appearance, ARObjectModel.ARObjectType.Furniture);
        return model;
    }

    /// <summary>A model standing at <paramref name="position"/> and registered as placed (applied in the frame this steps).</summary>
    public ARObjectModel RegisteredModel(Vector3 position, string name = "Sofa01")
    {
        var model = NewModel(name);
        model.InitialSetup(new GameObject(World, "Stand").Transform, true);
        model.InstanceTransform!.SetParent(null, true);
        model.InstanceTransform.Position = position;
        model.SizeWithSafeArea!.UpdateBounds(model.InstanceTransform, model.Collider!);
        ARObjectsManager.AddARObject(model);
        App.Step();
        return model;
    }

    /// <summary>What the facade does when a model has loaded or a placed one is picked: the placement starts and the outline is made.</summary>
    public void Start(ARObjectModel model)
    {
        Placement.Proceed(model);
        Fx.ARPlacementStarted(model, ARObjectPlacement.IsAR);
    }

    public void Prepare() => Placement.SetPrepareMode(Camera, Ar?.PlaneDetector, Ar?.Raycaster);

    public void Decide(bool confirmed) => Bus.Fire(new ARModuleUserConfirmedPlacementSignal(confirmed));

    public void Step(int frames = 1) => App.Step(frames);

    public void Run(double seconds) => App.Run(seconds);

    /// <summary>Info lines logged by the checks, in order.</summary>
    public List<string> CheckLines() =>
        [.. Log.Texts(LogLevel.Info).Where(t => t is "Too close to the user" or "Intersection with another object" or "Intersects with a wall")];

    public void Dispose()
    {
        SurfaceChecked -= Qualities.Add;
        App.Dispose();
    }

    private void OnPlaced(ARObjectModel model, TrackedPlane? plane)
    {
        Placed.Add((model, plane));
        model.SelectInteractable?.Deselect();
        ARObjectsManager.AddARObject(model);
    }
}
