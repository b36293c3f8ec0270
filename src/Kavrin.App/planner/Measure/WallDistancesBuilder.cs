/*
 * Builds the on-screen parts that WallDistances drives, and wires them to it. Build makes one host
 * with that component, then for each side a world anchor under the host and a label under the
 * overlay canvas. Index i means the same side in labels, texts and the measured clearances, so the
 * two arrays must stay in step. The labels start hidden; WallDistances moves the anchors, writes
 * the numbers and shows the labels each frame.
 */
using System.Numerics;
using Base;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>The four dimension lines of <see cref="WallDistances"/>, drawn like the walls' own: a line with a tick at each end and its length on a pill over the middle.</summary>
public static class WallDistancesBuilder
{
    private const float LineThickness = 3f;
    private const float TickLength = 24f;
    private const float PillHeight = 50f;
    private const float PillWidth = 150f;

    /// <param name="overlay">The canvas of the plan's labels, under the controls.</param>
    /// <param name="areaLabel">The floor's area, which gives way while a length lies over it.</param>
    public static WallDistances Build(SceneBuildContext context, Component overlay, RoomOutline outline, BaseModuleAPI controller, Camera viewCamera, Text? areaLabel = null)
    {
        var host = context.CreateObject("WallDistances");
        var distances = host.AddComponent<WallDistances>();
        distances.outline = outline;
        distances.controller = controller;
        // The fade acts on the PanelGroup of the text's parent, not on the text itself; with no
        // area label this stays null and the overlap check is skipped.
        distances.areaLabel = areaLabel?.Transform.Parent?.GetComponent<PanelGroup>();
        distances.labels = new WorldLabel[WallClearance.Sides];
        distances.texts = new Text[WallClearance.Sides];
        for (var i = 0; i < WallClearance.Sides; i++)
        {
            var anchor = new GameObject(overlay.World, $"wallDistanceAnchor[{i}]");
            anchor.Transform.SetParent(host.Transform, worldPositionStays: false);
            (distances.labels[i], distances.texts[i]) = Label(overlay, i, anchor.Transform, viewCamera);
        }

        return distances;
    }

    private static (WorldLabel Label, Text Text) Label(Component overlay, int index, Transform anchor, Camera viewCamera)
    {
        var root = UIFactory.CreateRect(overlay, $"wallDistanceLabel[{index}]", AnchorPreset.BottomLeft, Vector2.Zero, Vector2.Zero);
        var line = UIFactory.AddImage(root, $"wallDistanceLine[{index}]", AnchorPreset.Center, Vector2.Zero, new Vector2(0f, LineThickness), Palette.Teal);
        // The parts take no raycasts, so a drag that starts on a label is not caught by it.
        line.RaycastTarget = false;
        foreach (var end in new[] { AnchorPreset.MiddleLeft, AnchorPreset.MiddleRight })
        {
            // Anchored to the line's ends with a centred pivot, each tick stays centred on its end
            // whatever the line's length.
            var tick = UIFactory.AddImage(line, $"wallDistanceTick[{index}]", end, Vector2.Zero, new Vector2(LineThickness, TickLength), Palette.Teal);
            tick.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            tick.RaycastTarget = false;
        }

        var pill = UIFactory.AddImage(root, $"wallDistanceBackground[{index}]", AnchorPreset.Center, Vector2.Zero, new Vector2(PillWidth, PillHeight), Palette.TealLight, PillHeight / 2f);
        pill.RaycastTarget = false;
        // The empty text marks a number not yet written: ShowNumber then writes even a first 0,
        // which equals the initial stored number.
        var text = UIFactory.AddText(pill, $"{WallDistances.TextName}[{index}]", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 30f, TextAnchor.MiddleCenter, Palette.Teal, bold: true);
        text.WordWrap = false;
        text.RaycastTarget = false;

        var label = root.GameObject.AddComponent<WorldLabel>();
        label.anchor = anchor;
        label.viewCamera = viewCamera;
        label.followDirection = true;
        // The line starts with zero width; WallDistances sets the label's spanLength to the
        // measured distance.
        label.span = line.RectTransform;
        root.GameObject.SetActive(false);
        return (label, text);
    }
}
