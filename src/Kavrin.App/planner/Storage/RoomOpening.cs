namespace Module2;

/// <summary>
/// What the planner found when it opened: the kept room (when it was read), whether the file may be written
/// in this session, and the file name a damaged or unreadable file was kept aside as.
/// </summary>
public sealed record RoomOpening(RoomReadStatus Status, RoomFile? Room, bool CanWrite, string? KeptAs)
{
    /// <summary>No kept room: the planner starts its own, and keeps it.</summary>
    public static RoomOpening Fresh { get; } = new(RoomReadStatus.Missing, null, CanWrite: true, KeptAs: null);
}
