using System.Numerics;

namespace Module2;

/// <summary>
/// Where the openings go when the ring gains or loses a corner: each keeps the spot it had in the room where it
/// can, on the wall that now runs there. Nothing is dropped; an opening that no longer fits is left for
/// <see cref="OpeningLayout.Settle"/> to clamp or mark.
/// </summary>
public static class OpeningRehoming
{
    /// <summary>Wall <paramref name="wall"/> was split <paramref name="at"/> metres from its first corner: what lies beyond goes to the new wall after it.</summary>
    public static List<WallOpening> AfterSplit(IReadOnlyList<WallOpening> openings, int wall, float at)
    {
        var result = new List<WallOpening>(openings.Count);
        foreach (var opening in openings)
        {
            if (opening.Wall > wall)
            {
                result.Add(opening with { Wall = opening.Wall + 1 });
            }
            else if (opening.Wall == wall && opening.Offset >= at)
            {
                result.Add(opening with { Wall = wall + 1, Offset = opening.Offset - at });
            }
            else
            {
                result.Add(opening);
            }
        }

        return result;
    }

    /// <summary>
    /// Corner <paramref name="corner"/> of <paramref name="oldCorners"/> was removed: the openings of its two walls
    /// go onto the one wall that joins its neighbours, at the point of it nearest where they stood.
    /// </summary>
    public static List<WallOpening> AfterCornerRemoved(IReadOnlyList<WallOpening> openings, IReadOnlyList<Vector3> oldCorners, int corner)
    {
        var count = oldCorners.Count;
        var before = (corner + count - 1) % count;
        var newCorners = new List<Vector3>(oldCorners);
        newCorners.RemoveAt(corner);
        var joined = corner == 0 ? count - 2 : corner - 1;
        var result = new List<WallOpening>(openings.Count);
        foreach (var opening in openings)
        {
            if (opening.Wall == before || opening.Wall == corner)
            {
                var at = OpeningLayout.PointOn(oldCorners, opening.Wall, opening.Offset);
                result.Add(opening with { Wall = joined, Offset = OpeningLayout.Project(newCorners, joined, at, out _) });
            }
            else
            {
                result.Add(opening with { Wall = opening.Wall > corner ? opening.Wall - 1 : opening.Wall });
            }
        }

        return result;
    }

    /// <summary>Any other change of ring (undo or redo of a split): each opening goes to the nearest wall of the new ring, at the point nearest where it stood.</summary>
    public static List<WallOpening> Reprojected(IReadOnlyList<WallOpening> openings, IReadOnlyList<Vector3> oldCorners, IReadOnlyList<Vector3> newCorners)
    {
        var result = new List<WallOpening>(openings.Count);
        foreach (var opening in openings)
        {
            if ((uint)opening.Wall >= (uint)oldCorners.Count)
            {
                result.Add(opening with { Wall = Math.Clamp(opening.Wall, 0, newCorners.Count - 1) });
                continue;
            }

            var at = OpeningLayout.PointOn(oldCorners, opening.Wall, opening.Offset);
            var wall = OpeningLayout.NearestWall(newCorners, at);
            result.Add(opening with { Wall = wall, Offset = OpeningLayout.Project(newCorners, wall, at, out _) });
        }

        return result;
    }
}
