using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// Builds the measuring tape of the try-on: its own canvas over the room and under the module's controls
/// (the lines, the waiting point and the sheet that takes the taps), which a photo keeps as it hides the
/// controls; the tape button in the general view's bar; and the hint, which goes with the controls.
/// </summary>
public static class TapeBuilder
{
    /// <summary>The try-on's own canvas has this order too and is built after the tape's, so it draws over the lines.</summary>
    public const int SortOrder = 1;

    public const float ButtonX = -410f;

    private const float LabelWidth = 230f;
    private const float LabelHeight = 66f;
    private const float EndDot = 28f;

    /// <summary>The tape's canvas and the tape itself; build it before the module's canvas.</summary>
    public static TapeMeasure Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var canvas = UIFactory.CreateCanvas(context, "TapeCanvas", SortOrder);

        // transparent, it takes taps all the same; it is active only while the tape is on
        var sheet = UIFactory.AddImage(canvas, "tapeSurface", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear);
        var surface = sheet.GameObject.AddComponent<TapeSurface>();

        // the labels lie over every line; both take taps only while the tape is on
        var measures = UIFactory.CreateFill(canvas, "tapeMeasures");
        var measuresGroup = measures.GameObject.AddComponent<PanelGroup>();
        var lines = UIFactory.CreateFill(measures, "tapeLines");
        var labels = UIFactory.CreateFill(measures, "tapeLabels");

        var pending = EndMark(canvas, "tapePoint", EndDot + 6f);

        var tape = context.CreateObject("TapeMeasure").AddComponent<TapeMeasure>();
        tape.surface = surface;
        tape.measures = measuresGroup;
        tape.lines = lines;
        tape.labels = labels;
        tape.pendingMark = pending.RectTransform;
        surface.tape = tape;
        return tape;
    }

    /// <summary>The tape button, a white round button with a ruler at the left of the general view's bar.</summary>
    public static void AddButton(Component parent, TapeMeasure tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var button = ModuleControls.RoundButton(parent, "measureButton", new Vector2(ButtonX, 150f), ModuleIcon.None);
        tape.measureButton = button;
        tape.measureFace = button.GetComponent<Image>();

        // a ruler lying at a slant, its marks cut into its upper edge
        var u = 6.4f;
        var ruler = UIFactory.CreateRect(button, "Ruler", AnchorPreset.Center, Vector2.Zero, new Vector2(10f * u));
        ruler.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, 35f);
        var body = Art.Box(ruler, "Body", Vector2.Zero, new Vector2(11f * u, 3.6f * u), Palette.Ink, 0.6f * u);
        body.RaycastTarget = false;
        tape.measureIconBody.Add(body);
        for (var i = 0; i < 5; i++)
        {
            var length = (i % 2 == 0 ? 1.8f : 1.1f) * u;
            var mark = Art.Box(ruler, "Mark", new Vector2((i - 2) * 1.9f * u, (1.8f * u) - (length / 2f)), new Vector2(0.7f * u, length), Palette.Card, 0.2f * u);
            mark.RaycastTarget = false;
            tape.measureIconMarks.Add(mark);
        }
    }

    /// <summary>The hint at the top while the tape is on; it is one of the controls a photo leaves out.</summary>
    public static void AddHint(Component parent, TapeMeasure tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var card = UIFactory.AddImage(parent, "tapeHintPanel", AnchorPreset.TopCenter, new Vector2(0f, -290f), new Vector2(900f, 104f), new Color(Palette.Ink.R, Palette.Ink.G, Palette.Ink.B, 0.82f), 52f);
        card.RaycastTarget = false;
        var text = UIFactory.AddText(card, "tapeHint", TapeMeasure.StartHint, AnchorPreset.Stretch, Vector2.Zero, new Vector2(-60f, -12f), 36f, TextAnchor.MiddleCenter, Palette.Card, bold: true);
        text.WordWrap = false;
        tape.hintPanel = card.GameObject;
        tape.hint = text;
    }

    /// <summary>A new line under <paramref name="lines"/> with its label under <paramref name="labels"/>: its band and its label take taps, the bar and the end dots draw it.</summary>
    public static TapeLine Line(RectTransform lines, RectTransform labels, TapeMeasure tape)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(labels);
        var root = UIFactory.CreateRect(lines, "tapeLine", AnchorPreset.Center, Vector2.Zero, new Vector2(0f, TapeLine.HitThickness));
        root.GameObject.AddComponent<Image>().Color = Color.Clear;

        var bar = UIFactory.AddImage(root, "tapeBar", AnchorPreset.Center, Vector2.Zero, new Vector2(0f, TapeLine.BarThickness), Palette.Card, TapeLine.BarThickness / 2f);
        bar.Outline = new Outline(Palette.Ink, 2f);
        bar.RaycastTarget = false;
        var start = EndMark(root, "tapeStart", EndDot);
        var end = EndMark(root, "tapeEnd", EndDot);

        // a tap on the label removes the line as a tap on the line does
        var pill = UIFactory.AddImage(labels, "tapeLabelBackground", AnchorPreset.Center, Vector2.Zero, new Vector2(LabelWidth, LabelHeight), Palette.Card, LabelHeight / 2f);
        pill.Outline = new Outline(Palette.Ink, 3f);
        var label = UIFactory.AddText(pill, "tapeLabel", "", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, 38f, TextAnchor.MiddleCenter, Palette.Ink, bold: true);
        label.WordWrap = false;

        pill.GameObject.AddComponent<PanelGroup>();
        var line = root.GameObject.AddComponent<TapeLine>();
        pill.GameObject.AddComponent<TapeLabel>().line = line;
        line.bar = bar.RectTransform;
        line.start = start.RectTransform;
        line.end = end.RectTransform;
        line.pill = pill.RectTransform;
        line.label = label;
        line.tape = tape;
        line.viewCamera = tape.raycaster != null ? tape.raycaster.Camera : null;
        return line;
    }

    // a white dot ringed in ink, which reads on the light floor and on the dark rug alike
    private static Image EndMark(Component parent, string name, float diameter)
    {
        var dot = Art.Dot(parent, name, Vector2.Zero, diameter, Palette.Card);
        dot.Outline = new Outline(Palette.Ink, 4f);
        dot.RaycastTarget = false;
        return dot;
    }
}
