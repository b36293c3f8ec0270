using System.Numerics;

namespace Module2;

/// <summary>
/// The room's free floor around a piece: from each of the four sides of its footprint, in its own axes, the
/// distance straight out to the nearest inner wall face in front of that side. A wall anywhere across the
/// side's width counts, so in an L-shaped room the corner that juts in front of part of a side is the one
/// measured. Works on the walls' centre lines (x, z) in either winding, inset by half a wall's width, and
/// allocates nothing.
/// </summary>
public static class WallClearance
{
    /// <summary>The sides in the order they are given out: the piece's own front (+z), back, left (-x) and right.</summary>
    public const int Front = 0, Back = 1, Left = 2, Right = 3, Sides = 4;

    private const float Parallel = 1e-6f;

    // corners whose walls fold back on each other have no usable mitre
    private const float FoldLimit = 1e-4f;

    /// <summary>
    /// Fills <paramref name="sides"/> (at least <see cref="Sides"/> long) for a footprint centred on
    /// <paramref name="centre"/>, facing <paramref name="forward"/> (its +z on the floor), <paramref name="halfWidth"/>
    /// to either side and <paramref name="halfDepth"/> to front and back, in a room whose walls run through
    /// <paramref name="outline"/> and are <paramref name="wallWidth"/> thick.
    /// </summary>
    public static void Measure(ReadOnlySpan<Vector2> outline, float wallWidth, Vector2 centre, Vector2 forward, float halfWidth, float halfDepth, Span<SideClearance> sides)
    {
        if (sides.Length < Sides)
        {
            throw new ArgumentException($"Room for {Sides} sides is needed", nameof(sides));
        }

        var f = forward.LengthSquared() > 1e-12f ? Vector2.Normalize(forward) : Vector2.UnitY;

        // the piece's +x on the floor: +z turned a quarter clockwise seen from above
        var r = new Vector2(f.Y, -f.X);
        sides[Front] = Side(outline, wallWidth * 0.5f, centre + (f * halfDepth), f, r, halfWidth, halfDepth);
        sides[Back] = Side(outline, wallWidth * 0.5f, centre - (f * halfDepth), -f, r, halfWidth, halfDepth);
        sides[Left] = Side(outline, wallWidth * 0.5f, centre - (r * halfWidth), -r, f, halfDepth, halfWidth);
        sides[Right] = Side(outline, wallWidth * 0.5f, centre + (r * halfWidth), r, f, halfDepth, halfWidth);
    }

    /// <summary>The inner face of wall <paramref name="i"/> (corner i to the next): its centre line moved into the room, mitred at both ends.</summary>
    public static (Vector2 A, Vector2 B) Face(ReadOnlySpan<Vector2> outline, int i, float inset)
    {
        var n = outline.Length;
        var into = SignedArea(outline) >= 0f ? 1f : -1f;
        return (Corner(outline, i, inset * into), Corner(outline, (i + 1) % n, inset * into));
    }

    // behind: how far back from the side the piece's middle is; a face between them cuts through the piece
    private static SideClearance Side(ReadOnlySpan<Vector2> outline, float inset, Vector2 origin, Vector2 outward, Vector2 lateral, float half, float behind)
    {
        var n = outline.Length;
        if (n < 3)
        {
            return SideClearance.None;
        }

        var into = SignedArea(outline) >= 0f ? inset : -inset;
        var best = float.PositiveInfinity;
        var bestS = 0f;
        var first = Corner(outline, 0, into);
        var a = first;
        for (var i = 0; i < n; i++)
        {
            var b = i == n - 1 ? first : Corner(outline, i + 1, into);
            if (Nearest(a - origin, b - origin, outward, lateral, half, behind, out var t, out var s) && t < best)
            {
                best = t;
                bestS = s;
            }

            a = b;
        }

        if (float.IsPositiveInfinity(best))
        {
            return SideClearance.None;
        }

        var from = origin + (lateral * bestS);
        return new SideClearance(true, best, from, from + (outward * best));
    }

    // the nearest point ahead (t >= 0) of the face a-b within the side's width |s| <= half, in the side's own
    // coordinates (s across, t out); a face that runs through the piece's half behind the side is at 0
    private static bool Nearest(Vector2 a, Vector2 b, Vector2 outward, Vector2 lateral, float half, float behind, out float t, out float s)
    {
        var sa = Vector2.Dot(a, lateral);
        var sb = Vector2.Dot(b, lateral);
        var ta = Vector2.Dot(a, outward);
        var tb = Vector2.Dot(b, outward);
        float s0, t0, s1, t1;
        if (MathF.Abs(sb - sa) < Parallel)
        {
            // straight out from the side: only its nearer end can be the nearest point
            (s0, t0, s1, t1) = (sa, ta, sb, tb);
            if (MathF.Abs(sa) > half)
            {
                (t, s) = (0f, 0f);
                return false;
            }
        }
        else
        {
            var l0 = (-half - sa) / (sb - sa);
            var l1 = (half - sa) / (sb - sa);
            var lo = Math.Max(0f, Math.Min(l0, l1));
            var hi = Math.Min(1f, Math.Max(l0, l1));
            if (lo > hi)
            {
                (t, s) = (0f, 0f);
                return false;
            }

            (s0, t0) = (sa + ((sb - sa) * lo), ta + ((tb - ta) * lo));
            (s1, t1) = (sa + ((sb - sa) * hi), ta + ((tb - ta) * hi));
        }

        if (t0 < -behind && t1 < -behind)
        {
            (t, s) = (0f, 0f);
            return false;
        }

        if (t0 < 0f || t1 < 0f)
        {
            // into the piece: where the face is nearest its middle without passing it, the wall cuts the piece
            var deepest = Math.Max(-behind, Math.Min(t0, t1));
            var k = MathF.Abs(t1 - t0) < Parallel ? 0.5f : (deepest - t0) / (t1 - t0);
            (t, s) = (0f, s0 + ((s1 - s0) * k));
            return true;
        }

        if (MathF.Abs(t1 - t0) < Parallel)
        {
            // a face square to the way out: measure from the side's middle where the face reaches it
            (t, s) = (Math.Min(t0, t1), Math.Clamp(0f, Math.Min(s0, s1), Math.Max(s0, s1)));
            return true;
        }

        (t, s) = t0 < t1 ? (t0, s0) : (t1, s1);
        return true;
    }

    // corner i moved into the room by d along both of its walls' normals (d signed by the winding)
    private static Vector2 Corner(ReadOnlySpan<Vector2> outline, int i, float d)
    {
        var n = outline.Length;
        var p = outline[i];
        var before = LeftNormal(outline[(i + n - 1) % n], p);
        var after = LeftNormal(p, outline[(i + 1) % n]);
        var fold = 1f + Vector2.Dot(before, after);
        return fold > FoldLimit ? p + ((before + after) * (d / fold)) : p + (after * d);
    }

    private static Vector2 LeftNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        var length = e.Length();
        return length > 1e-9f ? new Vector2(-e.Y, e.X) / length : Vector2.Zero;
    }

    private static float SignedArea(ReadOnlySpan<Vector2> outline)
    {
        var twice = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        return twice * 0.5f;
    }
}
