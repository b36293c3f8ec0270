/*
 * Attach puts the help on a canvas of its own, as a layer with a backdrop and a white sheet, and
 * leaves that layer inactive until HelpSheet opens it. The sheet is laid out from the top down by
 * a running y: Line, Picture and KeyLine each place one row at -y and then move y on by that row's
 * height. Sheet adds up the full height beforehand from the same row heights and gaps, so a row or
 * gap changed in one sum must be changed in the other.
 */
using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Kavrin.App.Help;

/// <summary>
/// Builds a screen's help: the round "?" button at the top right of <c>parent</c> and, on a canvas above the
/// screen's own, the sheet with the mouse pictures and the keys of its topic.
/// </summary>
public static class HelpSheetBuilder
{
    public const string Title = "Using the mouse";
    public const string KeysHeading = "Keys on this screen";
    public const string TipsHeading = "Good to know";
    public const string CloseHint = "Tap anywhere or press Esc to close";
    public const string OneFingerText = "Left button: one finger — tap, drag";
    public const string MirroredText = "Ctrl or right button: a second finger, mirrored — pinch and twist";
    public const string WheelText = "Wheel: pinch to zoom";

    /// <summary>Above the modules' canvases, below the system pages.</summary>
    public const int SortOrder = 20;

    private const float SheetWidth = 960f;
    private const float Margin = 56f;
    // rows kept low enough that the planner's sheet, its longest, fits the 1920 units of the canvas's height
    private const float PictureHeight = 140f;
    private const float PictureRow = 150f;
    private const float KeyRow = 62f;
    private const float TipRow = 52f;
    private const float RowTextSize = 32f;
    /// <summary>
    /// Where a key's action text starts, so it has to clear the widest run of caps. Four
    /// single-letter caps take 4 * 60 + 3 * 10 = 270, and Ctrl + Z takes 106 + 32 + 60 = 198.
    /// </summary>
    private const float CapsColumn = 300f;

