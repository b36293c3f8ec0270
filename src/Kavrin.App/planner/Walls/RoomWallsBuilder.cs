using System.Globalization;
using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Builds the planner's walls around a ring of corners: the corner points <c>point[i]</c> (a terracotta
/// disc and a touch sphere), the walls <c>wall[i]</c> from corner i to corner i + 1 (the last closes the
/// ring) with their box, label anchor, light and three looks, and each wall's length label with its
/// dimension line on the overlay.
/// </summary>
public static class RoomWallsBuilder
{
    public const string WallTag = "3DWall";
    public const float WallHeight = 2.5f;
    public const float WallWidth = 0.2f;

    private const float TouchRadius = 0.35f;
    private const float MarkerRadius = 0.14f;
    private const float MarkerRingRadius = 0.19f;
    private const float LightInset = 0.6f;
    private const float LightHeight = 2.1f;
    private const float LineThickness = 4f;
    private const float TickLength = 30f;
    private const float PillHeight = 60f;
    private const float PillWidth = 200f;

    private static readonly Color Plaster = new(0.94f, 0.92f, 0.88f);
    private static readonly Color WarmLight = new(1f, 0.95f, 0.87f);
    private static readonly Color Ground = new(0.70f, 0.75f, 0.69f);

    /// <param name="overlay">The screen-space UI the labels go on.</param>
    /// <param name="corners">The room's corners in order; the floor's y is 0.</param>
    /// <param name="viewCamera">The camera the labels are projected through (the plan camera).</param>
    /// <param name="touchSensitive">Screen pixels of drag per metre, used whenever the camera is not orthographic.</param>
    public static RoomWalls Build(SceneBuildContext context, Component overlay, IReadOnlyList<Vector3> corners, Camera viewCamera, float touchSensitive)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(viewCamera);
        if (corners.Count < 3)
        {
            throw new ArgumentException($"A room needs at least three corners, not {corners.Count}", nameof(corners));
        }

        // refused before anything is made: a drag divides by it
        if (!(touchSensitive > 0f) || !float.IsFinite(touchSensitive))
        {
            throw new ArgumentOutOfRangeException(nameof(touchSensitive), touchSensitive,
                $"Cannot build wall[0]: touchSensitive is {touchSensitive.ToString(CultureInfo.InvariantCulture)} screen pixels per metre; it must be a finite number above 0");
        }

        var world = context.World;
        var plan = Unlit("Wall plan", Palette.Ink);
        var planSelected = Unlit("Wall plan selected", Palette.Teal);
        var plaster = new Material(Standard()) { Name = "Wall plaster", Color = Plaster };
        plaster.SetFloat("_Glossiness", 0.15f);
        var box = MeshPrimitives.Box(Vector3.One);
        var markerMaterial = Unlit("Corner marker", Palette.Terracotta);
        var ringMaterial = Unlit("Corner marker ring", Palette.Card);
        var marker = Disc(MarkerRadius);
        var ring = Disc(MarkerRingRadius);

        // seen from above with +z up the screen, a ring running anticlockwise has the room on its left
        var anticlockwise = SignedArea(corners) >= 0f;
        var points = new Transform[corners.Count];
        for (var i = 0; i < corners.Count; i++)
        {
            points[i] = BuildPoint(context, i, corners[i], marker, markerMaterial, ring, ringMaterial);
        }

        var walls = new WallManager[corners.Count];
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var wallObject = context.CreateObject($"wall[{i}]");

            var boxObject = Child(world, wallObject, $"wallBox[{i}]");
            boxObject.Tag = WallTag;
            boxObject.AddComponent<MeshFilter>().Mesh = box;
            var renderer = boxObject.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = plan;
            renderer.CastShadows = true;
            renderer.ReceiveShadows = true;
            boxObject.AddComponent<BoxCollider>();
            boxObject.AddComponent<WallTouchDetector>().targetDirection = DragDirection(a, b);

            var anchor = Child(world, wallObject, "canvas");
            var light = BuildLight(world, wallObject, a, b, anticlockwise);
            var label = BuildLabel(overlay, i, anchor.Transform, viewCamera);

