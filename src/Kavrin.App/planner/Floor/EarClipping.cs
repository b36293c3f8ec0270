using System.Buffers;
using System.Numerics;

namespace Module2;

/// <summary>
/// Triangulates a room outline seen from above by cutting off ears. Points are (x, z); the triangles are
/// index triples into the outline, wound clockwise seen from above so that they face +Y in the left-handed
/// world, whichever way the outline runs. Points on a line and repeated points are dropped rather than
/// turned into triangles without area. A self-crossing outline gives the triangles found before no ear is
/// left, and the search never takes more than about n² steps.
/// </summary>
public static class EarClipping
{
    // outlines up to this size keep their links on the stack; bigger ones borrow from the shared pool
    private const int StackLimit = 128;

    // below this sine of the corner angle, three points count as one line
    private const double CollinearSine = 1e-7;

    /// <summary>Clears <paramref name="into"/> and fills it with the triangles; returns how many there are.</summary>
    public static int Triangulate(ReadOnlySpan<Vector2> outline, List<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var n = outline.Length;
        if (n < 3)
        {
            return 0;
        }

        int[]? rented = null;
        Span<int> links = n <= StackLimit ? stackalloc int[2 * StackLimit] : (rented = ArrayPool<int>.Shared.Rent(2 * n));
        try
        {
            var previous = links[..n];
            var next = links.Slice(n, n);
            for (var i = 0; i < n; i++)
            {
                previous[i] = i == 0 ? n - 1 : i - 1;
                next[i] = i == n - 1 ? 0 : i + 1;
            }

            Clip(outline, previous, next, Orientation(outline), into);
        }
        finally
        {
            if (rented is not null)
            {
                ArrayPool<int>.Shared.Return(rented);
            }
        }

        return into.Count / 3;
    }

    /// <summary>+1 when the outline turns anticlockwise seen from above (x right, z up), -1 otherwise; a crossing outline without net area counts as clockwise.</summary>
    private static int Orientation(ReadOnlySpan<Vector2> outline)
    {
        double twiceArea = 0;
        var last = outline[^1];
        foreach (var point in outline)
        {
            twiceArea += ((double)last.X * point.Y) - ((double)point.X * last.Y);
            last = point;
        }

        return twiceArea > 0 ? 1 : -1;
    }

    private static void Clip(ReadOnlySpan<Vector2> points, Span<int> previous, Span<int> next, int orientation, List<int> into)
    {
        var remaining = points.Length;
        var current = DropFlatCorners(points, previous, next, ref remaining);
        var sinceLastCut = 0;

        // every cut resets the walk round the ring, and there are at most n cuts; a walk all the way round
        // without an ear means the outline crosses itself (a simple one always has two ears)
        var budget = (points.Length * points.Length) + points.Length;
        while (remaining >= 3 && sinceLastCut < remaining && budget-- > 0)
        {
            var before = previous[current];
            var after = next[current];
            var a = points[before];
            var b = points[current];
            var c = points[after];
            var turn = Cross(a, b, c);
            if (IsFlat(a, b, c, turn))
            {
                // cutting ears can line up three corners: no triangle, the ring closes over the middle one
                Unlink(current, previous, next);
                remaining--;
                sinceLastCut = 0;
                current = before;
                continue;
            }

            if (turn * orientation > 0 && !AnyPointInside(points, next, before, current, after))
            {
                // clockwise from above faces up
                if (orientation < 0)
                {
                    into.Add(before);
                    into.Add(current);
                    into.Add(after);
                }
                else
                {
                    into.Add(before);
                    into.Add(after);
                    into.Add(current);
                }

                Unlink(current, previous, next);
                remaining--;
                sinceLastCut = 0;
                current = after;
                continue;
            }

            current = after;
            sinceLastCut++;
        }
    }

    /// <summary>Takes points on a line and repeated points out of the ring first, so none of them becomes a corner of a triangle; returns a corner still in it.</summary>
    private static int DropFlatCorners(ReadOnlySpan<Vector2> points, Span<int> previous, Span<int> next, ref int remaining)
    {
        var current = 0;
        var sinceLastDrop = 0;
        while (remaining >= 3 && sinceLastDrop < remaining)
        {
            var before = previous[current];
            var a = points[before];
            var b = points[current];
            var c = points[next[current]];
            if (IsFlat(a, b, c, Cross(a, b, c)))
            {
                Unlink(current, previous, next);
                remaining--;
                sinceLastDrop = 0;
                // the corner before may now be flat in its turn (a spike folding back)
                current = before;
            }
            else
            {
                current = next[current];
                sinceLastDrop++;
            }
        }

        return current;
    }

    private static void Unlink(int index, Span<int> previous, Span<int> next)
    {
        var before = previous[index];
        var after = next[index];
        next[before] = after;
        previous[after] = before;
    }

    /// <summary>Whether a point of the ring other than the ear's corners lies in the ear or on its edges.</summary>
    private static bool AnyPointInside(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> next, int before, int current, int after)
    {
        var a = points[before];
        var b = points[current];
        var c = points[after];
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        for (var i = next[after]; i != before; i = next[i])
        {
            var p = points[i];
            // a point repeated further round the ring sits on a corner and does not block the ear
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y || p == a || p == b || p == c)
            {
                continue;
            }

            var ab = Cross(a, b, p);
            var bc = Cross(b, c, p);
            var ca = Cross(c, a, p);
            if ((ab >= 0 && bc >= 0 && ca >= 0) || (ab <= 0 && bc <= 0 && ca <= 0))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Twice the signed area of a, b, c: positive when they turn anticlockwise with x right and z up.</summary>
    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        (((double)b.X - a.X) * ((double)c.Y - a.Y)) - (((double)b.Y - a.Y) * ((double)c.X - a.X));

    private static bool IsFlat(Vector2 a, Vector2 b, Vector2 c, double turn)
    {
        var first = Vector2.DistanceSquared(a, b);
        var second = Vector2.DistanceSquared(b, c);
        return turn * turn <= CollinearSine * CollinearSine * first * second;
    }
}
