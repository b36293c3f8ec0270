using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Device;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;
using Base;
using Module1;
using Services;

namespace Kavrin.App.Scenes;

/// <summary>The modules' shared controls in the app's look: round and pill buttons with drawn icons, the back button, the notices and the download bar.</summary>
public static class ModuleControls
{
    public const string ErrorText = "This piece could not be loaded. Check your connection and try again.";

    /// <summary>How far below the top edge the error notice's middle is, canvas units.</summary>
    public const float ErrorToastTop = 300f;

    /// <summary>The module controller's object, with the content cache's owner and the screenshot service that hides <paramref name="mainView"/> while it captures.</summary>
    public static (GameObject Host, ScreenshotCaptureService Screenshots) ControllerHost(SceneBuildContext context, string name, PanelGroup mainView)
    {
        var host = context.CreateObject(name);
        host.AddComponent<WebFunctions.Downloader>();
        host.AddComponent<ScreenSnapshot>();
        var screenshots = host.AddComponent<ScreenshotCaptureService>();
        screenshots.mainView = mainView;
        return (host, screenshots);
    }

    /// <summary>The sliding catalogue panel under <paramref name="parent"/>, handed to the view.</summary>
    public static void CataloguePanel(Component parent, BaseModuleView view, IReadOnlyList<Models.Enums.FurnitureCategory>? tabs = null)
    {
        var catalogue = CataloguePanelBuilder.Build(parent, tabs: tabs);
        view.panel = catalogue.Panel;
        view.categoryListPresenter = catalogue.Categories;
        view.itemsListPresenter = catalogue.Items;
    }

    /// <summary>The general view's buttons of a module's bottom bar: "Add furniture" in the middle, the camera at the right.</summary>
    public static void GeneralButtons(Component parent, BaseModuleView view)
    {
        view.openCatalogButton = PillButton(parent, "openCatalogButton", "Add furniture", new Vector2(0f, 150f), new Vector2(600f, 150f), ModuleIcon.Plus);
        view.takeScreenshotButton = RoundButton(parent, "takeScreenshotButton", new Vector2(410f, 150f), ModuleIcon.Camera);
    }

    /// <summary>The placement view's controls: "Place" in the middle, the bin at the left, the palette above at the right.</summary>
    public static void PlacementButtons(Component parent, BaseModuleView view)
    {
        view.arPlacementButton = PillButton(parent, "arPlacementButton", "Place", new Vector2(0f, 150f), new Vector2(460f, 150f), ModuleIcon.Check);
        view.deleteObjectButton = RoundButton(parent, "deleteObjectButton", new Vector2(-380f, 150f), ModuleIcon.Bin);

        // the palette grows leftwards from the right edge as it opens; its own round button opens it
        var palette = ColorPaletteBuilder.Build(parent, "colorPalette", AnchorPreset.BottomRight, new Vector2(-60f, 300f));
        view.interactColorsPalletPresenter = palette;
        view.openColorPaletteButton = palette.openButtonObject!.GetComponent<Button>();
    }

    /// <summary>A white round button at the top left with a chevron pointing back.</summary>
    public static Button BackButton(Component parent)
    {
        var back = TopCornerButton(parent, "backButton", right: false);
        Art.Chevron(back, new Vector2(-4f, 0f), 56f, Palette.Ink, pointsLeft: true);
        return back;
    }

    /// <summary>
    /// A white round button with a light outline in a top corner of a screen, where the back button sits at the
    /// left; <paramref name="label"/> is drawn in ink when given.
    /// </summary>
    public static Button TopCornerButton(Component parent, string name, bool right, string label = "", float fontSize = 44f)
    {
        var button = UIFactory.AddButton(parent, name, label, right ? AnchorPreset.TopRight : AnchorPreset.TopLeft, new Vector2(right ? -110f : 110f, -130f),
            new Vector2(130f, 130f), background: Palette.Card, labelColor: Palette.Ink, fontSize: fontSize, cornerRadius: 65f);
        button.GetComponent<Image>()!.Outline = new Outline(Palette.Line, 3f);
        return button;
    }

