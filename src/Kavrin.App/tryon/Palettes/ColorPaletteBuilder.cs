using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module1;

/// <summary>
/// Builds the placing palette: a white pill holding a round open button (a few paint dots), a round close
/// button (a cross) in the same place, and the row of colour dots that opens beside them.
/// </summary>
public static class ColorPaletteBuilder
{
    public const float Height = 130f;
    public const float ButtonSize = 110f;
    public const float DotSize = 90f;
    public const float DotSpacing = 110f;

    private const float Margin = (Height - ButtonSize) * 0.5f;

    public static InteractColorsPalletPresenter Build(Component parent, string name, AnchorPreset anchors, Vector2 anchoredPosition)
    {
        var pill = UIFactory.AddImage(parent, name, anchors, anchoredPosition, new Vector2(Height, Height), Palette.Card, Height * 0.5f);
        pill.Outline = new Outline(Palette.Line, 3f);
        // put together switched off, so the palette wakes with its parts in place also outside a scene build
        pill.GameObject.SetActive(false);
        pill.GameObject.AddComponent<PanelGroup>();

        var open = RoundButton(pill, "openButtonObject");
        foreach (var (x, y, colour) in new[] { (-22f, 10f, Palette.Terracotta), (-4f, 28f, Palette.Teal), (20f, 18f, Palette.Wood), (18f, -10f, Palette.Ink) })
        {
            Art.Dot(open, "Paint", new Vector2(x, y), 24f, colour).RaycastTarget = false;
        }

        Art.Dot(open, "Thumb", new Vector2(-6f, -18f), 18f, Palette.Line).RaycastTarget = false;

        var close = RoundButton(pill, "closeButtonObject");
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Art.Box(close, "Stroke", Vector2.Zero, new Vector2(52f, 10f), Palette.Ink, 5f);
            bar.RaycastTarget = false;
            bar.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle);
        }

        close.GameObject.SetActive(false);

        var palette = pill.GameObject.AddComponent<InteractColorsPalletPresenter>();
        palette.openButtonObject = open.GameObject;
        palette.closeButtonObject = close.GameObject;
        palette.collapsedWidth = Height;
        palette.dotSpacing = DotSpacing;
        palette.knobExample = Knob(pill);
        pill.GameObject.SetActive(true);
        return palette;
    }

    private static Image RoundButton(Component parent, string name)
    {
        var face = Art.Dot(parent, name, Vector2.Zero, ButtonSize, Palette.Card);
        face.RectTransform.SetAnchors(AnchorPreset.MiddleLeft);
        face.RectTransform.AnchoredPosition = new Vector2(Margin, 0f);
        face.Outline = new Outline(Palette.Line, 3f);
        face.GameObject.AddComponent<Button>().TargetGraphic = face;
        return face;
    }

    // the coloured image is the first child of the dot's first child, as the palette paints it
    private static GameObject Knob(Component parent)
    {
        var ring = Art.Dot(parent, "knobExample", Vector2.Zero, DotSize, Palette.Card);
        ring.RectTransform.SetAnchors(AnchorPreset.MiddleLeft);
        ring.RectTransform.AnchoredPosition = new Vector2(Height + (DotSpacing - DotSize) * 0.25f, 0f);
        ring.Outline = new Outline(Palette.Line, 3f);
        ring.GameObject.AddComponent<Button>().TargetGraphic = ring;
        ring.GameObject.AddComponent<InteractColorPresenter>();
        var inner = UIFactory.CreateFill(ring, "inner");
        var colour = UIFactory.AddImage(inner, "color", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Palette.Line);
        colour.RectTransform.Fill(10f, 10f, 10f, 10f);
        colour.Shape = ImageShape.Ellipse;
        colour.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }
}
