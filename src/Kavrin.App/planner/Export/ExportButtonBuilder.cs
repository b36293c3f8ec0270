using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Module2;

/// <summary>Builds the round white export button, <c>exportRoomButton</c>, with its drawn icon: an open box with an arrow rising out of it.</summary>
public static class ExportButtonBuilder
{
    public const string ButtonName = "exportRoomButton";

    private const float IconSize = 52f;

    /// <summary>The button among the plan view's room actions, its middle at <paramref name="position"/> from their top left corner.</summary>
    public static Button Build(Component parent, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = RoomActionsBuilder.RoundButton(parent, ButtonName, position);
        Icon(button, IconSize, Palette.Ink);
        return button;
    }

    private static void Icon(Component parent, float size, Color color)
    {
        var u = size / 10f;

        // the box, open at the top
        ModuleControls.Stroke(parent, new Vector2(0f, -3.6f * u), new Vector2(8.4f * u, 1.4f * u), 0f, color);
        ModuleControls.Stroke(parent, new Vector2(-3.5f * u, -1.9f * u), new Vector2(1.4f * u, 4.8f * u), 0f, color);
        ModuleControls.Stroke(parent, new Vector2(3.5f * u, -1.9f * u), new Vector2(1.4f * u, 4.8f * u), 0f, color);

        // the arrow leaving it upwards
        ModuleControls.Stroke(parent, new Vector2(0f, 0.9f * u), new Vector2(1.4f * u, 7f * u), 0f, color);
        ModuleControls.Stroke(parent, new Vector2(-1.2f * u, 3.3f * u), new Vector2(4f * u, 1.4f * u), 45f, color);
        ModuleControls.Stroke(parent, new Vector2(1.2f * u, 3.3f * u), new Vector2(4f * u, 1.4f * u), -45f, color);
    }
}
