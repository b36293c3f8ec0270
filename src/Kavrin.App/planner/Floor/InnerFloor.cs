using System.Numerics;

namespace Module2;

/// <summary>
/// The floor a user measures: the room outline (the walls' centre lines through the corner points) moved in by
/// half a wall's width on every side, the area the inner lengths on the walls describe. Works in doubles on
/// the outline as given (x, z), either winding, and allocates nothing.
/// </summary>
public static class InnerFloor
{
    // corners whose walls fold back on each other (nearly opposite normals) have no usable mitre
    private const double FoldLimit = 1e-6;

    /// <summary>
    /// The area inside the walls, square metres: the outline inset by <paramref name="inset"/> metres, measured
    /// by the shoelace sum. A room too small to keep any floor inside its walls gives 0.
    /// </summary>
    public static double Area(ReadOnlySpan<Vector2> outline, float inset)
    {
        var n = outline.Length;
        if (n < 3)
        {
            return 0d;
        }

        var signed = SignedArea(outline);
        if (Math.Abs(signed) < 1e-12)
        {
            return 0d;
        }

        // the room lies left of a ring that runs anticlockwise (seen with z up), right of one that runs clockwise
        var d = (signed > 0d ? 1d : -1d) * inset;
        var first = Inset(outline, 0, d);
        var previous = first;
        var twice = 0d;
        var reversed = 0;
        for (var i = 1; i <= n; i++)
        {
            var current = i == n ? first : Inset(outline, i, d);
            twice += (previous.X * current.Y) - (current.X * previous.Y);
            var a = outline[i - 1];
            var b = outline[i % n];
            if (((current.X - previous.X) * (b.X - a.X)) + ((current.Y - previous.Y) * (b.Y - a.Y)) < 0d)
            {
                reversed++;
            }

            previous = current;
        }

        // walls that meet in the middle turn the inset inside out (every side reversed, or the winding flipped): no floor is left
        var inner = twice / 2d;
        return reversed < n && Math.Sign(inner) == Math.Sign(signed) ? Math.Abs(inner) : 0d;
    }

    private static double SignedArea(ReadOnlySpan<Vector2> outline)
    {
        var twice = 0d;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            twice += ((double)a.X * b.Y) - ((double)b.X * a.Y);
        }

        return twice / 2d;
    }

    // corner i moved to where the two neighbouring walls' inner faces meet (the mitre), d along their left normals
    private static (double X, double Y) Inset(ReadOnlySpan<Vector2> outline, int i, double d)
    {
        var n = outline.Length;
        var p = outline[i % n];
        var before = LeftNormal(outline[(i - 1 + n) % n], p);
        var after = LeftNormal(p, outline[(i + 1) % n]);
        if (before is null && after is null)
        {
            return (p.X, p.Y);
        }

        var n1 = before ?? after!.Value;
        var n2 = after ?? n1;
        var fold = 1d + (n1.X * n2.X) + (n1.Y * n2.Y);
        if (fold < FoldLimit)
        {
            return (p.X + (d * n1.X), p.Y + (d * n1.Y));
        }

        return (p.X + (d * (n1.X + n2.X) / fold), p.Y + (d * (n1.Y + n2.Y) / fold));
    }

    private static (double X, double Y)? LeftNormal(Vector2 from, Vector2 to)
    {
        double x = to.X - from.X, y = to.Y - from.Y;
        var length = Math.Sqrt((x * x) + (y * y));
        return length < 1e-9 ? null : (-y / length, x / length);
    }
}
