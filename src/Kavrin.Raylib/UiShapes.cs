using System.Numerics;
using Kavrin.Engine.UI;

namespace Kavrin.Raylib;

/// <summary>
/// Outlines of UI shapes as convex polygons, counter-clockwise in y-up space, starting at the
/// bottom-left corner's arc. Every shape kind gives the same number of points for the same
/// segment count, so an outer and an inset outline pair up point by point into a border ring.
/// </summary>
public static class UiShapes
{
    /// <param name="segments">Points per quarter turn of a rounded corner.</param>
    public static Vector2[] RoundedRectangle(Rect rect, float radius, int segments)
    {
        segments = Math.Max(1, segments);
        radius = Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) * 0.5f));
        var points = new Vector2[segments * 4];
        // arc centres: bottom-left, bottom-right, top-right, top-left, each sweeping a quarter turn
        Vector2[] centres =
        [
            new(rect.XMin + radius, rect.YMin + radius),
            new(rect.XMax - radius, rect.YMin + radius),
            new(rect.XMax - radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMax - radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI + corner * MathF.PI * 0.5f;
            for (var i = 0; i < segments; i++)
            {
                var angle = start + MathF.PI * 0.5f * (segments == 1 ? 0.5f : i / (float)(segments - 1));
                points[corner * segments + i] = centres[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            }
        }

        return points;
    }

    public static Vector2[] Ellipse(Rect rect, int segments)
    {
        segments = Math.Max(1, segments);
        var count = segments * 4;
        var points = new Vector2[count];
        var centre = rect.Center;
        var radii = rect.Size * 0.5f;
        for (var i = 0; i < count; i++)
        {
            // start at the bottom-left diagonal like the rectangle's first corner
            var angle = MathF.PI * 1.25f + 2f * MathF.PI * i / count;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radii;
        }

        return points;
    }

    /// <summary>The shape of an image in its local rect.</summary>
    public static Vector2[] Outline(ImageShape shape, Rect rect, float radius, int segments) => shape switch
    {
        ImageShape.Ellipse => Ellipse(rect, segments),
        ImageShape.RoundedRectangle => RoundedRectangle(rect, radius, segments),
        _ => RoundedRectangle(rect, 0f, segments),
    };

    /// <summary>The rect shrunk by <paramref name="inset"/> on every side (never below nothing).</summary>
    public static Rect Inset(Rect rect, float inset)
    {
        var w = MathF.Max(0f, rect.Width - inset * 2f);
        var h = MathF.Max(0f, rect.Height - inset * 2f);
        return new Rect(rect.Center.X - w * 0.5f, rect.Center.Y - h * 0.5f, w, h);
    }

    /// <summary>Points per corner so arcs look round at their size on screen.</summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radiusPixels, 0f)) * 2f), 2, 24);
}
