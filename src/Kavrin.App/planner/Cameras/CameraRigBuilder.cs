using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Builds the planner's cameras and view controls in a module scene:
/// <code>
/// CameraRig            PlanCamera, MainCameraMover, CameraMovement
///   Sun                the planner's directional light
///   Main Camera        Camera (tagged MainCamera), orthographic at point2D
///     Additional Camera  Camera clearing depth only, drawing an otherwise unused layer
///   cameraTarget       what the 3D view orbits: the middle of the room, half a wall's height up
///   point2D, point3D   the plan and 3D poses
///   fpController       FirstPersonController with its own camera (off until the walk-through); each walk starts by the longest wall
/// overlay
///   view2DCanvas       empty panel group for the plan-only controls
///   joystickCanvas     the joystick at the bottom left, hidden
///   viewButtons        ViewButtonsPresenter: view2DButton, view3DButton, viewFPButton
/// </code>
/// The AR scene's only directional light belongs to the simulated phone camera's room (it is rebuilt with
/// the room and dimmed by its light switch), so the planner brings a sun of its own, brighter than that
/// one so the renderer lights with it, and the mover takes that one.
/// </summary>
public static class CameraRigBuilder
{
    public const string RootName = "CameraRig";
    public const string MainCameraName = "Main Camera";

    /// <summary>A layer nothing else uses: the additional camera draws only this, so drawing it changes nothing seen.</summary>
    public const string OverlayLayerName = "CameraOverlay";

    /// <summary>How far the orbit camera stays from the room's centre, and how high the plan camera stands over it.</summary>
    public const float OrbitDistance = 10f;

    /// <summary>Room to spare around the room's corner lines in the plan view, metres (the walls stand half their width beyond them).</summary>
    public const float PlanMargin = 0.2f;

    public const float SunIntensity = 1f;

    public static readonly Color Background = Color.FromBytes(0xCF, 0xCA, 0xC2);

    // the three-quarter view from outside the first corner: looking down 50°, turned 25° from the room's depth
    // (a wider turn would push the near walls out of a portrait window at this distance)
    private static readonly Vector3 ThreeQuarterView = new(50f, 25f, 0f);

    /// <param name="overlay">The module's screen-space UI the view controls go on.</param>
    /// <param name="roomCentre">The middle of the room's floor.</param>
    /// <param name="roomSize">The room's extent along x and z, metres.</param>
    public static CameraRig Build(SceneBuildContext context, Component overlay, Vector3 roomCentre, Vector2 roomSize)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(overlay);
        var root = context.CreateObject(RootName);
        var overlayLayer = LayerMask.Register(OverlayLayerName);
        var sceneMask = ~((1 << VirtualRoom.Layer) | (1 << overlayLayer));

