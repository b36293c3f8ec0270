using System.Numerics;

namespace Module2;

/// <summary>
/// Whether a ring of corners seen from above (x, z) bounds one room: no wall meets a wall it is not joined
/// to, and no two joined walls run back over each other. A corner on another wall, two corners in one place
/// and a ring folded flat all cross. Allocates nothing, and takes about n² / 2 segment tests.
/// </summary>
public static class RingCrossing
{
    public static bool CrossesItself(ReadOnlySpan<Vector3> corners)
    {
        var n = corners.Length;
        if (n < 3)
        {
            return false;
        }

        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            var c = corners[(i + 2) % n];

            // joined walls share b only: they overlap when they lie on one line and leave b the same way
            if (Orientation(a, b, c) == 0 && Dot(a, b, c) > 0)
            {
                return true;
            }

            // every pair of walls not joined, each pair once; with three corners every wall is joined to both others
            var last = i == 0 ? n - 1 : n;
            for (var j = i + 2; j < last; j++)
            {
                if (SegmentsMeet(a, b, corners[j], corners[(j + 1) % n]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // in double, so that the products of float differences do not round a touching pair apart
    private static int Orientation(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = (((double)b.X - a.X) * ((double)c.Z - a.Z)) - (((double)b.Z - a.Z) * ((double)c.X - a.X));
        return cross > 0 ? 1 : cross < 0 ? -1 : 0;
    }

    // (a - b) · (c - b): positive when a and c lie on the same side of b
    private static double Dot(Vector3 a, Vector3 b, Vector3 c) =>
        (((double)a.X - b.X) * ((double)c.X - b.X)) + (((double)a.Z - b.Z) * ((double)c.Z - b.Z));

    private static bool SegmentsMeet(Vector3 p, Vector3 q, Vector3 r, Vector3 s)
    {
        var o1 = Orientation(p, q, r);
        var o2 = Orientation(p, q, s);
        var o3 = Orientation(r, s, p);
        var o4 = Orientation(r, s, q);
        if (o1 * o2 < 0 && o3 * o4 < 0)
        {
            return true;
        }

        // an end on the other wall, or the two on one line and overlapping
        return (o1 == 0 && Within(p, q, r)) || (o2 == 0 && Within(p, q, s)) || (o3 == 0 && Within(r, s, p)) || (o4 == 0 && Within(r, s, q));
    }

    // c, on the line through a and b, lies between them (ends included)
    private static bool Within(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Min(a.X, b.X) <= c.X && c.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Z, b.Z) <= c.Z && c.Z <= MathF.Max(a.Z, b.Z);
}
