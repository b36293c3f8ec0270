using System.Numerics;
using Kavrin.App.Scenes;
using Kavrin.App.Theme;
using Kavrin.Engine.Core;

namespace Module2;

/// <summary>A room's plan as the list shows it: its walls as strokes between its corner points, seen from above, fitted into a square.</summary>
public static class RoomPlanDrawing
{
    /// <summary>Draws <paramref name="corners"/> (x right, z up) centred on <paramref name="parent"/>, <paramref name="size"/> units across at most; nothing for fewer than three.</summary>
    public static void Draw(Component parent, IReadOnlyList<Vector3> corners, float size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 3)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            min = Vector2.Min(min, new Vector2(corner.X, corner.Z));
            max = Vector2.Max(max, new Vector2(corner.X, corner.Z));
        }

        var line = size * 0.05f;
        var extent = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1e-3f);
        var scale = (size - 2f * line) / extent;
        var middle = (min + max) / 2f;
        Vector2 At(Vector3 corner) => (new Vector2(corner.X, corner.Z) - middle) * scale;

        for (var i = 0; i < corners.Count; i++)
        {
            var a = At(corners[i]);
            var b = At(corners[(i + 1) % corners.Count]);
            var along = b - a;
            var angle = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
            ModuleControls.Stroke(parent, (a + b) / 2f, new Vector2(along.Length() + line, line), angle, Palette.Teal);
        }

        // the corner points, as the planner marks them; a room of many corners keeps its walls readable
        if (corners.Count <= 12)
        {
            foreach (var corner in corners)
            {
                Art.Dot(parent, "Corner", At(corner), line * 1.8f, Palette.Terracotta).RaycastTarget = false;
            }
        }
    }
}
