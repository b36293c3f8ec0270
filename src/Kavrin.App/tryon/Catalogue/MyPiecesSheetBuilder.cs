/*
 * Creates the UI objects for a user's own pieces in code and hands them to a MyPiecesSheet
 * component, which holds the references. Build is the entry point: it adds the component on a host
 * of its own, has AddCard make the lead card, then lays out the import form and the removal
 * question. RemoveButton is called separately, with the frame of a card, and shares the Cross
 * drawing with the question's badge. The import layer, the question, the lead card and the remove
 * button are all returned inactive, so showing them is up to other code.
 */
using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// Builds the catalogue's "My pieces" parts: the "Add a piece…" card, the sheet with the path and name
/// fields over the catalogue and the question before a piece is removed; the module's notice is set by its scene.
/// </summary>
public static class MyPiecesSheetBuilder
{
    /// <summary>
    /// Needs items.root to be set beforehand, because AddCard parents the new card to it. The
    /// component's references are filled only after AddComponent returns, so code that runs inside
    /// that call cannot count on them.
    /// </summary>
    public static MyPiecesSheet Build(RectTransform panel, CategoryListPresenter categories, ItemsListPresenter items)
    {
        // The component sits on this host and not on the import layer or the question, so hiding
        // either of those leaves it active.
        var host = UIFactory.CreateRect(panel, "myPieces", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        var sheet = host.GameObject.AddComponent<MyPiecesSheet>();
        sheet.categoryList = categories;
        sheet.items = items;
        sheet.addPieceCard = AddCard(items);
        // The same card is held twice: the sheet keeps its Button, the list its GameObject.
        items.leadCard = sheet.addPieceCard.GameObject;

        var layer = UIFactory.CreateFill(panel, "importSheet");
        layer.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        layer.GameObject.AddComponent<ModalScrim>();
        var card = UIFactory.AddImage(layer, "Card", AnchorPreset.TopStretch, new Vector2(0f, -60f), new Vector2(-60f, 760f), Palette.Card, 48f);
        UIFactory.AddText(card, "Title", "Add a piece", AnchorPreset.TopStretch, new Vector2(0f, -50f), new Vector2(-80f, 70f), 50f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        // Offsets run down from the card's top: this field spans 170 to 274 (104 high), the next
        // 300 to 404, and the status text starts at 440. Changing one height means moving
        // everything below it.
        sheet.importPathField = Field(card, "importPathField", "Path of a .glb file", -170f);
        sheet.importNameField = Field(card, "importNameField", "Name (from the file when empty)", -300f);
        sheet.importStatus = UIFactory.AddText(card, "importStatus", "", AnchorPreset.TopStretch, new Vector2(0f, -440f), new Vector2(-80f, 130f), 32f, TextAnchor.UpperLeft, Palette.InkSoft);
        // Centres at -200 and 200 with a width of 360 leave 40 between the two buttons; a radius
        // of 58, half the height, rounds their ends fully.
        sheet.importCancelButton = UIFactory.AddButton(card, "importCancelButton", "Cancel", AnchorPreset.BottomCenter, new Vector2(-200f, 90f), new Vector2(360f, 116f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 40f, cornerRadius: 58f);
        sheet.importAddButton = UIFactory.AddButton(card, "importAddButton", "Add", AnchorPreset.BottomCenter, new Vector2(200f, 90f), new Vector2(360f, 116f),
            background: Palette.Teal, labelColor: Palette.Card, fontSize: 40f, cornerRadius: 58f);
        sheet.sheet = layer.GameObject;

        var question = ConfirmCard.Build(panel, "removePieceDialog", "Remove this piece?", MyPiecesSheet.RemoveQuestion(""),
            ("removePieceKeepButton", "Keep"), ("removePieceConfirmButton", "Remove"));
        Cross(question.Badge, 70f, Palette.Teal);
        sheet.removeDialog = question.Scrim.GameObject;
        sheet.removeMessage = question.Message;
        sheet.removePieceKeepButton = question.Keep;
        sheet.removePieceConfirmButton = question.Confirm;

        layer.GameObject.SetActive(false);
        question.Scrim.GameObject.SetActive(false);
        return sheet;
    }

    /// <summary>The "×" of an own piece's card, at the top right of its preview.</summary>
    public static Button RemoveButton(Component frame)
    {
        var button = UIFactory.AddButton(frame, ItemCardPresenter.RemovePrefix, "", AnchorPreset.TopRight, new Vector2(-46f, -46f), new Vector2(76f, 76f),
            background: Palette.Card, cornerRadius: 38f);
        // Relies on AddButton placing an Image on the button's own object; without one this
        // throws.
        button.GetComponent<Image>()!.Outline = new Outline(Palette.Line, 3f);
        Cross(button, 36f, Palette.InkSoft);
        button.GameObject.SetActive(false);
        return button;
    }

    private static InputField Field(Component card, string name, string placeholder, float top)
    {
        var field = UIFactory.AddInputField(card, name, placeholder, AnchorPreset.TopStretch, new Vector2(0f, top), new Vector2(-80f, 104f), 36f);
        var box = field.GetComponent<Image>()!;
        box.Color = Palette.Paper;
        box.CornerRadius = 52f;
        box.Outline = new Outline(Palette.Line, 3f);
        // A field without a text component is left as it is; only the ink colour is skipped.
        if (field.TextComponent is { } text)
        {
            text.Color = Palette.Ink;
        }

        return field;
    }

    // a card like the others: a paper frame with a large plus, and the caption under it
    private static Button AddCard(ItemsListPresenter items)
    {
        var card = UIFactory.AddImage(items.root!, MyPiecesSheet.AddCardName, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Card, 36f);
        card.Outline = new Outline(Palette.Line, 3f);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        var frame = UIFactory.AddImage(card, "previewFrame", AnchorPreset.TopStretch, new Vector2(0f, -18f), new Vector2(-36f, 360f), Palette.TealLight, 24f);
        // The frame and the plus take no pointer hits, so they do not catch a tap meant for the
        // card image behind them.
        frame.RaycastTarget = false;
        var plus = Art.Dot(frame, "Plus", Vector2.Zero, 150f, Palette.Teal);
        plus.RaycastTarget = false;
        Art.Box(plus, "Across", Vector2.Zero, new Vector2(80f, 16f), Palette.Card, 8f).RaycastTarget = false;
        Art.Box(plus, "Down", Vector2.Zero, new Vector2(16f, 80f), Palette.Card, 8f).RaycastTarget = false;
        var title = UIFactory.AddText(card, "title", MyPiecesSheet.AddCardTitle, AnchorPreset.TopStretch, new Vector2(0f, -384f), new Vector2(-48f, 56f), 36f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        // The title's box ends at 440 and the hint starts at 444, so a wrapped second line would
        // run into the hint.
        title.WordWrap = false;
        UIFactory.AddText(card, "hint", "Your own .glb file", AnchorPreset.TopStretch, new Vector2(0f, -444f), new Vector2(-48f, 40f), 28f, TextAnchor.MiddleLeft, Palette.InkSoft).WordWrap = false;
        card.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Draws the "×" as two rounded bars centred on the parent and turned 45 degrees either way.
    /// Thickness follows size: 36 gives bars 6.48 thick with a 3.24 radius, half the thickness, so
    /// the ends stay round at any size.
    /// </summary>
    private static void Cross(Component parent, float size, Color color)
    {
        foreach (var angle in new[] { 45f, -45f })
        {
            var stroke = Art.Box(parent, "stroke", Vector2.Zero, new Vector2(size, size * 0.18f), color, size * 0.09f);
            stroke.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle);
            stroke.RaycastTarget = false;
        }
    }
}
