using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Scriptables;
using static Models.Enums;

namespace Module1;

/// <summary>
/// Builds the sliding catalogue panel: a white sheet with a grab bar, the five category tabs, a search field
/// and the scrolling table of item cards, two to a row. The panel hangs from the bottom edge by its top, so
/// an anchored y of 0 keeps it just below the screen (closed, as it starts) and its height slides it in.
/// While a search is typed each tab shows a count of what it finds, and a search that finds nothing in the
/// category says so over the empty table.
/// Build it while a scene is being built, so the tabs get the project's <see cref="GlobalConfig"/>.
/// </summary>
public static class CataloguePanelBuilder
{
    public const float TabsHeight = 190f;
    public const float RowHeight = 520f;

    private const float Side = 30f;
    private const float SheetRadius = 56f;
    private const float SearchTop = 272f;
    private const float TableTop = 410f;
    private const float PreviewHeight = 330f;
    private const float CaptionSize = 28f;
    private const float CaptionInset = 4f;
    // room for two lines of the largest caption size, below the icon
    private const float CaptionHeight = 68f;

    /// <param name="tabs">The categories offered, in tab order; the furniture's five when none.</param>
    public static CataloguePanel Build(Component parent, float height = 1380f, IReadOnlyList<FurnitureCategory>? tabs = null)
    {
        tabs ??= CategoryCaptions.Order;
        var panel = UIFactory.CreateRect(parent, "panel", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));
        // put together switched off, so the presenters wake with their parts in place also outside a scene build
        panel.GameObject.SetActive(false);

        // the sheet runs on below the panel, so only its top corners show rounded
        var sheet = UIFactory.AddImage(panel, "sheet", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Card, SheetRadius);
        sheet.RectTransform.Fill(bottom: -SheetRadius - 4f);
        sheet.Outline = new Outline(Palette.Line, 3f);
        UIFactory.AddImage(sheet, "grabBar", AnchorPreset.TopCenter, new Vector2(0f, -24f), new Vector2(120f, 12f), Palette.Line, 6f);

        var categories = CategoryTabs(panel, tabs);
        var search = SearchField(panel);

        var table = UIFactory.AddScrollList(panel, "table", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, spacing: 24f);
        table.RectTransform.Fill(Side, Side, Side, TableTop);
        table.Padding = 12f;
        var content = table.Content!;

        var templates = UIFactory.CreateRect(panel, "templates", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        templates.GameObject.SetActive(false);
        var items = table.GameObject.AddComponent<ItemsListPresenter>();
        items.root = content;
        items.searchField = search;
        items.hiddenRoot = HiddenCards(table);
        items.noMatchText = NoMatch(table, out items.noMatchHint, items.otherCategoryButtons, tabs);
        items.categoryList = categories;
        items.rowExample = RowTemplate(templates);
        items.cardExample = CardTemplate(templates);
        items.piecesSheet = MyPiecesSheetBuilder.Build(panel, categories, items);
        panel.GameObject.SetActive(true);
        return new CataloguePanel(panel, categories, items, search, table);
    }

    private static CategoryListPresenter CategoryTabs(RectTransform panel, IReadOnlyList<FurnitureCategory> tabs)
    {
        var row = UIFactory.CreateRect(panel, "categories", AnchorPreset.TopStretch, new Vector2(0f, -56f), new Vector2(-2f * Side, TabsHeight));
        // the tabs wake with the scene's look: the first category selected, in the configured colours when there are any
        var config = panel.World.ProjectScope?.TryResolve<GlobalConfig>();
        var selectedColour = config?.BaseColor ?? Palette.Teal;
        var idleColour = config?.AccentColor ?? Palette.InkSoft;
        var selectedSprite = Texture2D.Solid(Palette.TealLight, 2);
        var idleSprite = Texture2D.Solid(Palette.Card, 2);
        // seven tabs leave a caption little room: the captions wrap and share one size that fits the narrowest
        var captions = row.GameObject.AddComponent<TextFit>();
        captions.maxFontSize = CaptionSize;
        for (var i = 0; i < tabs.Count; i++)
        {
            var category = tabs[i];
            var caption = CategoryCaptions.Of(category);
            var selected = i == 0;
            var colour = selected ? selectedColour : idleColour;
            var tabRect = UIFactory.CreateRect(row, "categoryTab:" + category, new Vector2(i / (float)tabs.Count, 0f), new Vector2((i + 1) / (float)tabs.Count, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-10f, 0f));
            var background = tabRect.GameObject.AddComponent<Image>();
            background.Shape = ImageShape.RoundedRectangle;
            background.CornerRadius = 36f;
            background.Texture = selected ? selectedSprite : idleSprite;
            tabRect.GameObject.AddComponent<Button>().TargetGraphic = background;

            var tab = tabRect.GameObject.AddComponent<CategoryPresenter>();
            tab.type = category;
            tab.selectedSprite = selectedSprite;
            tab.idleSprite = idleSprite;
            tab.icon = CategoryIcons.Draw(tabRect, category, new Vector2(0f, 22f), 92f, colour);
            tab.label = UIFactory.AddText(tabRect, "label", caption, AnchorPreset.BottomStretch, new Vector2(0f, 4f), new Vector2(-2f * CaptionInset, CaptionHeight), CaptionSize, TextAnchor.MiddleCenter, colour);
            captions.texts.Add(tab.label);
            tab.countBadge = CountBadge(tabRect, out tab.count);
        }

        return row.GameObject.AddComponent<CategoryListPresenter>();
    }

