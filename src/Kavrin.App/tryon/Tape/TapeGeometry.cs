using System.Numerics;

namespace Module1;

/// <summary>Where a line of the tape runs between two taps: a point on a plane stays where it was tapped, a piece gives the point of its box nearest the other end.</summary>
public static class TapeGeometry
{
    // alternating nearest points of two boxes close in on their closest pair; boxes meet it in a few rounds
    private const int MaxRounds = 64;
    private const float Settled = 1e-6f;

    /// <summary>The line's two ends, in the order of the taps.</summary>
    public static (Vector3 From, Vector3 To) Ends(TapeEnd first, TapeEnd second)
    {
        if (first.Box is not { } a)
        {
            return (first.Point, second.Box is { } onlyB ? onlyB.Nearest(first.Point) : second.Point);
        }

        if (second.Box is not { } b)
        {
            return (a.Nearest(second.Point), second.Point);
        }

        // from where the first piece was tapped, across to the second and back, until the pair stops moving
        var from = first.Point;
        var to = b.Nearest(from);
        for (var round = 0; round < MaxRounds; round++)
        {
            var nextFrom = a.Nearest(to);
            var nextTo = b.Nearest(nextFrom);
            var moved = Vector3.DistanceSquared(nextFrom, from) + Vector3.DistanceSquared(nextTo, to);
            from = nextFrom;
            to = nextTo;
            if (moved < Settled * Settled)
            {
                break;
            }
        }

        return (from, to);
    }
}
