/*
 * Wires one holder object whose components refer to one another. RoomOpenings owns the list of
 * openings and, each time it settles, pushes places and selection to OpeningViews, which holds a
 * reference back. The outline must already carry its notice presenter, because that reference is
 * copied once here.
 */
using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Builds the room's doors and windows: their owner, the objects that show them, the selected one's remove handle <c>openingRemove</c> and its segment lengths <c>openingSegment[i]</c>.</summary>
public static class OpeningsBuilder
{
    public const float HandleSize = 76f;

    /// <param name="handles">The plan-only UI the remove handle goes on.</param>
    /// <param name="kept">The openings read from the room file.</param>
    public static (RoomOpenings Openings, OpeningViews Views) Build(SceneBuildContext context, RoomOutline outline, Component handles, Camera viewCamera, IReadOnlyList<WallOpening> kept)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(outline);
        var holder = context.CreateObject("openings");
        // Stays inactive until the references are set and the kept openings loaded, so the
        // components go active fully wired.
        holder.SetActive(false);
        var openings = holder.AddComponent<RoomOpenings>();
        var views = holder.AddComponent<OpeningViews>();
        openings.outline = outline;
        openings.views = views;
        openings.notice = outline.notice;
        views.openings = openings;
        views.models = holder.AddComponent<OpeningModels>();
        views.viewCamera = viewCamera;

        var remove = ModuleControls.CircleButton(handles, "openingRemove", AnchorPreset.BottomLeft, Vector2.Zero, HandleSize);
        if (remove.TargetGraphic is Image image)
        {
            image.Color = Palette.Terracotta;
            image.Outline = new Outline(Palette.Card, 3f);
        }

        // Two strokes of 38 by 7.6 (half and a tenth of 76), turned 45 and −45 degrees, cross at
        // the centre.
        ModuleControls.Stroke(remove, Vector2.Zero, new Vector2(HandleSize * 0.5f, HandleSize * 0.1f), 45f, Palette.Card);
        ModuleControls.Stroke(remove, Vector2.Zero, new Vector2(HandleSize * 0.5f, HandleSize * 0.1f), -45f, Palette.Card);
        // Selected is read at click time; with −1, Delete returns false before recording an undo
        // step.
        remove.OnClick.AddListener(() => openings.Delete(openings.Selected));
        remove.GameObject.SetActive(false);
        views.removeButton = remove;

        var segments = holder.AddComponent<OpeningSegmentLabels>();
        segments.openings = openings;
        segments.views = views;
        segments.viewCamera = viewCamera;
        segments.Build(handles);

        outline.openings = openings;
        // Only fills the list and marks it dirty, without raising Changed; holes and views follow
        // at the first Settle.
        openings.Open(kept);
        holder.SetActive(true);
        return (openings, views);
    }
}
