using System.Numerics;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Builds the round white export button, <c>exportRoomButton</c>, with its drawn icon: an open box with an arrow rising out of it.</summary>
public static class ExportButtonBuilder
{
    public const string ButtonName = "exportRoomButton";

    /// <summary>As wide as the undo and redo buttons, whose row it joins.</summary>
    public const float Size = 120f;

    private const float IconSize = 52f;

    /// <summary>The button's centre in the plan view's top-right corner: left of undo and redo, in their row.</summary>
    public static readonly Vector2 PlanViewPosition = new(-380f, -330f);

    // the top-right corner with the pivot in the middle, as the history buttons have it
    private static readonly AnchorPreset TopRightCentred = new(AnchorPreset.TopRight.AnchorMin, AnchorPreset.TopRight.AnchorMax, new Vector2(0.5f));

    /// <summary>The button at <paramref name="position"/> from the <paramref name="anchors"/> of <paramref name="parent"/> (by default in the plan view's row of undo and redo).</summary>
    public static Button Build(Component parent, Vector2? position = null, AnchorPreset? anchors = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = UIFactory.AddButton(parent, ButtonName, "", anchors ?? TopRightCentred, position ?? PlanViewPosition, new Vector2(Size), background: Palette.Card, cornerRadius: Size / 2f);
        button.GetComponent<Image>()!.Outline = new Outline(Palette.Line, 3f);
        Icon(button, IconSize, Palette.Ink);
        return button;
    }

    private static void Icon(Component parent, float size, Color color)
    {
        var u = size / 10f;

        // the box, open at the top
        Stroke(parent, new Vector2(0f, -3.6f * u), new Vector2(8.4f * u, 1.4f * u), 0f, color);
        Stroke(parent, new Vector2(-3.5f * u, -1.9f * u), new Vector2(1.4f * u, 4.8f * u), 0f, color);
        Stroke(parent, new Vector2(3.5f * u, -1.9f * u), new Vector2(1.4f * u, 4.8f * u), 0f, color);

        // the arrow leaving it upwards
        Stroke(parent, new Vector2(0f, 0.9f * u), new Vector2(1.4f * u, 7f * u), 0f, color);
        Stroke(parent, new Vector2(-1.2f * u, 3.3f * u), new Vector2(4f * u, 1.4f * u), 45f, color);
        Stroke(parent, new Vector2(1.2f * u, 3.3f * u), new Vector2(4f * u, 1.4f * u), -45f, color);
    }

    private static void Stroke(Component parent, Vector2 centre, Vector2 size, float angle, Color color)
    {
        var bar = Art.Box(parent, "Stroke", centre, size, color, MathF.Min(size.X, size.Y) / 2f);
        bar.RaycastTarget = false;
        if (angle != 0f)
        {
            bar.Transform.LocalRotation = EulerAngles.ToQuaternion(0f, 0f, angle);
        }
    }
}
