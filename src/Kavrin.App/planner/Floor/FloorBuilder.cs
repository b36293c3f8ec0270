using System.Numerics;
using AR;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Builds the planner's floor: the object "Floor" at the origin on the layer "Floor", drawn in pale lit planks
/// that take the walls' and the furniture's shadows, with the floor's one collider (its own mesh), and the
/// area label, a small pill on the overlay that stays over the floor's centre.
/// </summary>
public static class FloorBuilder
{
    public const string FloorName = "Floor";

    private static readonly Vector2 PillSize = new(250f, 80f);

    public static FloorGenerator Build(SceneBuildContext context, Component overlay, IReadOnlyList<Transform> points, Camera viewCamera)
    {
        var floor = context.CreateObject(FloorName);
        floor.Layer = LayerMask.Register(ARObjectPlacement.FloorLayerName);

        floor.AddComponent<MeshFilter>();
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = FloorMaterial();
        // a flat floor only darkens itself with its own shadow
        renderer.CastShadows = false;
        renderer.ReceiveShadows = true;

        // the mesh itself, not its bounds: the floor ray must miss the notch of an L-shaped room
        floor.AddComponent<MeshCollider>();

        var anchor = new GameObject(context.World, "areaAnchor");
        anchor.Transform.SetParent(floor.Transform, worldPositionStays: false);

        var generator = floor.AddComponent<FloorGenerator>();
        generator.Points = [.. points];
        generator.labelAnchor = anchor.Transform;
        generator.wallWidth = RoomWallsBuilder.WallWidth;
        generator.label = AreaLabel(overlay, anchor.Transform, viewCamera);
        return generator;
    }

    private static Material FloorMaterial()
    {
        var shader = Shader.Find(Shader.StandardName) ?? throw new InvalidOperationException("The Standard shader is missing");
        var material = new Material(shader) { Name = "Floor", Color = Color.White, MainTexture = PlankTexture.Create() };
        material.SetFloat("_Glossiness", 0.25f);
        material.SetFloat("_Metallic", 0f);
        return material;
    }

    private static Text AreaLabel(Component overlay, Transform anchor, Camera viewCamera)
    {
        var pill = UIFactory.AddImage(overlay, "areaPill", AnchorPreset.Center, Vector2.Zero, PillSize, Palette.Card, PillSize.Y / 2f);
        pill.Outline = new Outline(Palette.Line, 3f);
        // the floor under the label stays touchable
        pill.RaycastTarget = false;
        var placer = pill.GameObject.AddComponent<WorldLabel>();
        placer.anchor = anchor;
        placer.viewCamera = viewCamera;
        // faded, not switched off, by what needs the spot for a while (a piece's distances to the walls)
        pill.GameObject.AddComponent<PanelGroup>();

        var text = UIFactory.AddText(pill, "areaLabel", "0.0 m²", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 40f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        text.WordWrap = false;
        return text;
    }
}