        var sun = Child(root, "Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = SunIntensity;
        sun.Color = new Color(1f, 0.97f, 0.92f);
        sun.Shadows = LightShadows.Soft;
        sun.Transform.Rotation = EulerAngles.ToQuaternion(50f, -35f, 0f);

        // the plan camera stands the orbit distance over the target, so the orbit's start-up placement keeps it there
        var target = Child(root, "cameraTarget").Transform;
        target.Position = roomCentre + new Vector3(0f, RoomWallsBuilder.WallHeight / 2f, 0f);
        var point2D = Child(root, "point2D").Transform;
        point2D.SetPositionAndRotation(target.Position + new Vector3(0f, OrbitDistance, 0f), EulerAngles.ToQuaternion(90f, 0f, 0f));
        var point3D = Child(root, "point3D").Transform;
        var threeQuarter = EulerAngles.ToQuaternion(ThreeQuarterView);
        point3D.SetPositionAndRotation(target.Position - Vector3.Transform(Vector3.UnitZ, threeQuarter) * OrbitDistance, threeQuarter);

        var mainCamera = MainCamera(root, point2D, PlanSize(context.World, roomSize), sceneMask);
        var additional = Child(mainCamera.GameObject, "Additional Camera").AddComponent<Camera>();
        additional.ClearFlags = CameraClearFlags.DepthOnly;
        additional.CullingMask = 1 << overlayLayer;
        additional.Depth = -1f;

        var view2DCanvas = UIFactory.CreateFill(overlay, "view2DCanvas").GameObject.AddComponent<PanelGroup>();
        var joystickCanvas = UIFactory.CreateFill(overlay, "joystickCanvas").GameObject.AddComponent<PanelGroup>();
        var joystick = BuildJoystick(joystickCanvas);
        Tools.Extensions.SetActive(joystickCanvas, false);

        var firstPerson = FirstPerson(root, roomCentre, roomSize, sceneMask, mainCamera, joystick);

        var orbit = root.AddComponent<CameraMovement>();
        orbit.cam = mainCamera;
        orbit.target = target;
        orbit.distanceToTarget = OrbitDistance;

        var plan = root.AddComponent<PlanCamera>();
        plan.mainCamera = mainCamera;
        plan.point2D = point2D;
        plan.cornerReach = PlanMargin;

        var mover = root.AddComponent<MainCameraMover>();
        mover.planCamera = plan;
        mover.mainCamera = mainCamera;
        mover.additionalCamera = additional;
        mover.cameraMovement = orbit;
        mover.point2D = point2D;
        mover.point3D = point3D;
        mover.fpController = firstPerson.Transform;
        mover.joystickCanvas = joystickCanvas;
        mover.view2DCanvas = view2DCanvas;
        mover.directionalLight = sun;
        mainCamera.FieldOfView = mover.perspectiveStartFieldOfView;
        if (firstPerson.Camera is { } walkCamera)
        {
            // the move into the walk-through ends on this lens, so the hand-over does not jump
            walkCamera.FieldOfView = mover.perspectiveEndFieldOfView;
        }

        var buttons = BuildViewButtons(overlay);
        return new CameraRig(mainCamera, additional, mover, orbit, buttons, view2DCanvas, joystickCanvas, firstPerson, plan);
    }

    /// <summary>Half the plan view's height that shows the whole room, with its margin, in the window as it is now.</summary>
    /// <summary>Paints the view buttons' pictures now, so that the first planner does not.</summary>
    public static void PreparePictures()
    {
        foreach (var (background, ink) in new[] { (Palette.Teal, Palette.Card), (Palette.Card, Palette.Ink) })
        {
            _ = (ViewIcons.Plan(background, ink), ViewIcons.Cube(background, ink), ViewIcons.Walker(background, ink));
        }
    }

    public static float PlanSize(World world, Vector2 roomSize)
    {
        var aspect = (float)world.Screen.Width / world.Screen.Height;
        var halfWidth = roomSize.X / 2f + PlanMargin;
        var halfDepth = roomSize.Y / 2f + PlanMargin;
        return Math.Clamp(MathF.Max(halfDepth, halfWidth / aspect), MainCameraMover.MinOrthographicSize, MainCameraMover.MaxOrthographicSize);
    }

    private static Camera MainCamera(GameObject root, Transform point2D, float orthographicSize, int cullingMask)
    {
        var go = Child(root, MainCameraName);
        go.Tag = Camera.MainCameraTag;
        go.Transform.SetPositionAndRotation(point2D.Position, point2D.Rotation);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.Depth = 1f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = Background;
        camera.CullingMask = cullingMask;
        return camera;
    }

