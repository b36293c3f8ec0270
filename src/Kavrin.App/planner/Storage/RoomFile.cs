using System.Numerics;

namespace Module2;

/// <summary>The room as it is kept on disk: its corner points in order round the room and its placed pieces.</summary>
public sealed record RoomFile(IReadOnlyList<Vector3> Corners, IReadOnlyList<RoomPiece> Pieces)
{
    /// <summary>The format this app writes and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>Same corners and the same pieces in the same order.</summary>
    public bool SameAs(RoomFile other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Corners.SequenceEqual(other.Corners) && Pieces.SequenceEqual(other.Pieces);
    }
}
