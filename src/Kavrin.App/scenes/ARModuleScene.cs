/*
 * Wires the AR screen by hand: rig, shadow plane, aim markers and UI are made as objects in code,
 * then handed to each other through public fields. Build runs from top to bottom, and later steps
 * take what earlier ones return: the rig supplies the camera and detectors, BuildScreen supplies
 * the view and the off-screen pointer, and the installer at the end receives the facade and the
 * view. Marker, OutlineTemplate, Translucent and RingTexture make the flat graphics from generated
 * meshes and a texture drawn pixel by pixel. Several objects are left inactive here and only
 * referenced, so showing them is up to the components that hold those references.
 */
using System.Numerics;
using AR;
using AR.Core;
using AR.Submodules;
using AR.UI;
using Kavrin.App.Theme;
using Kavrin.Engine.AR;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;
using UIAnimations;

namespace Kavrin.App.Scenes;

/// <summary>
/// Builds "ARModule": the simulated phone camera in its room, the placement machinery on the facade's
/// object, the shadow-catching plane, the aim markers and outline template, and the AR screen layer
/// (surface gradient with its message, scan tip, gesture tip, off-screen pointer).
/// </summary>
public static class ARModuleScene
{
    /// <summary>The room seen through the simulated phone camera; the same room on every visit.</summary>
    public const int RoomSeed = 7;

    public static void Build(SceneBuildContext context)
    {
        // The rig comes first because the facade, the guide layers and the installer below take
        // its camera, session and detectors.
        var rig = ArRigBuilder.Build(context, RoomSeed);

        // A 4 by 4 plane that receives shadows but casts none itself. It starts inactive, and the
        // facade gets its transform through shadowPlane.
        var shadow = context.CreateObject("ShadowPlane");
        shadow.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(4f, 4f);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.Material = new Material(Shader.Find(Shader.ShadowCatcherName)!) { Name = "Shadow catcher" };
        shadowRenderer.CastShadows = false;
        shadow.SetActive(false);

        var fx = context.CreateObject("TargetFX");
        // The inactive parent keeps the outline template out of the scene, although the template's
        // own active flag stays on; Marker, in contrast, switches its own object off.
        var templates = context.CreateObject("Templates");
        templates.SetActive(false);
        var targetFx = fx.AddComponent<TargetFXController>();
        // the first child is the AR aim marker
        Marker(fx.Transform, "Aim", new Color(1f, 1f, 1f, 0.9f), 0.32f);
        // Created after "Aim" so that "Aim" keeps child index 0 under TargetFX. This marker is
        // handed over by field, while the result of the call above is dropped, so that one can be
        // reached only through the hierarchy.
        targetFx.aim2D = Marker(fx.Transform, "Aim2D", new Color(0.09f, 0.4f, 0.38f, 0.9f), 0.5f);
        targetFx.arMaterial = Translucent(new Color(1f, 1f, 1f, 0.55f), "Outline AR");
        targetFx.virtualMaterial = Translucent(new Color(0.09f, 0.4f, 0.38f, 0.55f), "Outline virtual");
        targetFx.selectionVisualization = OutlineTemplate(templates.Transform);

        // what guides the user over the room stays out of a photo of it
        GuideLayer.Apply(fx);
        // The outline hangs under Templates rather than under TargetFX, so it needs its own call.
        // The plane and point-cloud prefabs come from the rig's detectors and are handled
        // separately for the same reason.
        GuideLayer.Apply(targetFx.selectionVisualization);
        GuideLayer.Apply(rig.PlaneDetector.PlanePrefab);
        GuideLayer.Apply(rig.FeaturePointDetector.PointCloudPrefab);

        // Built before the facade because OffscreenManager needs the pointer that this call
        // returns through its out parameter.
        var screen = BuildScreen(context, out var pointer);

        // The placement, pointer, API, object and distance components share this one object. Their
        // fields are filled after AddComponent has returned, so none of them can rely on these
        // references while it is being added.
        var facade = context.CreateObject("ARModule");
        facade.AddComponent<ARObjectPlacement>();
        var offscreen = facade.AddComponent<OffscreenManager>();
        offscreen.arCamera = rig.Camera;
        offscreen.pointer = pointer;
        var api = facade.AddComponent<ARModuleApi>();
        api.arSession = rig.Session;
        api.arCamera = rig.Camera;
        api.shadowPlane = shadow.Transform;
        api.arPointCloudManager = rig.FeaturePointDetector;
        api.arRaycastManager = rig.Raycaster;
        api.arPlaneManager = rig.PlaneDetector;
        api.arOcclusionManager = rig.Occlusion;
        facade.AddComponent<ARObjectsManager>();
        facade.AddComponent<DistanceManager>().arCamera = rig.Camera.Transform;

        // The installer gets the same plane, point-cloud and raycast instances as the facade
        // above. If one of them is replaced, change both assignments, or the two will work on
        // different detectors.
        var installer = context.CreateObject("ARModuleInstaller").AddComponent<ARModuleInstaller>();
        installer.arModuleApi = api;
        installer.arModuleView = screen;
        installer.arPlaneManager = rig.PlaneDetector;
        installer.arPointCloudManager = rig.FeaturePointDetector;
        installer._arRaycastManager = rig.Raycaster;
    }

