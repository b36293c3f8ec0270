/*
 * Builds two pages, a permission dialog and an app settings page, on one canvas that outlives
 * scene loads. KavrinApp.Configure calls Install before the first scene is asked for. Each build
 * method lays out its widgets, then adds a view to the canvas object and hands it the widgets it
 * drives. The canvas stays inactive until both are done, because the views hook up their buttons
 * and hide their pages as they wake.
 */
using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.App.DeviceUi;

/// <summary>Builds the system pages the phone would draw (permission dialog, app settings) on a canvas above all scenes.</summary>
public static class DeviceUiBuilder
{
    public const int SortOrder = 1000;

    public static void Install(World world)
    {
        var canvas = UIFactory.CreateCanvas(world, "DeviceCanvas", SortOrder);
        // Boot loads the first scene after this runs, and a single-mode scene load would otherwise
        // remove the canvas along with both views.
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        // the views wake when the canvas is switched on, with their fields already set
        canvas.GameObject.SetActive(false);
        BuildDialog(canvas);
        BuildSettings(canvas);
        // Waking reads the view fields once, through null-conditional calls, so a button assigned
        // after this line would silently get no listener. Both views also hide their page here,
        // which leaves nothing showing until a request or an intent arrives.
        canvas.GameObject.SetActive(true);
    }

    private static void BuildDialog(Canvas canvas)
    {
        var dialog = UIFactory.CreateFill(canvas, "PermissionDialog");
        dialog.GameObject.AddComponent<Image>().Color = Palette.Scrim;
        dialog.GameObject.AddComponent<ModalScrim>();
        var card = UIFactory.AddImage(dialog, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(900f, 760f), Palette.Card, 48f);
        var badge = Art.Dot(card, "Badge", new Vector2(0f, 250f), 130f, Palette.TealLight);
        Art.Box(badge, "Camera", new Vector2(0f, -4f), new Vector2(70f, 50f), Palette.Teal, 10f);
        // Left empty because PermissionDialogView.Show writes the text for each request.
        var message = UIFactory.AddText(card, "Message", "", AnchorPreset.Center, new Vector2(0f, 100f), new Vector2(780f, 140f), 46f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        // Offsets run from the card's centre. With buttons 110 high, the lowest reaches -310 - 55
        // = -365, just inside the card's edge at -380, so a fourth button needs a taller card.
        var allow = DialogButton(card, "permissionAllowButton", "While using the app", -60f);
        var deny = DialogButton(card, "permissionDenyButton", "Don't allow", -190f);
        var never = DialogButton(card, "permissionNeverButton", "Don't allow and don't ask again", -310f);

        // The view sits on the canvas object, not on the dialog it switches off, so hiding the
        // dialog leaves the view active for the next request.
        var view = canvas.GameObject.AddComponent<PermissionDialogView>();
        view.dialog = dialog.GameObject;
        view.message = message;
        view.permissionAllowButton = allow;
        view.permissionDenyButton = deny;
        view.permissionNeverButton = never;
    }

    private static void BuildSettings(Canvas canvas)
    {
        var page = UIFactory.CreateFill(canvas, "AppSettings");
        page.GameObject.AddComponent<Image>().Color = Palette.Card;
        var bar = UIFactory.AddImage(page, "Bar", AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0f, 200f), Palette.Paper);
        var back = UIFactory.AddButton(bar, "settingsBackButton", "", AnchorPreset.MiddleLeft, new Vector2(90f, 0f), new Vector2(120f, 120f),
            background: Palette.Paper, cornerRadius: 60f);
        Art.Chevron(back, new Vector2(-4f, 0f), 56f, Palette.Ink, pointsLeft: true);
        UIFactory.AddText(bar, "Title", "App info", AnchorPreset.Stretch, new Vector2(60f, 0f), Vector2.Zero, 56f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);

        Art.LogoMark(page, "AppIcon", new Vector2(0f, 620f), 180f);
        UIFactory.AddText(page, "AppName", "Kavrin", AnchorPreset.Center, new Vector2(0f, 470f), new Vector2(800f, 90f), 60f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        UIFactory.AddText(page, "Package", "app.kavrin", AnchorPreset.Center, new Vector2(0f, 400f), new Vector2(800f, 60f), 36f, TextAnchor.MiddleCenter, Palette.InkSoft);

        UIFactory.AddText(page, "PermissionsHeading", "Permissions", AnchorPreset.Center, new Vector2(-220f, 250f), new Vector2(440f, 70f), 42f, TextAnchor.MiddleLeft, Palette.Teal, bold: true);
        var row = UIFactory.AddImage(page, "CameraRow", AnchorPreset.Center, new Vector2(0f, 120f), new Vector2(900f, 170f), Palette.Paper, 36f);
        UIFactory.AddText(row, "Label", "Camera", AnchorPreset.Center, new Vector2(-200f, 24f), new Vector2(440f, 70f), 48f, TextAnchor.MiddleLeft, Palette.Ink);
        // AppSettingsPage.Refresh fills this in each time the page opens and after each toggle.
        var state = UIFactory.AddText(row, "State", "", AnchorPreset.Center, new Vector2(-200f, -34f), new Vector2(440f, 50f), 34f, TextAnchor.MiddleLeft, Palette.InkSoft);
        var toggle = UIFactory.AddButton(row, "settingsCameraToggle", "", AnchorPreset.MiddleRight, new Vector2(-110f, 0f), new Vector2(150f, 84f),
            background: Palette.Line, cornerRadius: 42f);
        // The knob takes no touches itself, so a tap on it counts for the toggle beneath.
        Art.Dot(toggle, "Knob", new Vector2(0f, 0f), 64f, Palette.Card).RaycastTarget = false;

        // On the canvas object for the same reason as the dialog's view: it must answer the
        // settings intent while its page is hidden.
        var settings = canvas.GameObject.AddComponent<AppSettingsPage>();
        settings.page = page.GameObject;
        settings.cameraState = state;
        settings.settingsCameraToggle = toggle;
        settings.settingsBackButton = back;
    }

    /// <summary>
    /// The corner radius is half the height (55 of 110), which gives fully round ends; change the
    /// two together.
    /// </summary>
    private static Button DialogButton(Component card, string name, string label, float y) =>
        UIFactory.AddButton(card, name, label, AnchorPreset.Center, new Vector2(0f, y), new Vector2(780f, 110f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 40f, cornerRadius: 55f);
}
