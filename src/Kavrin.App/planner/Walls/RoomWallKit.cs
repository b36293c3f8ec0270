using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// What every corner point and wall of a room is made of (meshes, looks, the overlay their labels go on, the
/// plan camera), and how one of each is made: at build time for the whole ring, later for a corner added by a split.
/// Each object is made switched off and switched on once it is whole, so it wakes with its settings in place.
/// </summary>
internal sealed class RoomWallKit
{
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

    private readonly Mesh _box = MeshPrimitives.Box(Vector3.One);
    private readonly Mesh _marker = Disc(MarkerRadius);
    private readonly Mesh _ring = Disc(MarkerRingRadius);
    private readonly Material _plan = Unlit("Wall plan", Palette.Ink);
    private readonly Material _planSelected = Unlit("Wall plan selected", Palette.Teal);
    private readonly Material _plaster;
    private readonly Material _markerMaterial = Unlit("Corner marker", Palette.Terracotta);
    private readonly Material _ringMaterial = Unlit("Corner marker ring", Palette.Card);

    public RoomWallKit(World world, Component overlay, Camera viewCamera, float touchSensitive)
    {
        World = world;
        Overlay = overlay;
        ViewCamera = viewCamera;
        TouchSensitive = touchSensitive;
        _plaster = new Material(Standard()) { Name = "Wall plaster", Color = Plaster };
        _plaster.SetFloat("_Glossiness", 0.15f);
    }

    public World World { get; }

    public Component Overlay { get; }

    public Camera ViewCamera { get; }

    public float TouchSensitive { get; }

    /// <summary>The marker's look while its corner is the selected one.</summary>
    public Material SelectedMarker { get; } = Unlit("Corner marker selected", Palette.Teal);

    public Material Marker => _markerMaterial;

    /// <summary>Corner point <c>point[index]</c>: a touch sphere at the wall tops and a disc over them; made hidden.</summary>
    public Transform Point(Transform parent, int index, Vector3 corner)
    {
        var point = Child(parent, $"point[{index}]");
        point.SetActive(false);
        point.Transform.Position = corner;
        var sphere = point.AddComponent<SphereCollider>();
        sphere.Radius = TouchRadius;
        sphere.Center = new Vector3(0f, RoomWallsBuilder.WallHeight, 0f);
        point.AddComponent<PointTouchDetector>();

        // just above the wall tops, so the plan view shows it over the wall bands
        var dot = Child(point.Transform, "marker");
        dot.Transform.LocalPosition = new Vector3(0f, RoomWallsBuilder.WallHeight + 0.02f, 0f);
        dot.AddComponent<MeshFilter>().Mesh = _marker;
        var dotRenderer = dot.AddComponent<MeshRenderer>();
        dotRenderer.SharedMaterial = _markerMaterial;
        dotRenderer.CastShadows = false;

        var rim = Child(dot.Transform, "ring");
        rim.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        rim.AddComponent<MeshFilter>().Mesh = _ring;
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.SharedMaterial = _ringMaterial;
        rimRenderer.CastShadows = false;
        return point.Transform;
    }

    /// <summary>Wall <c>wall[index]</c> from <paramref name="a"/> to <paramref name="b"/> with its box, light and label; switched on when made.</summary>
    public WallManager Wall(Transform parent, int index, Transform a, Transform b, bool anticlockwise, RoomOutline outline)
    {
        var wallObject = Child(parent, $"wall[{index}]");
        wallObject.SetActive(false);

        var boxObject = Child(wallObject.Transform, $"wallBox[{index}]");
        boxObject.Tag = RoomWallsBuilder.WallTag;
        boxObject.AddComponent<MeshFilter>().Mesh = _box;
        var renderer = boxObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _plan;
        renderer.CastShadows = true;
        renderer.ReceiveShadows = true;
        boxObject.AddComponent<BoxCollider>();
        boxObject.AddComponent<WallTouchDetector>().targetDirection = RoomWallsBuilder.DragDirection(a.Position, b.Position);

        var anchor = Child(wallObject.Transform, "canvas");
        var light = Light(wallObject.Transform);
        PlaceLight(light, a.Position, b.Position, anticlockwise);
        var (text, arrow, root) = Label(index, anchor.Transform);

        var manager = wallObject.AddComponent<WallManager>();
        manager.wallHeight = RoomWallsBuilder.WallHeight;
        manager.wallWidth = RoomWallsBuilder.WallWidth;
        manager.touchSensitive = TouchSensitive;
        manager.pointA = a;
        manager.pointB = b;
        manager.wall = boxObject.Transform;
        manager.canvas = anchor.Transform;
        manager.sizeLabel = text;
        manager.pointLight = light;
        manager.arrow = arrow;
        manager.canvasRotateFix = !anticlockwise;
        manager.wallRenderer = renderer;
        manager.wall2DMaterial = _plan;
        manager.wall2DSelectedMaterial = _planSelected;
        manager.wall3DMaterial = _plaster;
        manager.viewCamera = ViewCamera;
        manager.outline = outline;
        manager.labelRoot = root.GameObject;
        wallObject.SetActive(true);
        return manager;
    }

    /// <summary>The wall's light, over its middle and a little into the room.</summary>
    public static void PlaceLight(Light light, Vector3 a, Vector3 b, bool anticlockwise)
    {
        var along = b - a;
        var inward = new Vector3(-along.Z, 0f, along.X);
        inward = inward.LengthSquared() > 1e-12f ? Vector3.Normalize(inward) * (anticlockwise ? 1f : -1f) : Vector3.Zero;
        light.Transform.Position = a + (along / 2f) + (inward * LightInset) + new Vector3(0f, LightHeight, 0f);
    }

    private Light Light(Transform wall)
    {
        var light = Child(wall, "pointLight").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = WarmLight;
        light.Intensity = 0.35f;
        light.Range = 4f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0f;
        return light;
    }

    private (Text Text, RectTransform Arrow, RectTransform Root) Label(int index, Transform anchor)
    {
        var root = UIFactory.CreateRect(Overlay, $"wallLabel[{index}]", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero);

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

        // the label opens the wall's length field; it takes the touch only while the wall does
        text.RaycastTarget = true;
        text.GameObject.AddComponent<LengthLabelTap>();

        var label = root.GameObject.AddComponent<WorldLabel>();
        label.anchor = anchor;
        label.viewCamera = ViewCamera;
        label.followDirection = true;
        label.span = line.RectTransform;
        label.offset = (PillHeight / 2f) + 8f;
        return (text, line.RectTransform, root);
    }

    private GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(World, name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        return child;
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
