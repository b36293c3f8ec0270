namespace Module2;

/// <summary>The room as it stood when the export began, copied so that the file can be made off the main loop.</summary>
/// <param name="Root">The node "room" at the origin, with the walls, the floor and the shown pieces under it.</param>
public sealed record RoomSnapshot(ExportNode Root);
