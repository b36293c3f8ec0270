using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;

namespace Kavrin.Engine.AR;

/// <summary>
/// Assembles the AR scene in one call:
/// <code>
/// AR Rig                 PlaneDetector, FeaturePointDetector, TrackableRaycaster
///   AR Session           TrackingSession
///   AR Camera            Camera (tagged MainCamera), SimulatedDevice, OcclusionProvider
///     RoomCamera         Camera, RoomCamera: the room drawn into the AR camera's background
///   Virtual Room         VirtualRoom, built from the seed
///   Trackables           detected planes and the point cloud
///   Templates (inactive) the default plane and point visuals
/// </code>
/// </summary>
public static class ArRigBuilder
{
    public const string RootName = "AR Rig";

    /// <summary>Vertical field of view of the simulated phone camera, in degrees.</summary>
    public const float FieldOfView = 60f;

    public static ArRig Build(SceneBuildContext context, int seed)
    {
        ArgumentNullException.ThrowIfNull(context);
        return Build(context.World, null, seed);
    }

    public static ArRig Build(Transform parent, int seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Build(parent.GameObject.World, parent, seed);
    }

    /// <summary>In the world's current scene.</summary>
    public static ArRig Build(World world, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Build(world, null, seed);
    }

    private static ArRig Build(World world, Transform? parent, int seed)
    {
        var root = new GameObject(world, RootName);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var session = Child(root, "AR Session").AddComponent<TrackingSession>();

        var cameraObject = Child(root, "AR Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 50f;
        camera.CullingMask = ~(1 << VirtualRoom.Layer);
        var device = cameraObject.AddComponent<SimulatedDevice>();
        device.SetPose(SimulatedDevice.StartPose);
        var occlusion = cameraObject.AddComponent<OcclusionProvider>();

        var roomCameraObject = Child(cameraObject, "RoomCamera");
        roomCameraObject.Layer = VirtualRoom.Layer;
        roomCameraObject.AddComponent<Camera>();
        var roomCamera = roomCameraObject.AddComponent<RoomCamera>();
        roomCamera.Source = camera;

        var room = Child(root, "Virtual Room").AddComponent<VirtualRoom>();
        room.Build(seed);

        Child(root, TrackablesRoot.Name);
        var templates = Child(root, "Templates");
        templates.SetActive(false);

        var planes = root.AddComponent<PlaneDetector>();
        planes.Session = session;
        planes.PlanePrefab = ArVisuals.CreatePlaneTemplate(world, templates.Transform);
        var points = root.AddComponent<FeaturePointDetector>();
        points.Session = session;
        points.PointCloudPrefab = ArVisuals.CreatePointCloudTemplate(world, templates.Transform);
        var raycaster = root.AddComponent<TrackableRaycaster>();
        raycaster.Camera = camera;
        raycaster.Planes = planes;
        raycaster.FeaturePoints = points;

        session.Device = device;
        session.Room = room;
        return new ArRig(root, session, device, camera, roomCamera, room, planes, points, raycaster, occlusion);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
