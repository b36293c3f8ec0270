using System.Numerics;

namespace Kavrin.Engine.AR;

/// <summary>
/// Polygon helpers in a surface's own plane: X along the surface's local X, Y along its local Z.
/// "Clockwise" is as seen from the surface's front (its +Y), which is how front faces wind in the
/// left-handed world; in these coordinates that is a negative shoelace area.
/// </summary>
internal static class Polygon2D
{
    /// <summary>Positive when counter-clockwise in (x, y).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            sum += polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
        }

        return sum * 0.5f;
    }

    public static float Area(ReadOnlySpan<Vector2> polygon) => MathF.Abs(SignedArea(polygon));

    public static Vector2[] Clockwise(Vector2[] polygon)
    {
        if (SignedArea(polygon) > 0f)
        {
            var copy = (Vector2[])polygon.Clone();
            Array.Reverse(copy);
            return copy;
        }

        return polygon;
    }

    /// <summary>The area-weighted centre; the vertex average for a degenerate polygon.</summary>
    public static Vector2 Centroid(ReadOnlySpan<Vector2> polygon)
    {
        var area = 0f;
        var centre = Vector2.Zero;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var cross = polygon[j].X * polygon[i].Y - polygon[i].X * polygon[j].Y;
            area += cross;
            centre += (polygon[j] + polygon[i]) * cross;
        }

        if (MathF.Abs(area) < 1e-9f)
        {
            var sum = Vector2.Zero;
            foreach (var p in polygon)
            {
                sum += p;
            }

            return polygon.Length == 0 ? Vector2.Zero : sum / polygon.Length;
        }

        return centre / (3f * area);
    }

    /// <summary>Even-odd rule; points on an edge may fall either way.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Convex hull (monotone chain), clockwise, without collinear vertices.</summary>
    public static Vector2[] ConvexHull(IEnumerable<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (sorted.Length < 3)
        {
            return sorted;
        }

        var hull = new Vector2[sorted.Length * 2];
        var k = 0;
        // lower chain then upper chain, each turning left: counter-clockwise overall
        foreach (var p in sorted)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p) <= 0f)
            {
                k--;
            }

            hull[k++] = p;
        }

        var lower = k + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            var p = sorted[i];
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p) <= 0f)
            {
                k--;
            }

            hull[k++] = p;
        }

        var result = hull[..(k - 1)];
        Array.Reverse(result);
        return result;
    }

    /// <summary>The part of <paramref name="subject"/> inside the convex, clockwise <paramref name="clip"/> (Sutherland–Hodgman).</summary>
    public static Vector2[] ClipConvex(Vector2[] subject, ReadOnlySpan<Vector2> clip)
    {
        var output = new List<Vector2>(subject);
        var input = new List<Vector2>(subject.Length + clip.Length);
        for (int i = 0, j = clip.Length - 1; i < clip.Length && output.Count > 0; j = i++)
        {
            var a = clip[j];
            var b = clip[i];
            (input, output) = (output, input);
            output.Clear();
            for (var k = 0; k < input.Count; k++)
            {
                var current = input[k];
                var previous = input[(k + input.Count - 1) % input.Count];
                var currentIn = Cross(a, b, current) <= 0f;
                var previousIn = Cross(a, b, previous) <= 0f;
                if (currentIn != previousIn)
                {
                    output.Add(Intersect(previous, current, a, b));
                }

                if (currentIn)
                {
                    output.Add(current);
                }
            }
        }

        return RemoveDuplicates(output);
    }

    /// <summary>Twice the signed area of (a, b, c): negative when c lies to the right of a → b (inside a clockwise edge).</summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static Vector2 Intersect(Vector2 p, Vector2 q, Vector2 a, Vector2 b)
    {
        var d = q - p;
        var e = b - a;
        var denominator = d.X * e.Y - d.Y * e.X;
        if (MathF.Abs(denominator) < 1e-12f)
        {
            return q;
        }

        var t = ((a.X - p.X) * e.Y - (a.Y - p.Y) * e.X) / denominator;
        return p + d * t;
    }

    private static Vector2[] RemoveDuplicates(List<Vector2> points)
    {
        var result = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (result.Count == 0 || Vector2.DistanceSquared(result[^1], p) > 1e-12f)
            {
                result.Add(p);
            }
        }

        if (result.Count > 1 && Vector2.DistanceSquared(result[0], result[^1]) <= 1e-12f)
        {
            result.RemoveAt(result.Count - 1);
        }

        return [.. result];
    }
}
