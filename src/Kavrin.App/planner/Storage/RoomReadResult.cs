namespace Module2;

/// <summary>What reading a room file gave: the room when it was read, else why not.</summary>
public sealed record RoomReadResult(RoomReadStatus Status, RoomFile? Room, string Problem)
{
    public static RoomReadResult Missing { get; } = new(RoomReadStatus.Missing, null, "");

    public static RoomReadResult Of(RoomFile room) => new(RoomReadStatus.Read, room, "");

    public static RoomReadResult Damaged(string problem) => new(RoomReadStatus.Damaged, null, problem);

    public static RoomReadResult Newer(int version) =>
        new(RoomReadStatus.Newer, null, $"it has format version {version}, and this app knows versions up to {RoomFile.Version}");
}