            var manager = wallObject.AddComponent<WallManager>();
            manager.wallHeight = WallHeight;
            manager.wallWidth = WallWidth;
            manager.touchSensitive = touchSensitive;
            manager.pointA = points[i];
            manager.pointB = points[(i + 1) % corners.Count];
            manager.ring = points;
            manager.wall = boxObject.Transform;
            manager.canvas = anchor.Transform;
            manager.sizeLabel = label.Text;
            manager.pointLight = light;
            manager.arrow = label.Arrow;
            manager.canvasRotateFix = !anticlockwise;
            manager.wallRenderer = renderer;
            manager.wall2DMaterial = plan;
            manager.wall2DSelectedMaterial = planSelected;
            manager.wall3DMaterial = plaster;
            manager.viewCamera = viewCamera;
            walls[i] = manager;
        }

        return new RoomWalls(points, walls);
    }

    /// <summary>A large flat ground under and around the room whose taps deselect the walls (not on the "Floor" layer).</summary>
    public static MeshClickDetector AddGround(SceneBuildContext context, float size)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!(size > 0f) || !float.IsFinite(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The ground's size must be a finite number of metres above 0");
        }

        var ground = context.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.01f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = MeshPrimitives.Plane(size, size);
        var renderer = ground.AddComponent<MeshRenderer>();
        var material = new Material(Standard()) { Name = "Ground", Color = Ground };
        material.SetFloat("_Glossiness", 0.05f);
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = true;
        var collider = ground.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -0.01f, 0f);
        collider.Size = new Vector3(size, 0.02f, size);
        return ground.AddComponent<MeshClickDetector>();
    }

    /// <summary>The wall's normal in the plan, signed so that a drag right or up the plan moves the wall right or up.</summary>
    internal static Vector3 DragDirection(Vector3 a, Vector3 b)
    {
        var normal = new Vector3(-(b.Z - a.Z), 0f, b.X - a.X);
        if (normal.LengthSquared() < 1e-12f)
        {
            return Vector3.UnitZ;
        }

        normal = Vector3.Normalize(normal);
        var flip = MathF.Abs(normal.X) > MathF.Abs(normal.Z) ? normal.X < 0f : normal.Z < 0f;
        return flip ? -normal : normal;
    }

    private static Transform BuildPoint(SceneBuildContext context, int index, Vector3 corner, Mesh marker, Material markerMaterial, Mesh ring, Material ringMaterial)
    {
        var point = context.CreateObject($"point[{index}]");
        point.Transform.Position = corner;
        var sphere = point.AddComponent<SphereCollider>();
        sphere.Radius = TouchRadius;
        sphere.Center = new Vector3(0f, WallHeight, 0f);
        point.AddComponent<PointTouchDetector>();

        // just above the wall tops, so the plan view shows it over the wall bands
        var dot = Child(context.World, point, "marker");
        dot.Transform.LocalPosition = new Vector3(0f, WallHeight + 0.02f, 0f);
        dot.AddComponent<MeshFilter>().Mesh = marker;
        var dotRenderer = dot.AddComponent<MeshRenderer>();
        dotRenderer.SharedMaterial = markerMaterial;
        dotRenderer.CastShadows = false;

        var rim = Child(context.World, dot, "ring");
        rim.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        rim.AddComponent<MeshFilter>().Mesh = ring;
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.SharedMaterial = ringMaterial;
        rimRenderer.CastShadows = false;
        return point.Transform;
    }

    private static Light BuildLight(Kavrin.Engine.World world, GameObject wallObject, Vector3 a, Vector3 b, bool anticlockwise)
    {
        var lightObject = Child(world, wallObject, "pointLight");
        var along = b - a;
        var inward = new Vector3(-along.Z, 0f, along.X);
        inward = inward.LengthSquared() > 1e-12f ? Vector3.Normalize(inward) * (anticlockwise ? 1f : -1f) : Vector3.Zero;
        lightObject.Transform.Position = a + (along / 2f) + (inward * LightInset) + new Vector3(0f, LightHeight, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = WarmLight;
        light.Intensity = 0.35f;
        light.Range = 4f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0f;
        return light;
    }

    private static (Text Text, RectTransform Arrow) BuildLabel(Component overlay, int index, Transform anchor, Camera viewCamera)
    {
        var root = UIFactory.CreateRect(overlay, $"wallLabel[{index}]", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero);

        // the dimension line with a tick at each end; the pill sits over its middle
        var line = UIFactory.AddImage(root, $"arrow[{index}]", AnchorPreset.Center, Vector2.Zero, new Vector2(0f, LineThickness), Palette.Ink);
        line.RaycastTarget = false;
        foreach (var (name, end) in new[] { ("arrowStart", AnchorPreset.MiddleLeft), ("arrowEnd", AnchorPreset.MiddleRight) })
        {
            var tick = UIFactory.AddImage(line, $"{name}[{index}]", end, Vector2.Zero, new Vector2(LineThickness, TickLength), Palette.Ink);
            tick.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            tick.RaycastTarget = false;
        }

        var pill = UIFactory.AddImage(root, $"labelBackground[{index}]", AnchorPreset.Center, Vector2.Zero, new Vector2(PillWidth, PillHeight), Palette.Card, PillHeight / 2f);
        pill.Outline = new Outline(Palette.Line, 2f);
        pill.RaycastTarget = false;
        var text = UIFactory.AddText(pill, $"sizeLabel[{index}]", "0 cm", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 34f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        text.WordWrap = false;

        var label = root.GameObject.AddComponent<WorldLabel>();
        label.anchor = anchor;
        label.viewCamera = viewCamera;
        label.followDirection = true;
        label.span = line.RectTransform;
        label.offset = (PillHeight / 2f) + 8f;
        return (text, line.RectTransform);
    }

    private static GameObject Child(Kavrin.Engine.World world, GameObject parent, string name)
    {
        var child = new GameObject(world, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    private static float SignedArea(IReadOnlyList<Vector3> corners)
    {
        var twice = 0f;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            twice += (a.X * b.Z) - (b.X * a.Z);
        }

        return twice / 2f;
    }

    // a flat disc facing up, wound clockwise seen from above like every front face here
    private static Mesh Disc(float radius, int segments = 32)
    {
        var vertices = new Vector3[segments + 1];
        var normals = new Vector3[segments + 1];
        var uvs = new Vector2[segments + 1];
        var triangles = new int[segments * 3];
        normals[0] = Vector3.UnitY;
        uvs[0] = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
            vertices[i + 1] = new Vector3(sin * radius, 0f, cos * radius);
            normals[i + 1] = Vector3.UnitY;
            uvs[i + 1] = new Vector2(0.5f + (sin * 0.5f), 0.5f + (cos * 0.5f));
            triangles[i * 3] = 0;
            triangles[(i * 3) + 1] = i + 1;
            triangles[(i * 3) + 2] = ((i + 1) % segments) + 1;
        }

        var mesh = new Mesh { Name = "Disc", Vertices = vertices, Normals = normals, UV = uvs, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Material Unlit(string name, Color color) =>
        new(Shader.Find(Shader.UnlitColorName) ?? throw new InvalidOperationException("The Unlit/Color shader is missing")) { Name = name, Color = color };

    private static Shader Standard() => Shader.Find(Shader.StandardName) ?? throw new InvalidOperationException("The Standard shader is missing");
}
