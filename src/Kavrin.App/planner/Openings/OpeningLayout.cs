using System.Numerics;

namespace Module2;

/// <summary>
/// Where openings may stand along their walls: an opening keeps <see cref="CornerClearance"/> of centre line
/// between its edges and the wall's corners, and <see cref="Gap"/> between itself and the next opening. Pure
/// arithmetic on the ring of corners, so it is tested without a scene; nothing here allocates.
/// </summary>
public static class OpeningLayout
{
    /// <summary>Metres of centre line between a corner and an opening's edge: half a wall and a jamb.</summary>
    public const float CornerClearance = 0.15f;

    /// <summary>Metres of wall kept between two openings.</summary>
    public const float Gap = 0.1f;

    private const float Slack = 1e-4f;

    /// <summary>Length of wall <paramref name="wall"/>'s centre line (corner <paramref name="wall"/> to the next).</summary>
    public static float WallLength(IReadOnlyList<Vector3> corners, int wall)
    {
        var a = corners[wall];
        var b = corners[(wall + 1) % corners.Count];
        return Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    /// <summary>The point of the centre line <paramref name="offset"/> metres from the wall's first corner, on the floor.</summary>
    public static Vector3 PointOn(IReadOnlyList<Vector3> corners, int wall, float offset)
    {
        var a = corners[wall];
        var b = corners[(wall + 1) % corners.Count];
        var length = WallLength(corners, wall);
        var t = length > 1e-6f ? offset / length : 0f;
        var p = a + ((b - a) * t);
        return new Vector3(p.X, 0f, p.Z);
    }

    /// <summary>How far along wall <paramref name="wall"/> the point nearest <paramref name="at"/> lies, within the wall, and how far away it is.</summary>
    public static float Project(IReadOnlyList<Vector3> corners, int wall, Vector3 at, out float distance)
    {
        var a = new Vector2(corners[wall].X, corners[wall].Z);
        var b = new Vector2(corners[(wall + 1) % corners.Count].X, corners[(wall + 1) % corners.Count].Z);
        var p = new Vector2(at.X, at.Z);
        var along = b - a;
        var length = along.Length();
        if (length < 1e-6f)
        {
            distance = Vector2.Distance(p, a);
            return 0f;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, along / length), 0f, length);
        distance = Vector2.Distance(p, a + (along / length * t));
        return t;
    }

    /// <summary>The wall whose centre line passes nearest <paramref name="at"/>.</summary>
    public static int NearestWall(IReadOnlyList<Vector3> corners, Vector3 at)
    {
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < corners.Count; i++)
        {
            Project(corners, i, at, out var distance);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// The offset nearest <paramref name="wanted"/> at which an opening <paramref name="width"/> wide stands clear
    /// of the corners of a wall <paramref name="length"/> long and of the openings in <paramref name="others"/>
    /// (their offsets and widths), or null when there is no such place.
    /// </summary>
    public static float? Fit(float length, float width, float wanted, ReadOnlySpan<Vector2> others)
    {
        var lo = CornerClearance + (width / 2f);
        var hi = length - CornerClearance - (width / 2f);
        if (lo > hi + Slack)
        {
            return null;
        }

        hi = MathF.Max(lo, hi);
        var clamped = Math.Clamp(wanted, lo, hi);
        if (IsFree(clamped, width, others))
        {
            return clamped;
        }

        // the free places nearest a blocked one are the ends of the blocks and of the wall
        float? best = null;
        Consider(lo, wanted, width, others, ref best);
        Consider(hi, wanted, width, others, ref best);
        foreach (var other in others)
        {
            var reach = (other.Y / 2f) + Gap + (width / 2f);
            Consider(other.X - reach, wanted, width, others, ref best, lo, hi);
            Consider(other.X + reach, wanted, width, others, ref best, lo, hi);
        }

        return best;
    }

    /// <summary>
    /// Settles every opening on its wall, the earlier ones first: <paramref name="offsets"/> gets where each one
    /// stands (its own offset when it may stand there, else the nearest place that is free) and
    /// <paramref name="fits"/> whether it found one; one that found none stays at its own offset, within its wall.
    /// <paramref name="scratch"/> needs room for as many entries as there are openings.
    /// </summary>
    public static void Settle(IReadOnlyList<Vector3> corners, IReadOnlyList<WallOpening> openings, Span<float> offsets, Span<bool> fits, Span<Vector2> scratch)
    {
        for (var i = 0; i < openings.Count; i++)
        {
            var opening = openings[i];
            var width = OpeningKinds.Of(opening.ItemID).Width;
            if ((uint)opening.Wall >= (uint)corners.Count)
            {
                offsets[i] = opening.Offset;
                fits[i] = false;
                continue;
            }

            var length = WallLength(corners, opening.Wall);
            var count = 0;
            for (var j = 0; j < i; j++)
            {
                if (openings[j].Wall == opening.Wall && fits[j])
                {
                    scratch[count++] = new Vector2(offsets[j], OpeningKinds.Of(openings[j].ItemID).Width);
                }
            }

            var fit = Fit(length, width, opening.Offset, scratch[..count]);
            fits[i] = fit.HasValue;
            offsets[i] = fit ?? Math.Clamp(opening.Offset, 0f, length);
        }
    }

    private static bool IsFree(float offset, float width, ReadOnlySpan<Vector2> others)
    {
        foreach (var other in others)
        {
            var reach = (other.Y / 2f) + Gap + (width / 2f);
            if (MathF.Abs(offset - other.X) < reach - Slack)
            {
                return false;
            }
        }

        return true;
    }

    private static void Consider(float candidate, float wanted, float width, ReadOnlySpan<Vector2> others, ref float? best, float lo = float.NegativeInfinity, float hi = float.PositiveInfinity)
    {
        if (candidate < lo - Slack || candidate > hi + Slack || !IsFree(candidate, width, others))
        {
            return;
        }

        if (best is not { } current || MathF.Abs(candidate - wanted) < MathF.Abs(current - wanted))
        {
            best = candidate;
        }
    }
}
