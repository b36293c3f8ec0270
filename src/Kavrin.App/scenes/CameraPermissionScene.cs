/*
 * Lays out a loading screen with a permission panel over it, then hands the panel and its two
 * buttons to a PermissionChecker. The panel is built complete but left inactive, so the logo and
 * status line are what shows at first. Nothing here checks the permission or handles a tap; that
 * is left to the checker.
 */
using System.Numerics;
using AR;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Kavrin.App.Scenes;

/// <summary>Builds "CameraPermission": a quiet loading screen and the panel that explains a missing camera permission.</summary>
public static class CameraPermissionScene
{
    public static void Build(SceneBuildContext context)
    {
        var canvas = UIFactory.CreateCanvas(context, "CameraPermissionCanvas");
        UIFactory.CreateFill(canvas, "Background").GameObject.AddComponent<Image>().Color = Palette.Paper;
        Art.LogoMark(canvas, "Logo", new Vector2(0f, 120f), 220f);
        UIFactory.AddText(canvas, "Status", "Getting things ready…", AnchorPreset.Center, new Vector2(0f, -60f), new Vector2(900f, 80f), 44f, TextAnchor.MiddleCenter, Palette.InkSoft);

        // Created after the logo and status and filling the canvas, so once active it covers them.
        var panel = UIFactory.CreateFill(canvas, "permissionPanel");
        panel.GameObject.AddComponent<Image>().Color = Palette.Paper;
        var card = UIFactory.AddImage(panel, "Card", AnchorPreset.Center, new Vector2(0f, 40f), new Vector2(920f, 1160f), Palette.Card, 56f);
        card.Outline = new Outline(Palette.Line, 3f);
        CameraIcon(card, new Vector2(0f, 360f));
        UIFactory.AddText(card, "Title", "Kavrin needs your camera", AnchorPreset.Center, new Vector2(0f, 150f), new Vector2(820f, 100f), 60f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        UIFactory.AddText(card, "Body", "To stand furniture in your room at its true size, Kavrin shows what your camera sees. Allow the camera in the app's settings, then come back.",
            AnchorPreset.Center, new Vector2(0f, -40f), new Vector2(780f, 240f), 40f, TextAnchor.UpperCenter, Palette.InkSoft);
        // Stacked by hand around the card's centre: the body text ends at -160, this button spans
        // -220 to -360 and the next -385 to -515, with the card's edge at -580. Longer text or
        // taller buttons mean shifting what lies below.
        var settings = UIFactory.AddButton(card, "settingButton", "Open settings", AnchorPreset.Center, new Vector2(0f, -290f), new Vector2(720f, 140f),
            background: Palette.Teal, fontSize: 48f, cornerRadius: 70f);
        var back = UIFactory.AddButton(card, "backButton", "Back to menu", AnchorPreset.Center, new Vector2(0f, -450f), new Vector2(720f, 130f),
            background: Palette.TealLight, labelColor: Palette.Teal, fontSize: 44f, cornerRadius: 65f);
        panel.GameObject.SetActive(false);

        // The checker lives on its own object, outside the panel, so it stays active while the
        // panel is hidden and can show it.
        var checker = context.CreateObject("PermissionChecker").AddComponent<PermissionChecker>();
        checker.settingButton = settings;
        checker.backButton = back;
        checker.permissionPanel = panel.GameObject;
    }

    /// <summary>
    /// Draws a camera from plain shapes, back to front, so the order of calls matters. The top
    /// piece starts at 32 and the body ends at 39, an overlap that leaves no gap. The inner dot
    /// repeats the body's colour, which turns the lens into a ring (56 - 30) / 2 = 13 units wide.
    /// </summary>
    private static void CameraIcon(Component parent, Vector2 position)
    {
        var badge = Art.Dot(parent, "CameraBadge", position, 220f, Palette.TealLight);
        Art.Box(badge, "Body", new Vector2(0f, -6f), new Vector2(130f, 90f), Palette.Teal, 18f);
        Art.Box(badge, "Top", new Vector2(-18f, 44f), new Vector2(50f, 24f), Palette.Teal, 8f);
        Art.Dot(badge, "Lens", new Vector2(0f, -6f), 56f, Palette.Card);
        Art.Dot(badge, "LensInner", new Vector2(0f, -6f), 30f, Palette.Teal);
    }
}