    private static InputField SearchField(RectTransform panel)
    {
        var field = UIFactory.AddInputField(panel, "searchField", "Search", AnchorPreset.TopStretch, new Vector2(0f, -SearchTop), new Vector2(-2f * Side, 110f), 40f);
        var box = field.GetComponent<Image>()!;
        box.Color = Palette.Paper;
        box.CornerRadius = 55f;
        box.Outline = new Outline(Palette.Line, 3f);
        if (field.TextComponent is { } text)
        {
            text.Color = Palette.Ink;
        }

        if (field.PlaceholderComponent is { } placeholder)
        {
            placeholder.Color = Palette.InkSoft;
        }

        // the typed text stops short of the magnifier or the clear button at the right end
        field.TextComponent?.Transform.Parent?.GetComponent<RectTransform>()?.Fill(left: 24f, right: 100f);

        // a magnifier at the right end, out of the way of taps on the field, which gives way to the clear button
        // once something is typed; the button is the field's child, so tapping it keeps the field focused
        var clearer = field.GameObject.AddComponent<SearchClearer>();
        clearer.field = field;
        clearer.magnifier = Magnifier(field, AnchorPreset.MiddleRight, new Vector2(-36f, 0f), 1f, Palette.Paper).GameObject;
        clearer.clearButton = ClearButton(field);
        return field;
    }

    // a dark round button with a white cross, hidden while the field is empty
    private static Button ClearButton(InputField field)
    {
        var button = UIFactory.AddButton(field, "searchClearButton", "", AnchorPreset.MiddleRight, new Vector2(-50f, 0f), new Vector2(72f, 72f),
            background: Palette.InkSoft, cornerRadius: 36f);
        foreach (var angle in new[] { 45f, -45f })
        {
            var stroke = Art.Box(button, "stroke", Vector2.Zero, new Vector2(38f, 7f), Palette.Card, 3.5f);
            stroke.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle);
            stroke.RaycastTarget = false;
        }

