using System.Numerics;

namespace Module2;

/// <summary>The room as it is kept on disk: its corner points in order round the room, its placed pieces and the doors and windows in its walls.</summary>
public sealed record RoomFile(IReadOnlyList<Vector3> Corners, IReadOnlyList<RoomPiece> Pieces, IReadOnlyList<WallOpening> Openings)
{
    /// <summary>
    /// The format this app writes and the newest it reads. 2 added the openings: an app that knows only 1 leaves
    /// such a file alone rather than writing the room back without its doors and windows.
    /// </summary>
    public const int Version = 2;

    /// <summary>A room without openings.</summary>
    public RoomFile(IReadOnlyList<Vector3> corners, IReadOnlyList<RoomPiece> pieces)
        : this(corners, pieces, [])
    {
    }

    /// <summary>Same corners, pieces and openings, in the same order.</summary>
    public bool SameAs(RoomFile other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Corners.SequenceEqual(other.Corners) && Pieces.SequenceEqual(other.Pieces) && Openings.SequenceEqual(other.Openings);
    }
}