    /// <summary>
    /// A white round button with a light outline, <paramref name="size"/> across, its middle at
    /// <paramref name="position"/> from the corner that <paramref name="corner"/> anchors it to (the plan view's small buttons).
    /// </summary>
    public static Button CircleButton(Component parent, string name, AnchorPreset corner, Vector2 position, float size)
    {
        var rect = UIFactory.CreateRect(parent, name, corner.AnchorMin, corner.AnchorMax, new Vector2(0.5f), position, new Vector2(size));
        var image = rect.GameObject.AddComponent<Image>();
        image.Shape = ImageShape.Ellipse;
        image.Color = Palette.Card;
        image.Outline = new Outline(Palette.Line, 3f);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A teal pill with an icon and a label, anchored to the bottom centre of <paramref name="parent"/>.</summary>
    public static Button PillButton(Component parent, string name, string label, Vector2 position, Vector2 size, ModuleIcon icon)
    {
        var button = UIFactory.AddButton(parent, name, "", AnchorPreset.BottomCenter, position, size, background: Palette.Teal, cornerRadius: size.Y / 2f);
        var caption = UIFactory.AddText(button, "Label", label, AnchorPreset.Stretch, new Vector2(icon == ModuleIcon.None ? 0f : 36f, 0f), Vector2.Zero, 50f, TextAnchor.MiddleCenter, Palette.Card, bold: true);
        caption.WordWrap = false;
        var iconAt = new Vector2(-size.X / 2f + size.Y * 0.62f, 0f);
        Icon(button, icon, iconAt, size.Y * 0.42f, Palette.Card);
        return button;
    }

    /// <summary>A white round button with a drawn icon, anchored to the bottom centre of <paramref name="parent"/>.</summary>
    public static Button RoundButton(Component parent, string name, Vector2 position, ModuleIcon icon)
    {
        var button = UIFactory.AddButton(parent, name, "", AnchorPreset.BottomCenter, position, new Vector2(150f, 150f), background: Palette.Card, cornerRadius: 75f);
        button.GetComponent<Image>()!.Outline = new Outline(Palette.Line, 3f);
        Icon(button, icon, Vector2.Zero, 64f, icon == ModuleIcon.Bin ? Palette.Terracotta : Palette.Ink);
        return button;
    }

    /// <summary>The notice of a failed load: a dark card near the top, transparent until it is faded in.</summary>
    public static PanelGroup ErrorToast(Component parent) => NoticeCard(parent, "errorToast", ErrorText, ErrorToastTop);

    /// <summary>
    /// A notice that shows a message of its own (<c>noticeToast</c>, its text <c>Message</c>) in the error
    /// notice's look, its middle <paramref name="top"/> units below the top edge.
    /// </summary>
    public static NoticePresenter Notice(Component parent, float top = ErrorToastTop) => NoticeCard(parent, "noticeToast", "", top).GetComponent<NoticePresenter>()!;

    /// <summary>
    /// A plan of a room with its corner points and a plus at the fourth corner, drawn <paramref name="size"/> units
    /// across; the plus stands on a disc of <paramref name="background"/> so it reads over the plan's line.
    /// </summary>
    public static void NewRoomIcon(Component parent, Vector2 centre, float size, Color color, Color accent, Color background)
    {
        var u = size / 10f;
        var plan = centre + new Vector2(-0.8f * u, -0.8f * u);
        const float side = 7.4f;
        const float line = 1.3f;
        Stroke(parent, plan + new Vector2(0f, (side - line) / 2f * u), new Vector2(side * u, line * u), 0f, color);
        Stroke(parent, plan - new Vector2(0f, (side - line) / 2f * u), new Vector2(side * u, line * u), 0f, color);
        Stroke(parent, plan + new Vector2((side - line) / 2f * u, 0f), new Vector2(line * u, side * u), 0f, color);
        Stroke(parent, plan - new Vector2((side - line) / 2f * u, 0f), new Vector2(line * u, side * u), 0f, color);

        // the corner points of the plan, as the planner marks them
        foreach (var corner in new[] { new Vector2(-1f, -1f), new Vector2(1f, -1f), new Vector2(-1f, 1f) })
        {
            var point = Art.Dot(parent, "Corner", plan + corner * ((side - line) / 2f * u), 2.4f * u, accent);
            point.RaycastTarget = false;
        }

        var badgeAt = centre + new Vector2(3.1f * u, 3.1f * u);
        var disc = Art.Dot(parent, "Badge", badgeAt, 5.2f * u, background);
        disc.RaycastTarget = false;
        var dot = Art.Dot(parent, "Plus", badgeAt, 4.2f * u, accent);
        dot.RaycastTarget = false;
        Stroke(parent, badgeAt, new Vector2(2.6f * u, 0.8f * u), 0f, background);
        Stroke(parent, badgeAt, new Vector2(0.8f * u, 2.6f * u), 0f, background);
    }

    // a dark card near the top with a badge and a message; it fades in and out and never takes touches
    private static PanelGroup NoticeCard(Component parent, string name, string text, float top)
    {
        var card = UIFactory.AddImage(parent, name, AnchorPreset.TopCenter, new Vector2(0f, -top), new Vector2(920f, 200f), Palette.Ink, 40f);
        card.RaycastTarget = false;
        var group = card.GameObject.AddComponent<PanelGroup>();
        Tools.Extensions.SetActive(group, false);
        var badge = Art.Dot(card, "Badge", new Vector2(-370f, 0f), 90f, Palette.Terracotta);
        badge.RaycastTarget = false;
        var problem = UIFactory.AddText(badge, "Mark", "!", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 60f, TextAnchor.MiddleCenter, Palette.Card, bold: true);
        var done = UIFactory.CreateFill(badge, "Done");
        Icon(done, ModuleIcon.Check, Vector2.Zero, 44f, Palette.Card);
        done.GameObject.SetActive(false);
        var message = UIFactory.AddText(card, "Message", text, AnchorPreset.Stretch, new Vector2(70f, 0f), new Vector2(-240f, -40f), 38f, TextAnchor.MiddleLeft, Palette.Card);
        var presenter = card.GameObject.AddComponent<NoticePresenter>();
        presenter.group = group;
        presenter.message = message;
        presenter.badge = badge;
        presenter.problemMark = problem.GameObject;
        presenter.doneMark = done.GameObject;
        return group;
    }

    /// <summary>The bar under the aim that shows a piece's download from a content store.</summary>
    public static DownloadIndicator DownloadBar(Component parent)
    {
        var card = UIFactory.AddImage(parent, "downloadIndicator", AnchorPreset.Center, new Vector2(0f, -190f), new Vector2(440f, 120f), Palette.Card, 30f);
        card.RaycastTarget = false;
        var track = UIFactory.AddImage(card, "Track", AnchorPreset.Center, new Vector2(0f, -26f), new Vector2(360f, 16f), Palette.TealLight, 8f);
        track.RaycastTarget = false;
        var fill = UIFactory.AddImage(track, "Fill", AnchorPreset.MiddleLeft, Vector2.Zero, new Vector2(0f, 16f), Palette.Teal, 8f);
        fill.RaycastTarget = false;
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var label = UIFactory.AddText(card, "Label", "Downloading 0 %", AnchorPreset.Center, new Vector2(0f, 20f), new Vector2(400f, 50f), 34f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        var indicator = card.GameObject.AddComponent<DownloadIndicator>();
        indicator.fill = fill.RectTransform;
        indicator.label = label;
        indicator.width = 360f;
        card.GameObject.SetActive(false);
        return indicator;
    }

    /// <summary>Draws <paramref name="icon"/> from rounded strokes, <paramref name="size"/> units across; it lets touches through to its button.</summary>
    public static void Icon(Component parent, ModuleIcon icon, Vector2 centre, float size, Color color)
    {
        var u = size / 10f;
        switch (icon)
        {
            case ModuleIcon.Plus:
                Stroke(parent, centre, new Vector2(10f * u, 1.8f * u), 0f, color);
                Stroke(parent, centre, new Vector2(1.8f * u, 10f * u), 0f, color);
                break;
            case ModuleIcon.Camera:
                Stroke(parent, centre + new Vector2(0f, -0.5f * u), new Vector2(10f * u, 7f * u), 0f, color, 1.4f * u);
                Stroke(parent, centre + new Vector2(-1.5f * u, 3.4f * u), new Vector2(3.6f * u, 1.6f * u), 0f, color, 0.5f * u);
                var lens = Art.Dot(parent, "Lens", centre + new Vector2(0f, -0.5f * u), 4.6f * u, Palette.Card);
                lens.RaycastTarget = false;
                var pupil = Art.Dot(parent, "Pupil", centre + new Vector2(0f, -0.5f * u), 2.6f * u, color);
                pupil.RaycastTarget = false;
                break;
            case ModuleIcon.Check:
                Stroke(parent, centre + new Vector2(-2.4f * u, -0.6f * u), new Vector2(4.6f * u, 1.7f * u), -45f, color);
                Stroke(parent, centre + new Vector2(1.3f * u, 0.6f * u), new Vector2(8f * u, 1.7f * u), 45f, color);
                break;
            case ModuleIcon.Bin:
                Stroke(parent, centre + new Vector2(0f, -1f * u), new Vector2(7f * u, 8f * u), 0f, color, 1.2f * u);
                Stroke(parent, centre + new Vector2(0f, 4.2f * u), new Vector2(9.4f * u, 1.4f * u), 0f, color);
                Stroke(parent, centre + new Vector2(0f, 5.2f * u), new Vector2(3.4f * u, 1.2f * u), 0f, color);
                foreach (var x in new[] { -1.8f, 0f, 1.8f })
                {
                    Stroke(parent, centre + new Vector2(x * u, -1f * u), new Vector2(0.8f * u, 5.6f * u), 0f, Palette.Card);
                }

                break;
        }
    }

    /// <summary>A rounded bar of an icon, turned by <paramref name="angle"/> degrees; it lets touches through.</summary>
    public static void Stroke(Component parent, Vector2 centre, Vector2 size, float angle, Color color, float? radius = null)
    {
        var bar = Art.Box(parent, "Stroke", centre, size, color, radius ?? MathF.Min(size.X, size.Y) / 2f);
        bar.RaycastTarget = false;
        if (angle != 0f)
        {
            bar.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle);
        }
    }
}
