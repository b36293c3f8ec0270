/*
 * Turns one room summary into a tappable list row and keeps no state of its own. The sheet calls
 * it once per room whenever it rebuilds its list, and holds the returned background images in the
 * same order as the summaries. Selection is not drawn here: the sheet's paint step sets each
 * background's colour and outline afterwards. Whether the room can be opened decides both the
 * picture and the colour of the details line.
 */
using System.Globalization;
using System.Numerics;
using Kavrin.App.Settings;
using Kavrin.App.Theme;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>One row of the rooms sheet: the room's plan (a mark when its file does not read), its name, its area and date, and "Open now" on the room shown.</summary>
public static class RoomRowBuilder
{
    /// <summary>Adds the row of <paramref name="summary"/> as item <paramref name="index"/> of <paramref name="list"/>; a tap on it calls <paramref name="select"/> with the room's id.</summary>
    public static Image Add(ScrollList list, int index, RoomSummary summary, LengthUnits units, bool open, Action<string> select)
    {
        var rect = UIFactory.AddListItem(list, $"roomRow[{index}]", RoomsSheet.RowHeight);
        var background = rect.GameObject.AddComponent<Image>();
        background.CornerRadius = 28f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var id = summary.Entry.Id;
        // The row passes on only the id, which the sheet looks up again at the tap, ignoring one
        // the library no longer finds.
        button.OnClick.AddListener(() => select(id));

        var plan = UIFactory.AddImage(rect, "Plan", AnchorPreset.MiddleLeft, new Vector2(20f, 0f), new Vector2(RoomsSheet.PlanSize), Palette.Paper, 20f);
        // Pictures and texts over the row let taps through to the background, the button's target.
        plan.RaycastTarget = false;
        // A room without a file yet also counts as openable. The plan is drawn 140 × 0.8 = 112
        // units across, leaving 14 on each side.
        if (summary.CanOpen)
        {
            RoomPlanDrawing.Draw(plan, summary.Corners, RoomsSheet.PlanSize * 0.8f);
        }
        else
        {
            var mark = UIFactory.AddText(plan, "Mark", "!", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 80f, TextAnchor.MiddleCenter, Palette.Terracotta, bold: true);
            mark.RaycastTarget = false;
        }

        // 20 + 140 + 30 = 190, clear of the plan's right edge at 160.
        const float textLeft = 20f + RoomsSheet.PlanSize + 30f;
        var name = UIFactory.AddText(rect, $"roomName[{index}]", summary.Entry.Name, AnchorPreset.TopLeft, new Vector2(textLeft, -24f), new Vector2(560f, 64f), 44f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        name.WordWrap = false;
        name.RaycastTarget = false;
        var details = UIFactory.AddText(rect, $"roomDetails[{index}]", Details(summary, units), AnchorPreset.TopLeft, new Vector2(textLeft, -96f), new Vector2(560f, 56f), 34f, TextAnchor.MiddleLeft,
            summary.CanOpen ? Palette.InkSoft : Palette.Terracotta);
        details.WordWrap = false;
        details.RaycastTarget = false;
        if (open)
        {
            var tag = UIFactory.AddText(rect, "roomOpenNow", RoomsText.OpenNow, AnchorPreset.MiddleRight, new Vector2(-30f, 0f), new Vector2(170f, 56f), 32f, TextAnchor.MiddleRight, Palette.Teal, bold: true);
            tag.WordWrap = false;
            tag.RaycastTarget = false;
        }

        return background;
    }

    /// <summary>
    /// Only readable or not yet written rooms reach the last case, so an unreadable one never shows
    /// an area of 0. The invariant culture keeps month names the same on every device.
    /// </summary>
    private static string Details(RoomSummary summary, LengthUnits units) => summary.Status switch
    {
        RoomReadStatus.Damaged => "Damaged: cannot be opened",
        RoomReadStatus.Newer => "From a newer version",
        _ => $"{LengthFormat.Area(summary.Area, units)} · {(summary.Changed is { } changed ? changed.ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "not changed yet")}",
    };
}
