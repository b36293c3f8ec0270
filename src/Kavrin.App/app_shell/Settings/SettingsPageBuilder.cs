/*
 * Lays out the settings page in code and returns its view with the controls already assigned.
 * Build makes an inactive host for the view, then the page panel, and works down it section by
 * section through Heading and Card, while StoreCard adds a second view to the same host. The host
 * is switched on last, once the fields are set. Gear draws the icon that GearButton puts on its
 * button; connecting that button to the page is left to the caller.
 */
using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.Settings;

/// <summary>Builds the settings page in the app's look, and the round gear button that opens it.</summary>
public static class SettingsPageBuilder
{
    public const string MetricLabel = "Metric (cm, m²)";
    public const string ImperialLabel = "Imperial (ft, in)";

    /// <summary>
    /// Width of the cards. Their contents are 820 wide, which leaves (900 - 820) / 2 = 40 on either
    /// side; those widths are written out separately and do not follow a change here.
    /// </summary>
    private const float Column = 900f;

    /// <summary>A white round button with a gear, at the top right of <paramref name="parent"/>.</summary>
    public static Button GearButton(Component parent, string name)
    {
        var button = ModuleControls.TopCornerButton(parent, name, right: true);
        Gear(button, Vector2.Zero, 70f, Palette.Ink);
        return button;
    }

    /// <summary>
    /// The page as a full-screen panel under <paramref name="canvas"/>, closed, with its view on a separate
    /// object (the view keeps running while the page is off).
    /// </summary>
    public static SettingsView Build(Component canvas)
    {
        var host = UIFactory.CreateRect(canvas, "settingsView", AnchorPreset.Center, Vector2.Zero, Vector2.Zero);
        // The host stays inactive while the fields are filled, so its components do not wake yet.
        // ContentStoreView adds its listeners in Awake and skips controls that are null, so waking
        // it early would leave its buttons dead without any error.
        host.GameObject.SetActive(false);
        var view = host.GameObject.AddComponent<SettingsView>();

        var pageRect = UIFactory.CreateFill(canvas, "settingsPage");
        pageRect.GameObject.AddComponent<Image>().Color = Palette.Paper;
        var page = pageRect.GameObject.AddComponent<PanelGroup>();
        view.page = page;
        view.backButton = ModuleControls.BackButton(pageRect);
        UIFactory.AddText(pageRect, "Title", "Settings", AnchorPreset.TopCenter, new Vector2(0f, -140f), new Vector2(600f, 110f), 64f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);

        // The offsets are fixed and run downwards from the top of the page. A heading is 70 high
        // and its card starts right below it: -270 - 70 = -340. The card is 220 high and ends at
        // -560, and the next heading follows 30 lower at -590. Making a card taller means moving
        // every heading and card below it by the same amount.
        Heading(pageRect, "UnitsHeading", "Units", -270f);
        var units = Card(pageRect, "UnitsCard", -340f, 220f);
        var track = UIFactory.AddImage(units, "Choice", AnchorPreset.TopCenter, new Vector2(0f, -30f), new Vector2(820f, 116f), Palette.Paper, 58f);
        view.unitsMetric = Segment(track, "unitsMetric", MetricLabel, -203f);
        view.unitsImperial = Segment(track, "unitsImperial", ImperialLabel, 203f);
        UIFactory.AddText(units, "Hint", "Wall lengths and floor areas in the planner", AnchorPreset.BottomCenter, new Vector2(0f, 20f), new Vector2(820f, 50f), 32f, TextAnchor.MiddleCenter, Palette.InkSoft);

        Heading(pageRect, "StoreHeading", "Content store", -590f);
        // Passing the host keeps the store's view active while the page is off and lets it wake
        // together with the settings view.
        view.contentStore = StoreCard(pageRect, host, -660f);

        Heading(pageRect, "ContentHeading", "Downloaded content", -1060f);
        var content = Card(pageRect, "ContentCard", -1130f, 330f);
        UIFactory.AddText(content, "About", "Pieces from the content store are kept on this device so they open quickly. Clearing them frees the space; they download again when needed.",
            AnchorPreset.TopCenter, new Vector2(0f, -22f), new Vector2(820f, 120f), 30f, TextAnchor.UpperLeft, Palette.InkSoft);
        view.clearContentButton = UIFactory.AddButton(content, "clearContentButton", "Clear downloaded content", AnchorPreset.TopCenter, new Vector2(0f, -150f), new Vector2(820f, 100f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 40f, cornerRadius: 50f);
        view.clearContentStatus = UIFactory.AddText(content, "clearContentStatus", "", AnchorPreset.BottomCenter, new Vector2(0f, 18f), new Vector2(820f, 56f), 32f, TextAnchor.MiddleCenter, Palette.InkSoft);

        Heading(pageRect, "AboutHeading", "About", -1490f);
        var about = Card(pageRect, "AboutCard", -1560f, 320f);
        Row(about, "VersionLabel", "Version", -24f);
        view.versionText = UIFactory.AddText(about, "versionText", "", AnchorPreset.TopCenter, new Vector2(0f, -78f), new Vector2(820f, 50f), 34f, TextAnchor.MiddleLeft, Palette.InkSoft);
        Row(about, "DataFolderLabel", "Data folder", -144f);
        view.dataFolderText = UIFactory.AddText(about, "dataFolderText", "", AnchorPreset.TopCenter, new Vector2(0f, -198f), new Vector2(820f, 110f), 30f, TextAnchor.UpperLeft, Palette.InkSoft);

        // Waking happens here, so assignments to either view's controls belong above this line.
        host.GameObject.SetActive(true);
        return view;
    }

    /// <summary>A gear of <paramref name="size"/> units across: eight teeth around a ring; it lets touches through to its button.</summary>
    public static void Gear(Component parent, Vector2 centre, float size, Color color)
    {
        var holder = UIFactory.CreateRect(parent, "Gear", AnchorPreset.Center, centre, new Vector2(size));
        for (var i = 0; i < 8; i++)
        {
            // Degrees serve the rotation and radians the position. For i = 2 and a size of 70 the
            // angle is 90 degrees, and the tooth sits at about (0, 26.6), straight above the
            // centre.
            var angle = i * 45f;
            var radians = angle * MathF.PI / 180f;
            var at = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * (size * 0.38f);
            // The 0.24 side points outwards once the tooth is turned, so it reaches from 0.26 to
            // 0.50 of the size; the tips therefore end at half the size, which makes the gear as
            // wide as asked.
            var tooth = Art.Box(holder, "Tooth", at, new Vector2(size * 0.24f, size * 0.2f), color, size * 0.04f);
            tooth.RaycastTarget = false;
            tooth.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle);
        }

        // The ring's radius of 0.37 covers the inner ends of the teeth, so it is added after them.
        Art.Dot(holder, "Ring", Vector2.Zero, size * 0.74f, color).RaycastTarget = false;
        // The hole is a dot in the card colour, not a real opening, so it looks right only on a
        // background of that colour.
        Art.Dot(holder, "Hole", Vector2.Zero, size * 0.32f, Palette.Card).RaycastTarget = false;
    }

