using System.Numerics;
using AR;
using AR.Core;
using AR.Models;
using AR.Signals;
using AR.UI;
using AR.Visuals;
using Kavrin.App.Scenes;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Signals;
using Kavrin.Engine.Testing;

namespace Kavrin.App.Tests.ArCore.Core;

/// <summary>
/// The app at launch with the real "ARModule" scene loaded on its own, as a module scene would find it:
/// the facade, its view, the simulated device in its room, and the scene's bus. Builds test pieces the
/// way the module base API does and places them through the facade.
/// </summary>
internal sealed class ARModuleApp : IDisposable
{
    private static readonly Texture2D Texture = new(2, 2);

    public ARModuleApp()
    {
        App = ShellApp.Create();
        Scene = App.Load(SceneNames.ARModule);
    }

    public HeadlessApp App { get; }

    public World World => App.World;

    public Scene Scene { get; private set; }

    public ARModuleApi Api => World.FindObjectOfType<ARModuleApi>()!;

    public ARModuleView View => World.FindObjectOfType<ARModuleView>()!;

    public VideoTipController ScanTip => View.GetComponent<VideoTipController>()!;

    public SignalBus Bus => Scene.Scope!.Resolve<SignalBus>();

    public PlaneDetector Planes => World.FindObjectOfType<PlaneDetector>()!;

    public FeaturePointDetector Points => World.FindObjectOfType<FeaturePointDetector>()!;

    public TrackableRaycaster Raycaster => World.FindObjectOfType<TrackableRaycaster>()!;

    public TrackingSession Session => World.FindObjectOfType<TrackingSession>(includeInactive: true)!;

    public SimulatedDevice Device => World.FindObjectOfType<SimulatedDevice>(includeInactive: true)!;

    public Transform ShadowPlane => App.Object("ShadowPlane").Transform;

    public GameObject GestureTip => App.Object("gestureTip");

    public void Step(int frames = 1) => App.Step(frames);

    /// <summary>Loads "Entry" and then "ARModule" again, as a return to the menu and a second visit do.</summary>
    public void Reload()
    {
        App.Load(SceneNames.Entry);
        Scene = App.Load(SceneNames.ARModule);
    }

    /// <summary>The detected plane and point under the screen centre, if any.</summary>
    public (TrackedPlane Plane, Vector3 Point)? Aimed()
    {
        var hits = new List<TrackingHit>();
        if (!Raycaster.Raycast(ARObjectPlacement.ScreenCenter, hits, TrackableType.PlaneWithinPolygon))
        {
            return null;
        }

        return Planes.GetPlane(hits[0].TrackableId) is { } plane ? (plane, hits[0].Pose.Position) : null;
    }

    /// <summary>Holds the device at its start pose, detection on, until the floor under the screen centre is found.</summary>
    public TrackedPlane ScanFloor()
    {
        Device.SetPose(SimulatedDevice.StartPose);
        Planes.Enabled = true;

        // the pose takes effect in the next frame, so what is aimed at before it does not count
        Step();
        App.StepUntil(() => Aimed() is { Plane.Alignment: PlaneAlignment.HorizontalUp }, 4.0, "The floor under the aim's detection");
        return Aimed()!.Value.Plane;
    }

    /// <summary>The room planner's side: a camera of its own over a floor collider on "Floor", handed to the facade.</summary>
    public Camera UseVirtualRoom()
    {
        var floor = new GameObject(World, "Floor") { Layer = LayerMask.Register(ARObjectPlacement.FloorLayerName) };
        var collider = floor.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -0.05f, 0f);
        collider.Size = new Vector3(10f, 0.1f, 10f);
        var eye = new GameObject(World, "Planner Camera");
        var position = new Vector3(0f, 1.6f, -3f);
        eye.Transform.SetPositionAndRotation(position, EulerAngles.LookRotation(-position, Vector3.UnitY));
        var camera = eye.AddComponent<Camera>();
        Api.OverridePlayerCam(camera);
        return camera;
    }

    /// <summary>A piece as the base API hands it over: a model root with a box collider and one box part standing on its pivot.</summary>
    public ARObjectModel NewPiece(string name = "Chair01")
    {
        var size = new Vector3(0.6f, 0.8f, 0.6f);
        var downloaded = new GameObject(World, name);
        downloaded.AddComponent<BoxCollider>();
        var body = new GameObject(World, "Body");
        body.Transform.SetParent(downloaded.Transform, false);
        body.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        body.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Box(size);
        body.AddComponent<MeshRenderer>();
        return Dress(name, downloaded);
    }

    /// <summary>A packaged catalogue model, loaded and instantiated through the asset system.</summary>
    public ARObjectModel NewPackagedPiece(string address)
    {
        var assets = World.Assets;
        RunUntilDone(assets.InitializeAsync());
        var load = assets.LoadModel(address);
        RunUntilDone(load.Task);
        Assert.True(load.Error is null, $"{address}: {load.Error?.Message}");
        return Dress(address, load.Result!.Instantiate(World, Guid.NewGuid().ToString()));
    }

    private static ARObjectModel Dress(string id, GameObject copy)
    {
        var model = copy.AddComponent<ARObjectModel>();
        var appearance = copy.AddComponent<ObjectAppearance>();
        appearance.SetupRenderers(Texture, Texture, Texture);
        model.Init(id, copy, appearance, ARObjectModel.ARObjectType.Furniture);
        return model;
    }

    // decoding runs on worker threads and lands on the loop, so frames are stepped until it has, within a bound
    private void RunUntilDone(Task task)
    {
        App.StepUntilDone(() => task.IsCompleted, "the asset load", patienceSeconds: 60);
        task.GetAwaiter().GetResult();
    }

    /// <summary>The base API's road for one pick: prepare while loading, hand the piece over, aim a few frames.</summary>
    public void StartPlacing(ARObjectModel model)
    {
        Api.ActivateModelPrepare();
        Step();
        Api.SetupARObject(model);
        Step(3);
    }

    /// <summary>The place button.</summary>
    public void Confirm()
    {
        Bus.Fire(new ARModuleUserConfirmedPlacementSignal(true));
        Step();
    }

    public void Dispose() => App.Dispose();
}