        button.GameObject.SetActive(false);
        return button;
    }

    // a lens with its handle at the lower right, drawn for a 60-unit box times scale
    private static RectTransform Magnifier(Component parent, AnchorPreset anchors, Vector2 position, float scale, Color glass)
    {
        var magnifier = UIFactory.CreateRect(parent, "magnifier", anchors, position, new Vector2(60f, 60f) * scale);
        var lens = Art.Dot(magnifier, "lens", new Vector2(-5f, 5f) * scale, 36f * scale, glass);
        lens.Outline = new Outline(Palette.InkSoft, 5f * scale);
        lens.RaycastTarget = false;
        var handle = Art.Box(magnifier, "handle", new Vector2(14f, -14f) * scale, new Vector2(20f, 7f) * scale, Palette.InkSoft, 3.5f * scale);
        handle.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, -45f);
        handle.RaycastTarget = false;
        return magnifier;
    }

    // a pill in the tab's top right corner, hidden until a search is typed
    private static Image CountBadge(RectTransform tab, out Text count)
    {
        var badge = UIFactory.AddImage(tab, "countBadge", AnchorPreset.TopRight, new Vector2(-10f, -10f), new Vector2(56f, 42f), Palette.Teal, 21f);
        badge.RaycastTarget = false;
        count = UIFactory.AddText(badge, "count", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 26f, TextAnchor.MiddleCenter, Palette.Card, bold: true);
        count.WordWrap = false;
        badge.GameObject.SetActive(false);
        return badge;
    }

    // where the cards a search leaves out wait: enabled, so they keep their previews, but drawn nowhere and never hit
    private static RectTransform HiddenCards(ScrollList table)
    {
        var hidden = UIFactory.CreateRect(table, "hiddenCards", AnchorPreset.TopLeft, Vector2.Zero, Vector2.Zero);
        hidden.GameObject.AddComponent<RectMask>();
        var group = hidden.GameObject.AddComponent<PanelGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return hidden;
    }

    // over the empty table: a large magnifier, what was searched for (on up to three lines), and a hint or the
    // other categories that have matches, one pill button each, stacked in tab order as they are offered
    private static Text NoMatch(ScrollList table, out Text hint, List<OtherCategoryButton> offers, IReadOnlyList<FurnitureCategory> tabs)
    {
        var text = UIFactory.AddText(table, "noMatchText", "", AnchorPreset.TopStretch, new Vector2(0f, -250f), new Vector2(-40f, 150f), 40f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        Magnifier(text, AnchorPreset.Center, new Vector2(0f, 150f), 2.4f, Palette.Card);
        hint = UIFactory.AddText(text, "noMatchHint", "Try another name, or clear the search.", AnchorPreset.Center, new Vector2(0f, -100f), new Vector2(900f, 44f), 30f, TextAnchor.MiddleCenter, Palette.InkSoft);
        hint.WordWrap = false;
        foreach (var category in tabs)
        {
            var button = UIFactory.AddButton(text, OtherCategoryButton.NamePrefix + category, "", AnchorPreset.Center, Vector2.Zero, new Vector2(560f, 96f),
                background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 34f, cornerRadius: 48f);
            var offer = button.GameObject.AddComponent<OtherCategoryButton>();
            offer.type = category;
            offer.label = button.GetComponentInChildren<Text>(includeInactive: true);
            button.GameObject.SetActive(false);
            offers.Add(offer);
        }

        text.GameObject.SetActive(false);
        return text;
    }

    // two card slots side by side; the table stacks the rows
    private static GameObject RowTemplate(RectTransform templates)
    {
        var row = UIFactory.CreateRect(templates, "rowExample", AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0f, RowHeight));
        for (var i = 0; i < 2; i++)
        {
            UIFactory.CreateRect(row, "slot" + (i + 1), new Vector2(i * 0.5f, 0f), new Vector2((i + 1) * 0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, 0f));
        }

        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    private static ItemCardPresenter CardTemplate(RectTransform templates)
    {
        var card = UIFactory.AddImage(templates, "cardExample", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Card, 36f);
        card.Outline = new Outline(Palette.Line, 3f);
        card.GameObject.AddComponent<Button>().TargetGraphic = card;

        // an empty preview shows as a paper placeholder; the picture is cropped to the frame, not squeezed
        var frame = UIFactory.AddImage(card, "previewFrame", AnchorPreset.TopStretch, new Vector2(0f, -18f), new Vector2(-36f, PreviewHeight), Palette.Paper, 24f);
        var picture = UIFactory.CreateFill(frame, "picture").GameObject.AddComponent<RawImage>();
        picture.Color = new Color(1f, 1f, 1f, 0f);
        var frameWidth = 1080f / 2f - Side - 24f - 36f;
        var shownShare = Math.Min(1f, PreviewHeight / frameWidth);
        picture.UVRect = new Rect(0f, (1f - shownShare) * 0.5f, 1f, shownShare);
        var remove = MyPiecesSheetBuilder.RemoveButton(frame);

        var title = UIFactory.AddText(card, "title", "", AnchorPreset.TopStretch, new Vector2(0f, -352f), new Vector2(-48f, 56f), 36f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
        title.WordWrap = false;
        var size = UIFactory.AddText(card, ItemCardPresenter.SizeName, "", AnchorPreset.TopStretch, new Vector2(0f, -406f), new Vector2(-48f, 36f), 28f, TextAnchor.MiddleLeft, Palette.InkSoft);
        size.WordWrap = false;
        size.RaycastTarget = false;

        var colours = UIFactory.CreateRect(card, "colors", AnchorPreset.TopStretch, new Vector2(0f, -456f), new Vector2(-48f, 40f));
        colours.GameObject.AddComponent<PanelGroup>();
        var palette = colours.GameObject.AddComponent<ItemCardColorsPallet>();
        palette.dotSpacing = 46f;
        palette.knobExample = Swatch(colours);

        var presenter = card.GameObject.AddComponent<ItemCardPresenter>();
        presenter.picture = picture;
        presenter.title = title;
        presenter.cardSize = size;
        presenter.itemCardColorsPallet = palette;
        presenter.removeButton = remove;
        card.GameObject.SetActive(false);
        return presenter;
    }

    // a small dot: a white ring whose first child holds the coloured image
    private static GameObject Swatch(RectTransform colours)
    {
        var knob = UIFactory.CreateRect(colours, "knobExample", AnchorPreset.MiddleLeft, Vector2.Zero, new Vector2(36f, 36f));
        var ring = UIFactory.AddImage(knob, "ring", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Card);
        ring.Shape = ImageShape.Ellipse;
        ring.Outline = new Outline(Palette.Line, 2f);
        ring.RaycastTarget = false;
        var colour = UIFactory.AddImage(ring, "color", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Line);
        colour.RectTransform.Fill(5f, 5f, 5f, 5f);
        colour.Shape = ImageShape.Ellipse;
        colour.RaycastTarget = false;
        knob.GameObject.SetActive(false);
        return knob.GameObject;
    }
}