    /// <summary>The store's address field, its two buttons and the line that says what a check found.</summary>
    private static ContentStoreView StoreCard(Component page, Component host, float top)
    {
        var card = Card(page, "StoreCard", top, 370f);
        var view = host.GameObject.AddComponent<ContentStoreView>();
        view.contentStoreField = UIFactory.AddInputField(card, "contentStoreField", "https://… (empty: packaged content)", AnchorPreset.TopCenter, new Vector2(0f, -28f), new Vector2(820f, 96f), 34f, 400);
        // The two buttons fill the field's width of 820: this one spans -410 to -100 and the next
        // -90 to 410, leaving a gap of 10. Changing one width means moving both centres.
        view.contentStoreCheckButton = UIFactory.AddButton(card, "contentStoreCheckButton", "Check", AnchorPreset.TopCenter, new Vector2(-255f, -142f), new Vector2(310f, 96f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 38f, cornerRadius: 48f);
        view.contentStorePackagedButton = UIFactory.AddButton(card, "contentStorePackagedButton", "Use packaged content", AnchorPreset.TopCenter, new Vector2(160f, -142f), new Vector2(500f, 96f),
            background: Palette.Paper, labelColor: Palette.Ink, fontSize: 36f, cornerRadius: 48f);
        view.contentStoreMessage = UIFactory.AddText(card, "contentStoreMessage", "", AnchorPreset.TopCenter, new Vector2(0f, -252f), new Vector2(820f, 100f), 30f, TextAnchor.UpperLeft, Palette.InkSoft);
        return view;
    }

    /// <summary>
    /// At 40 narrower than the column, the left-aligned heading starts 20 inside the card's edge.
    /// </summary>
    private static void Heading(Component parent, string name, string text, float top) =>
        UIFactory.AddText(parent, name, text, AnchorPreset.TopCenter, new Vector2(0f, top), new Vector2(Column - 40f, 70f), 40f, TextAnchor.MiddleLeft, Palette.Teal, bold: true);

    private static Image Card(Component parent, string name, float top, float height)
    {
        var card = UIFactory.AddImage(parent, name, AnchorPreset.TopCenter, new Vector2(0f, top), new Vector2(Column, height), Palette.Card, 40f);
        card.Outline = new Outline(Palette.Line, 3f);
        return card;
    }

    /// <summary>
    /// Two of these fit the 820 by 116 track: centred at -203 and 203 they span -403 to -3 and 3 to
    /// 403, with 6 between them and 6 above and below. The clear background lets the track show
    /// through.
    /// </summary>
    private static Button Segment(Component track, string name, string label, float x) =>
        UIFactory.AddButton(track, name, label, AnchorPreset.Center, new Vector2(x, 0f), new Vector2(400f, 104f),
            background: Color.Clear, labelColor: Palette.Ink, fontSize: 38f, cornerRadius: 52f);

    private static void Row(Component card, string name, string text, float top) =>
        UIFactory.AddText(card, name, text, AnchorPreset.TopCenter, new Vector2(0f, top), new Vector2(820f, 56f), 38f, TextAnchor.MiddleLeft, Palette.Ink, bold: true);
}
