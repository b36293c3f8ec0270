namespace Module2;

/// <summary>
/// The undo history as it is kept beside its room file: the steps each way and the room file it was written
/// beside (its corners and its pieces' ids and items), which is how a history that belongs to another room is told.
/// </summary>
public sealed record HistoryFile(RoomFile Room, IReadOnlyList<ActionEntity> Past, IReadOnlyList<ActionEntity> Future)
{
    /// <summary>The format this app writes and the newest it reads.</summary>
    public const int Version = 1;

    /// <summary>Whether this history was written beside <paramref name="room"/>: the same corners, and the same pieces by id and item in the same order.</summary>
    public bool Matches(RoomFile room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (!Room.Corners.SequenceEqual(room.Corners) || Room.Pieces.Count != room.Pieces.Count)
        {
            return false;
        }

        for (var i = 0; i < room.Pieces.Count; i++)
        {
            var (mine, theirs) = (Room.Pieces[i], room.Pieces[i]);
            if (mine.Id != theirs.Id || mine.Id == 0 || !string.Equals(mine.ItemID, theirs.ItemID, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }
}
