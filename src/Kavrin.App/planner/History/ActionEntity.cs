using System.Numerics;

namespace Module2;

/// <summary>
/// One recorded step: the room as the user saw it, that is where every corner point stood, every placed piece
/// (shown, hidden or deleted, in the item it wore, where it stood and how it was turned) and the doors and
/// windows in the walls. The lists are snapshots that are never changed, so steps may share one.
/// </summary>
public sealed class ActionEntity
{
    public ActionEntity(IReadOnlyList<Vector3> keyPointPosition, IReadOnlyList<PieceState> pieces, IReadOnlyList<WallOpening> openings)
    {
        KeyPointPosition = keyPointPosition;
        Pieces = pieces;
        Openings = openings;
    }

    /// <summary>World positions of the corner points, in the order of the history's <c>keyPoints</c>.</summary>
    public IReadOnlyList<Vector3> KeyPointPosition { get; }

    /// <summary>The placed pieces, by id, in the order the registry held them.</summary>
    public IReadOnlyList<PieceState> Pieces { get; }

    public IReadOnlyList<WallOpening> Openings { get; }

    /// <summary>Whether the piece <paramref name="id"/> is listed, and how.</summary>
    public bool TryGetPiece(int id, out PieceState state)
    {
        for (var i = 0; i < Pieces.Count; i++)
        {
            if (Pieces[i].Id == id)
            {
                state = Pieces[i];
                return true;
            }
        }

        state = default;
        return false;
    }

    /// <summary>The same room within the tolerances: corners closer than <paramref name="cornerTolerance"/>, the same pieces alike, the same openings.</summary>
    public bool SameAs(ActionEntity other, float cornerTolerance)
    {
        ArgumentNullException.ThrowIfNull(other);
        return SameCorners(other.KeyPointPosition, cornerTolerance) && SamePieces(other.Pieces) && Openings.SequenceEqual(other.Openings);
    }

    public bool SameCorners(IReadOnlyList<Vector3> corners, float tolerance)
    {
        if (corners.Count != KeyPointPosition.Count)
        {
            return false;
        }

        for (var i = 0; i < corners.Count; i++)
        {
            if (Vector3.Distance(corners[i], KeyPointPosition[i]) >= tolerance)
            {
                return false;
            }
        }

        return true;
    }

    private bool SamePieces(IReadOnlyList<PieceState> pieces)
    {
        if (pieces.Count != Pieces.Count)
        {
            return false;
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            if (!pieces[i].SameAs(Pieces[i]))
            {
                return false;
            }
        }

        return true;
    }
}