    private static FirstPersonController FirstPerson(GameObject root, Vector3 roomCentre, Vector2 roomSize, int cullingMask, Camera mainCamera, Joystick joystick)
    {
        var go = Child(root, "fpController");
        var walker = go.AddComponent<FirstPersonController>();
        walker.Enabled = false;

        // a first place near the first corner; every walk-through starts by the longest wall of the room as it is then (WalkStart)
        var inset = new Vector2(MathF.Min(0.7f, roomSize.X / 4f), MathF.Min(0.7f, roomSize.Y / 4f));
        var position = new Vector3(roomCentre.X - roomSize.X / 2f + inset.X, walker.eyeHeight, roomCentre.Z - roomSize.Y / 2f + inset.Y);
        var across = new Vector2(roomSize.X - 2f * inset.X, roomSize.Y - 2f * inset.Y);
        var yaw = MathF.Atan2(across.X, across.Y) * 180f / MathF.PI;
        go.Transform.SetPositionAndRotation(position, EulerAngles.ToQuaternion(10f, yaw, 0f));
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false;
        camera.Depth = 0f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = Background;
        camera.CullingMask = cullingMask;

        walker.joystick = joystick;
        walker.mainCamera = mainCamera;
        walker.area = new Rect(roomCentre.X - roomSize.X / 2f, roomCentre.Z - roomSize.Y / 2f, roomSize.X, roomSize.Y);
        return walker;
    }

    private static Joystick BuildJoystick(Component parent)
    {
        var pad = UIFactory.AddImage(parent, "joystick", AnchorPreset.BottomLeft, new Vector2(70f, 420f), new Vector2(320f, 320f), Palette.Ink.WithAlpha(0.2f));
        pad.Shape = ImageShape.Ellipse;
        pad.Outline = new Outline(Palette.Card, 5f);
        var knob = Art.Dot(pad, "knob", Vector2.Zero, 140f, Palette.Card);
        knob.Outline = new Outline(Palette.Line, 4f);
        knob.RaycastTarget = false;
        var joystick = pad.GameObject.AddComponent<Joystick>();
        joystick.knob = knob.RectTransform;
        joystick.radius = 110f;
        return joystick;
    }

    private static ViewButtonsPresenter BuildViewButtons(Component overlay)
    {
        const float segment = 170f;
        var pill = UIFactory.AddImage(overlay, "viewButtons", AnchorPreset.TopCenter, new Vector2(0f, -34f), new Vector2(3f * segment + 24f, 196f), Palette.Card, 48f);
        pill.Outline = new Outline(Palette.Line, 3f);
        var presenter = pill.GameObject.AddComponent<ViewButtonsPresenter>();

        (presenter.active2DSprite, presenter.common2DSprite) = (ViewIcons.Plan(Palette.Teal, Palette.Card), ViewIcons.Plan(Palette.Card, Palette.Ink));
        (presenter.active3DSprite, presenter.common3DSprite) = (ViewIcons.Cube(Palette.Teal, Palette.Card), ViewIcons.Cube(Palette.Card, Palette.Ink));
        (presenter.activeFPSprite, presenter.commonFPSprite) = (ViewIcons.Walker(Palette.Teal, Palette.Card), ViewIcons.Walker(Palette.Card, Palette.Ink));

        presenter.view2DButton = ViewButton(pill, "view2DButton", "Plan", -segment, presenter.active2DSprite);
        presenter.view3DButton = ViewButton(pill, "view3DButton", "3D", 0f, presenter.common3DSprite);
        presenter.viewFPButton = ViewButton(pill, "viewFPButton", "Walk", segment, presenter.commonFPSprite);
        return presenter;
    }

    private static Button ViewButton(Component pill, string name, string caption, float x, Texture sprite)
    {
        var tile = UIFactory.AddImage(pill, name, AnchorPreset.Center, new Vector2(x, 22f), new Vector2(112f, 104f), Color.White, 30f);
        tile.Texture = sprite;
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = tile;

        // the current view's button takes no input but must still show its look at full strength
        button.DisabledTint = Color.White;
        var label = UIFactory.AddText(tile, name + "Caption", caption, AnchorPreset.BottomCenter, new Vector2(0f, -50f), new Vector2(160f, 44f), 34f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        label.WordWrap = false;

        // a touch on the caption presses the button above it
        label.RaycastTarget = true;
        return button;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