    /// <summary>
    /// Builds the canvas under a separate view object and returns the view component. The pointer
    /// leaves through the out parameter because it is wired to OffscreenManager, not to the view.
    /// </summary>
    private static ARModuleView BuildScreen(SceneBuildContext context, out RectTransform pointer)
    {
        var viewObject = context.CreateObject("ARModuleView");
        var canvas = UIFactory.CreateCanvas(context, "ARCanvas");
        canvas.Transform.SetParent(viewObject.Transform, worldPositionStays: false);

        // Added first so that the card, tips and pointer, being later siblings, are drawn over it.
        // It spans the canvas width and the lowest 600 units.
        var gradient = UIFactory.CreateRect(canvas, "SurfaceGradient", AnchorPreset.BottomStretch, Vector2.Zero, new Vector2(0f, 600f));
        var bands = gradient.GameObject.AddComponent<UIGradient>();

        // the message reads on a dark card just above the bottom bar's buttons and left of the palette, below the
        // planner's plan, with a dot in the quality colour
        var messageCard = UIFactory.AddImage(canvas, "placementBar", AnchorPreset.BottomCenter, new Vector2(-70f, 370f), new Vector2(840f, 124f), new Color(Palette.Ink.R, Palette.Ink.G, Palette.Ink.B, 0.82f), 62f);
        messageCard.RaycastTarget = false;
        var badge = Art.Dot(messageCard, "qualityDot", new Vector2(-350f, 0f), 56f, Palette.Card);
        badge.RaycastTarget = false;
        // The stretched text is 840 - 140 = 700 units wide and shifted right by 40, so it runs
        // from -310 to 390 inside the card. The quality dot ends at -350 + 28 = -322, which leaves
        // 12 units between them; move or resize one and the other must follow.
        var message = UIFactory.AddText(messageCard, "placementMessage", "", AnchorPreset.Stretch, new Vector2(40f, 0f), new Vector2(-140f, -16f), 38f, TextAnchor.MiddleCenter, Palette.Card, bold: true);
        message.RaycastTarget = false;
        messageCard.GameObject.SetActive(false);

        var tip = ScanTipAnimation.Create(canvas, "ScanTip", new Vector2(0f, 120f), 420f);

        var gestureRoot = UIFactory.CreateRect(canvas, "gestureTip", AnchorPreset.Center, new Vector2(0f, -260f), new Vector2(300f, 300f));
        gestureRoot.GameObject.AddComponent<PanelGroup>();
        // The hand has its own rect inside the tip so that the animation can be given the hand
        // without the root. Finger (-25 to 105) and palm (-105 to 5) overlap by 30 units
        // vertically, so they read as one shape.
        var hand = UIFactory.CreateRect(gestureRoot, "rect", AnchorPreset.Center, Vector2.Zero, new Vector2(160f, 220f));
        Art.Box(hand, "Finger", new Vector2(0f, 40f), new Vector2(54f, 130f), Palette.Card, 27f).RaycastTarget = false;
        Art.Box(hand, "Palm", new Vector2(0f, -50f), new Vector2(120f, 110f), Palette.Card, 40f).RaycastTarget = false;
        var gestureTip = gestureRoot.GameObject.AddComponent<GestureTipAnimation>();
        gestureTip.rect = hand;
        gestureRoot.GameObject.SetActive(false);

        var marker = UIFactory.AddImage(canvas, "OffscreenPointer", AnchorPreset.Center, Vector2.Zero, new Vector2(90f, 90f), Palette.Terracotta);
        marker.Shape = ImageShape.Ellipse;
        marker.RaycastTarget = false;
        marker.GameObject.SetActive(false);
        pointer = marker.RectTransform;

        // The controllers sit on the view object, above the canvas. Deactivating the message card
        // or the gesture tip, both further down, therefore does not deactivate the components that
        // refer to them.
        var gradientController = viewObject.AddComponent<SurfaceGradientController>();
        gradientController.gradient = bands;
        gradientController.message = message;
        gradientController.messagePanel = messageCard.GameObject;
        gradientController.qualityDot = badge;
        viewObject.AddComponent<VideoTipController>().image = tip;
        var view = viewObject.AddComponent<ARModuleView>();
        view.gestureTip = gestureRoot.GameObject;
        view.screen = canvas.GameObject.AddComponent<PanelGroup>();
        return view;
    }