    /// <summary>Adds the help of <paramref name="topic"/> to the screen built in <paramref name="context"/>; the button goes on <paramref name="parent"/>.</summary>
    public static HelpSheet Attach(SceneBuildContext context, Component parent, HelpTopic topic)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(parent);
        var canvas = UIFactory.CreateCanvas(context, "HelpCanvas", SortOrder);
        var layer = UIFactory.CreateFill(canvas, "helpLayer");
        // The component goes on the canvas and not on the layer: HelpSheet.HoldsScreenIn looks for
        // it on each canvas, and its Update must go on reading F1 while the layer is inactive.
        var sheet = canvas.GameObject.AddComponent<HelpSheet>();
        sheet.seenKey = HelpTopics.SeenKey(topic);
        sheet.helpButton = HelpButton(parent);
        sheet.layer = layer.GameObject;
        sheet.fade = layer.GameObject.AddComponent<PanelGroup>();
        var backdrop = UIFactory.AddImage(layer, "helpBackdrop", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Scrim);
        backdrop.GameObject.AddComponent<HelpSheetTap>().sheet = sheet;
        backdrop.GameObject.AddComponent<ModalScrim>();
        sheet.helpSheet = Sheet(layer, HelpTopics.KeysOf(topic), HelpTopics.TipsOf(topic));
        // The sheet needs a tap handler as well as the backdrop, so that a tap on the white area
        // closes the help too.
        sheet.helpSheet.GameObject.AddComponent<HelpSheetTap>().sheet = sheet;
        layer.GameObject.SetActive(false);
        return sheet;
    }

    /// <summary>A white round "?" button at the top right, level with the back button at the top left.</summary>
    public static Button HelpButton(Component parent)
    {
        return ModuleControls.TopCornerButton(parent, "helpButton", right: true, "?", fontSize: 66f);
    }

    private static RectTransform Sheet(Component layer, IReadOnlyList<HelpKey> keys, IReadOnlyList<string> tips)
    {
        // The terms follow the rows below in order, with the last one as bottom margin. Everything
        // but keys and tips comes to 929.2, so the planner's 11 keys and 5 tips give 929.2 + 682 +
        // 260 = 1871.2. One more key row there would make 1933.2 and pass the canvas's 1920.
        var height = Margin + 80f + 24f + 3 * PictureRow + 24f + 64f + 12f + keys.Count * KeyRow + 24f + 64f + 12f + tips.Count * TipRow + 24f + 56f + Margin * 0.7f;
        var sheet = UIFactory.AddImage(layer, "helpSheet", AnchorPreset.Center, Vector2.Zero, new Vector2(SheetWidth, height), Palette.Card, 48f);
        var y = Margin;
        Line(sheet, "Title", Title, ref y, 80f, 60f, Palette.Ink, bold: true);
        y += 24f;
        Picture(sheet, HelpDrawings.OneFinger, OneFingerText, ref y);
        Picture(sheet, HelpDrawings.MirroredFingers, MirroredText, ref y);
        Picture(sheet, HelpDrawings.WheelPinch, WheelText, ref y);
        y += 24f;
        Line(sheet, "KeysHeading", KeysHeading, ref y, 64f, 44f, Palette.Ink, bold: true);
        y += 12f;
        foreach (var key in keys)
        {
            KeyLine(sheet, key, ref y);
        }

        y += 24f;
        Line(sheet, "TipsHeading", TipsHeading, ref y, 64f, 44f, Palette.Ink, bold: true);
        y += 12f;
        foreach (var tip in tips)
        {
            Line(sheet, "Tip", tip, ref y, TipRow, RowTextSize, Palette.Ink, bold: false);
        }

        y += 24f;
        Line(sheet, "CloseHint", CloseHint, ref y, 56f, 34f, Palette.InkSoft, bold: false);
        return sheet.RectTransform;
    }

    /// <summary>
    /// Wrapping is off, so a long text stays on one line and cannot run down into the next row; it
    /// has to fit the 848 units between the margins.
    /// </summary>
    private static void Line(Component sheet, string name, string value, ref float y, float height, float size, Color color, bool bold)
    {
        var text = UIFactory.AddText(sheet, name, value, AnchorPreset.TopLeft, new Vector2(Margin, -y), new Vector2(SheetWidth - 2f * Margin, height), size, TextAnchor.MiddleLeft, color, bold);
        text.WordWrap = false;
        y += height;
    }

    private static void Picture(Component sheet, Action<Component, Vector2, float> draw, string caption, ref float y)
    {
        var row = UIFactory.CreateRect(sheet, "Picture", AnchorPreset.TopLeft, new Vector2(Margin, -y), new Vector2(SheetWidth - 2f * Margin, PictureRow));
        // The drawing is placed from the row's centre, so its left edge is -848 / 2 = -424 and the
        // picture's centre lands at -294. The caption is placed from the left edge instead, 300
        // units in, which is clear of the picture.
        var left = -(SheetWidth - 2f * Margin) / 2f;
        draw(row, new Vector2(left + 130f, 0f), PictureHeight);
        var textLeft = 300f;
        UIFactory.AddText(row, "Caption", caption, AnchorPreset.MiddleLeft, new Vector2(textLeft, 0f), new Vector2(SheetWidth - 2f * Margin - textLeft, PictureRow), 36f, TextAnchor.MiddleLeft, Palette.Ink);
        y += PictureRow;
    }

    private static void KeyLine(Component sheet, HelpKey key, ref float y)
    {
        var row = UIFactory.CreateRect(sheet, "Key", AnchorPreset.TopLeft, new Vector2(Margin, -y), new Vector2(SheetWidth - 2f * Margin, KeyRow));
        // x is the left edge of the next cap, measured from the row's centre and starting at -424.
        // Caps are placed by their centre, hence the half width added below.
        var x = -(SheetWidth - 2f * Margin) / 2f;
        for (var i = 0; i < key.Caps.Count; i++)
        {
            // Only gaps between caps are filled, so the first cap gets none. A chord puts a plus
            // sign in a gap of 32, while caps that act separately stand 10 apart.
            if (i > 0 && key.Chord)
            {
                var plus = UIFactory.AddText(row, "Plus", "+", AnchorPreset.Center, new Vector2(x + 16f, 0f), new Vector2(32f, HelpDrawings.CapHeight), 32f, TextAnchor.MiddleCenter, Palette.InkSoft, bold: true);
                plus.WordWrap = false;
                x += 32f;
            }
            else if (i > 0)
            {
                x += 10f;
            }

            var width = HelpDrawings.CapWidth(key.Caps[i]);
            HelpDrawings.Cap(row, key.Caps[i], new Vector2(x + width / 2f, 0f));
            x += width;
        }

        UIFactory.AddText(row, "Action", key.Action, AnchorPreset.MiddleLeft, new Vector2(CapsColumn, 0f), new Vector2(SheetWidth - 2f * Margin - CapsColumn, KeyRow), RowTextSize, TextAnchor.MiddleLeft, Palette.Ink);
        y += KeyRow;
    }
}
