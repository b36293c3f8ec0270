using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.UI;
using Tools;

namespace Module2;

/// <summary>Builds the undo and redo buttons for the plan view's top-right corner and hands them to the history with their two arrows.</summary>
public static class HistoryButtonsBuilder
{
    private const float Size = 120f;
    private const int ArrowPixels = 96;

    // below the row of the back button and the view switch, side by side at the right edge
    private static readonly Vector2 RedoAt = new(-100f, -330f);
    private static readonly Vector2 UndoAt = new(-240f, -330f);

    // painted once a process (on a worker at start-up), copied into each planner's own textures
    private static readonly PaintedPicture ActiveArrow = new("Arrow active", ArrowPixels, ArrowPixels, t => Arrow(t, Palette.Ink, pointsBack: true));
    private static readonly PaintedPicture DisabledArrow =
        new("Arrow disabled", ArrowPixels, ArrowPixels, t => Arrow(t, Color.Lerp(Palette.InkSoft, Palette.Card, 0.55f), pointsBack: false));

    /// <summary>Paints the two arrows now, so that the first planner does not.</summary>
    public static void Prepare()
    {
        ActiveArrow.Paint();
        DisabledArrow.Paint();
    }

    public static HistoryButtons Build(Component parent, UserStepHistory history)
    {
        var undo = RoundButton(parent, "undoButton", UndoAt);
        var redo = RoundButton(parent, "redoButton", RedoAt);

        // the history connects its buttons when it is enabled: one already enabled lets go of the old ones
        // and takes the new ones; one not awake yet does so when it wakes
        var enabled = history.Enabled;
        history.Enabled = false;
        history.backButton = undo;
        history.forwardButton = redo;
        history.activeSprite = ActiveArrow.ToTexture();
        history.disabledSprite = DisabledArrow.ToTexture();
        history.Enabled = enabled;
        return new HistoryButtons(undo, redo);
    }

    // the arrow is the button's own picture, so mirroring the button turns its arrow; the pivot sits in the
    // middle so that a mirrored button stays where it is
    private static Button RoundButton(Component parent, string name, Vector2 position)
    {
        var button = ModuleControls.CircleButton(parent, name, AnchorPreset.TopRight, position, Size);

        // the disabled arrow already shows the state; the usual fading on top would wash it out
        button.DisabledTint = Color.White;
        return button;
    }

    /// <summary>A white face with a rounded arrow across its middle, pointing left when <paramref name="pointsBack"/>.</summary>
    private static void Arrow(Texture2D texture, Color color, bool pointsBack)
    {
        var sign = pointsBack ? 1f : -1f;
        var tip = new Vector2(0.5f - 0.2f * sign, 0.5f);
        var tail = new Vector2(0.5f + 0.2f * sign, 0.5f);
        var barbUp = new Vector2(0.5f - 0.035f * sign, 0.665f);
        var barbDown = new Vector2(0.5f - 0.035f * sign, 0.335f);
        const float halfWidth = 0.042f;
        for (var y = 0; y < ArrowPixels; y++)
        {
            for (var x = 0; x < ArrowPixels; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) / ArrowPixels;
                var d = MathF.Min(SegmentDistance(p, tip, tail), MathF.Min(SegmentDistance(p, tip, barbUp), SegmentDistance(p, tip, barbDown)));

                // one pixel of soft edge
                var cover = Math.Clamp(0.5f - (d - halfWidth) * ArrowPixels, 0f, 1f);
                texture.SetPixel(x, y, Color.Lerp(Palette.Card, color, cover));
            }
        }

    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
