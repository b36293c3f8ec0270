using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>
/// Builds the rooms sheet: the plan view's round <c>roomsButton</c> in the row of the room actions, and on a
/// canvas above the planner's own the sheet (title, close button, the list, the name field, the message line,
/// New, Rename, Duplicate, Delete and Open) with the delete question on the app's confirm card above it.
/// </summary>
public static class RoomsSheetBuilder
{
    /// <summary>Above the planner's canvases, below the help sheet and the system pages.</summary>
    public const int SortOrder = 10;

    /// <summary>The third slot of the room actions, beside "New room" and the export.</summary>
    public static readonly Vector2 RoomsButtonAt = new(380f, -330f);

    private const float Side = 48f;

    public static RoomsSheet Build(SceneBuildContext context, Component roomActions, RoomKeeper keeper, RoomLibrary library)
    {
        ArgumentNullException.ThrowIfNull(context);
        var sheet = context.CreateObject("RoomsSheet").AddComponent<RoomsSheet>();
        sheet.keeper = keeper;
        sheet.library = library;
        sheet.roomsButton = RoomActionsBuilder.RoundButton(roomActions, "roomsButton", RoomsButtonAt);
        RoomsIcon(sheet.roomsButton, 64f);

        var canvas = UIFactory.CreateCanvas(context, "RoomsCanvas", SortOrder);
        var layer = UIFactory.CreateFill(canvas, "roomsSheet");
        layer.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        layer.GameObject.AddComponent<ModalScrim>();
        sheet.roomsSheet = layer.GameObject;

        var card = UIFactory.AddImage(layer, "roomsCard", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Card, 48f);
        card.RectTransform.Fill(left: 40f, bottom: 140f, right: 40f, top: 200f);
        var title = UIFactory.AddText(card, "Title", RoomsText.Title, AnchorPreset.TopLeft, new Vector2(Side, -Side), new Vector2(600f, 90f), 60f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        sheet.roomsCloseButton = UIFactory.AddButton(card, "roomsCloseButton", "×", AnchorPreset.TopRight, new Vector2(-Side, -Side), new Vector2(100f, 100f),
            background: Palette.Paper, labelColor: Palette.Ink, fontSize: 60f, cornerRadius: 50f);

        // the list between the title and the controls at the bottom; rows beyond its height scroll
        sheet.roomsList = UIFactory.AddScrollList(card, "roomsList", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, spacing: 16f);
        sheet.roomsList.RectTransform.Fill(left: Side, bottom: 470f, right: Side, top: 170f);
        sheet.roomsList.GameObject.AddComponent<RectMask>();

        sheet.roomsMessage = UIFactory.AddText(card, "roomsMessage", "", AnchorPreset.BottomStretch, new Vector2(0f, 405f), new Vector2(-2f * Side, 90f), 32f, TextAnchor.MiddleCenter, Palette.Terracotta, bold: true);
        sheet.roomNameField = UIFactory.AddInputField(card, "roomNameField", "Room name", AnchorPreset.BottomStretch, new Vector2(0f, 302f), new Vector2(-2f * Side, 100f), 40f);
        if (sheet.roomNameField.GetComponent<Image>() is { } box)
        {
            box.Color = Palette.Card;
            box.Outline = new Outline(Palette.Teal, 4f);
        }

        // the four that change the list in a row, Open below them
        var labels = new (string Name, string Label)[] { ("roomNewButton", "New"), ("roomRenameButton", "Rename"), ("roomDuplicateButton", "Duplicate"), ("roomDeleteButton", "Delete") };
        var buttons = new Button[labels.Length];
        const float width = 226f;
        for (var i = 0; i < labels.Length; i++)
        {
            var x = (i - ((labels.Length - 1) / 2f)) * (width + 12f);
            var delete = i == labels.Length - 1;
            buttons[i] = UIFactory.AddButton(card, labels[i].Name, labels[i].Label, AnchorPreset.BottomCenter, new Vector2(x, 190f), new Vector2(width, 110f),
                background: delete ? Palette.Card : Palette.TealLight, labelColor: delete ? Palette.Terracotta : Palette.Teal, fontSize: 38f, cornerRadius: 55f);
            if (delete)
            {
                buttons[i].GetComponent<Image>()!.Outline = new Outline(Palette.Terracotta, 3f);
            }
        }

        (sheet.roomNewButton, sheet.roomRenameButton, sheet.roomDuplicateButton, sheet.roomDeleteButton) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        sheet.roomOpenButton = ModuleControls.PillButton(card, "roomOpenButton", "Open", new Vector2(0f, 70f), new Vector2(600f, 110f), ModuleIcon.Check);

        var question = ConfirmCard.Build(layer, "roomDeleteDialog", RoomsText.DeleteTitle, "", ("roomDeleteCancelButton", "Keep"), ("roomDeleteConfirmButton", "Delete"));
        ModuleControls.Icon(question.Badge, ModuleIcon.Bin, Vector2.Zero, 70f, Palette.Terracotta);
        sheet.roomDeleteDialog = question.Scrim.GameObject;
        sheet.roomDeleteMessage = question.Message;
        sheet.roomDeleteConfirmButton = question.Confirm;
        sheet.roomDeleteCancelButton = question.Keep;
        return sheet;
    }

    /// <summary>Two room plans one behind the other: the kept rooms.</summary>
    public static void RoomsIcon(Component parent, float size)
    {
        var u = size / 10f;
        foreach (var (offset, color) in new[] { (new Vector2(1.4f, 1.4f), Palette.InkSoft), (new Vector2(-1.2f, -1.2f), Palette.Ink) })
        {
            const float side = 6.6f;
            const float line = 1.2f;
            var c = offset * u;
            if (color == Palette.Ink)
            {
                // the front plan covers the one behind it
                Art.Box(parent, "Cover", c, new Vector2(side * u), Palette.Card, 0f).RaycastTarget = false;
            }

            ModuleControls.Stroke(parent, c + new Vector2(0f, (side - line) / 2f * u), new Vector2(side * u, line * u), 0f, color);
            ModuleControls.Stroke(parent, c - new Vector2(0f, (side - line) / 2f * u), new Vector2(side * u, line * u), 0f, color);
            ModuleControls.Stroke(parent, c + new Vector2((side - line) / 2f * u, 0f), new Vector2(line * u, side * u), 0f, color);
            ModuleControls.Stroke(parent, c - new Vector2((side - line) / 2f * u, 0f), new Vector2(line * u, side * u), 0f, color);
        }
    }
}
