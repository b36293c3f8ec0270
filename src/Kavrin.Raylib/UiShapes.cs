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

    /// <summary>
    /// Each point of a convex polygon on screen moved half a pixel in (<paramref name="inside"/>) and out
    /// (<paramref name="outside"/>) along its corner's mitre, whichever way the points run: the band between
    /// them is a soft edge a pixel wide centred on the shape's. False, writing nothing, for a polygon with
    /// (next to) no area.
    /// </summary>
    public static bool Rim(ReadOnlySpan<Vector2> points, Span<Vector2> inside, Span<Vector2> outside)
    {
        var n = points.Length;
        if (n < 3 || inside.Length < n || outside.Length < n)
        {
            return false;
        }

        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }

        if (MathF.Abs(area) < 2f)
        {
            return false;
        }

        // outward is to the right of each edge when the points run anticlockwise (a mirroring transform reverses them)
        var turn = area > 0f ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var before = EdgeNormal(points, i, -1, turn);
            var after = EdgeNormal(points, i, 1, turn);
            var mitre = before + after;
            var length = mitre.Length();
            // a sharp corner's mitre is held to under three times the half pixel
            var offset = length < 1e-4f ? after * 0.5f : mitre / length * (0.5f / MathF.Max(Vector2.Dot(mitre / length, after), 0.35f));
            inside[i] = points[i] - offset;
            outside[i] = points[i] + offset;
        }

        return true;
    }

    // the outward unit normal of the edge from point i to its next neighbour (step 1) or from the one before it
    // (step -1), passing over neighbours that lie on point i
    private static Vector2 EdgeNormal(ReadOnlySpan<Vector2> points, int i, int step, float turn)
    {
        var n = points.Length;
        for (var k = 1; k < n; k++)
        {
            var other = points[((i + step * k) % n + n) % n];
            var edge = step > 0 ? other - points[i] : points[i] - other;
            var length = edge.Length();
            if (length > 1e-4f)
            {
                return new Vector2(edge.Y, -edge.X) / length * turn;
            }
        }

        return Vector2.Zero;
    }
}
