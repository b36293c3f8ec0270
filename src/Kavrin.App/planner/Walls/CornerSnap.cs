using System.Numerics;

namespace Module2;

/// <summary>
/// Where a dragged corner lands, on the floor's (x, z): on a line that makes a right angle with the wall beyond
/// each neighbouring corner, or that lines it up with another corner's x or z, when the finger is within
/// <c>reach</c> of it; where two such lines cross when it is near both. What no line holds goes to the grid
/// (along the one line it is on). Allocates nothing.
/// </summary>
public static class CornerSnap
{
    // lines this close to parallel meet too far off to be a place anyone aims at
    private const float MinCrossing = 0.1f;

    /// <summary>The grid of a corner or wall drag, metres: 5 cm, or an inch in imperial units.</summary>
    public static float GridStep(Kavrin.App.Settings.LengthUnits units) =>
        units == Kavrin.App.Settings.LengthUnits.Metric ? 0.05f : (float)(Kavrin.App.Settings.LengthFormat.CentimetresPerInch / 100d);

    /// <summary>The place for corner <paramref name="index"/> of <paramref name="ring"/> when the finger puts it at <paramref name="raw"/>.</summary>
    public static CornerSnapResult Snap(ReadOnlySpan<Vector2> ring, int index, Vector2 raw, float grid, float reach)
    {
        var n = ring.Length;
        if (n < 3 || (uint)index >= (uint)n || !float.IsFinite(raw.X) || !float.IsFinite(raw.Y))
        {
            return new CornerSnapResult(raw, -1, -1);
        }

        var first = Best(ring, index, raw, reach, skip: default);
        Vector2 position;
        if (first is not { } line)
        {
            position = new Vector2(OnGrid(raw.X, grid), OnGrid(raw.Y, grid));
        }
        else if (Best(ring, index, raw, reach, skip: line) is { } second && Crossing(line, second, out var crossing)
            && Vector2.Distance(crossing, raw) <= reach * 1.5f)
        {
            position = crossing;
        }
        else
        {
            position = AlongOnGrid(line, raw, grid);
        }

        return new CornerSnapResult(position, Aligned(ring, index, position, byX: true), Aligned(ring, index, position, byX: false));
    }

    // the nearest line within reach that is not parallel to the one to skip
    private static SnapLine? Best(ReadOnlySpan<Vector2> ring, int index, Vector2 raw, float reach, SnapLine skip)
    {
        var n = ring.Length;
        SnapLine? best = null;
        var bestDistance = reach;
        for (var k = 0; k < (2 * n) + 2; k++)
        {
            if (!LineAt(ring, index, k, out var line) || (skip.Direction != Vector2.Zero && MathF.Abs(Cross(skip.Direction, line.Direction)) < MinCrossing))
            {
                continue;
            }

            var distance = MathF.Abs(Cross(line.Direction, raw - line.Origin));
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = line;
            }
        }

        return best;
    }

    // 0, 1: the right angles beyond the previous and the next corner; then each other corner's x and z
    private static bool LineAt(ReadOnlySpan<Vector2> ring, int index, int k, out SnapLine line)
    {
        var n = ring.Length;
        line = default;
        if (k < 2)
        {
            var neighbour = ring[(index + (k == 0 ? n - 1 : 1)) % n];
            var beyond = ring[(index + (k == 0 ? n - 2 : 2)) % n];
            var wall = neighbour - beyond;
            if (wall.LengthSquared() < 1e-8f)
            {
                return false;
            }

            line = new SnapLine(neighbour, Vector2.Normalize(new Vector2(-wall.Y, wall.X)));
            return true;
        }

        var other = (k - 2) / 2;
        if (other == index || other >= n)
        {
            return false;
        }

        line = new SnapLine(ring[other], (k & 1) == 0 ? Vector2.UnitY : Vector2.UnitX);
        return true;
    }

    private static bool Crossing(SnapLine a, SnapLine b, out Vector2 at)
    {
        var denominator = Cross(a.Direction, b.Direction);
        at = default;
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }

        var t = Cross(b.Origin - a.Origin, b.Direction) / denominator;
        at = a.Origin + (a.Direction * t);
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    // on a line along an axis the free coordinate keeps to the grid; on a slanted one the distance from its corner does
    private static Vector2 AlongOnGrid(SnapLine line, Vector2 raw, float grid)
    {
        if (line.Direction == Vector2.UnitY)
        {
            return new Vector2(line.Origin.X, OnGrid(raw.Y, grid));
        }

        if (line.Direction == Vector2.UnitX)
        {
            return new Vector2(OnGrid(raw.X, grid), line.Origin.Y);
        }

        var t = Vector2.Dot(raw - line.Origin, line.Direction);
        return line.Origin + (line.Direction * OnGrid(t, grid));
    }

    private static float OnGrid(float value, float grid) => grid > 0f && float.IsFinite(grid) ? MathF.Round(value / grid) * grid : value;

    // the nearest other corner whose x (or z) the corner now shares, for its guide
    private static int Aligned(ReadOnlySpan<Vector2> ring, int index, Vector2 position, bool byX)
    {
        const float Same = 1e-4f;
        var found = -1;
        var nearest = float.MaxValue;
        for (var j = 0; j < ring.Length; j++)
        {
            var along = byX ? ring[j].X - position.X : ring[j].Y - position.Y;
            var distance = Vector2.DistanceSquared(ring[j], position);
            if (j != index && MathF.Abs(along) < Same && distance > Same && distance < nearest)
            {
                nearest = distance;
                found = j;
            }
        }

        return found;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private readonly record struct SnapLine(Vector2 Origin, Vector2 Direction);
}