    /// <summary>
    /// Makes a flat square of the given side length that carries the ring texture, tinted by its
    /// own material, and returns it inactive.
    /// </summary>
    private static GameObject Marker(Transform parent, string name, Color color, float size)
    {
        var marker = new GameObject(parent.World, name);
        marker.Transform.SetParent(parent, worldPositionStays: false);
        marker.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(size, size);
        var material = Translucent(color, name);
        material.SetTexture("_MainTex", RingTexture());
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastShadows = false;
        // Raised slightly above the parent's origin so that the marker is not coplanar with a
        // surface at that height, which would make the two flicker.
        marker.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        marker.SetActive(false);
        return marker;
    }

    private static GameObject OutlineTemplate(Transform parent)
    {
        var outline = new GameObject(parent.World, "SelectionOutline");
        outline.Transform.SetParent(parent, worldPositionStays: false);
        // a quad lies in its own XY plane; the outline is scaled by (width, depth, 0), so the root is the one turned flat
        outline.Transform.LocalRotation = EulerAngles.ToQuaternion(90f, 0f, 0f);
        // The mesh sits on a child with unit size, so a scale set on the root gives the outline's
        // size directly: (2, 0.9, 0) makes it 2 wide and 0.9 deep.
        var quad = new GameObject(parent.World, "Quad");
        quad.Transform.SetParent(outline.Transform, worldPositionStays: false);
        quad.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Quad(1f, 1f);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Material = Translucent(new Color(1f, 1f, 1f, 0.5f), "Outline");
        renderer.CastShadows = false;
        return outline;
    }

    /// <summary>
    /// Returns a new material on each call, so recolouring one marker or outline leaves the others
    /// as they are. The colour's alpha sets the opacity.
    /// </summary>
    private static Material Translucent(Color color, string name)
    {
        var material = new Material(Shader.Find("Unlit/Transparent")!) { Name = name, Color = color };
        return material;
    }

    /// <summary>
    /// Draws white pixels and puts the shape in the alpha channel alone, which leaves the colour to
    /// the material.
    /// </summary>
    private static Texture2D RingTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Aim ring");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the texture's centre as a share of its half width: 0 in the
                // middle, 1 at the middle of an edge, above 1 in the corners. The half-pixel
                // offset samples pixel centres and keeps the ring symmetric.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Alpha peaks at d = 0.8 and falls linearly to 0 at 0.68 and 0.92, giving soft
                // edges that end inside the texture. At d = 0.74 it is 1 - 0.06 / 0.12 = 0.5; the
                // clamp keeps it from going negative elsewhere.
                var ring = MathF.Max(0f, 1f - MathF.Abs(d - 0.8f) / 0.12f);
                var dot = d < 0.12f ? 1f : 0f;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Max(ring, dot)));
            }
        }

        // Uploads the finished pixels once, after the loops, rather than per pixel.
        texture.Apply();
        return texture;
    }
}
