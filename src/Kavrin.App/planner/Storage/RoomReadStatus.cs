namespace Module2;

/// <summary>How reading the room file went.</summary>
public enum RoomReadStatus
{
    /// <summary>The room was read.</summary>
    Read = 0,

    /// <summary>There is no room file yet.</summary>
    Missing = 1,

    /// <summary>The file is there but is not a room this app can use.</summary>
    Damaged = 2,

    /// <summary>The file was written in a newer format than this app knows.</summary>
    Newer = 3,
}
