namespace Module2;

/// <summary>
/// One row of the rooms list: the room, how its file reads (read, not written yet, damaged, newer), its
/// corners when it read (the default room's when it has no file yet) and when its file was last written.
/// </summary>
public sealed record RoomSummary(RoomEntry Entry, RoomReadStatus Status, IReadOnlyList<System.Numerics.Vector3> Corners, DateTime? Changed, string Problem)
{
    /// <summary>Whether the room can be opened: its file reads, or it has none yet.</summary>
    public bool CanOpen => Status is RoomReadStatus.Read or RoomReadStatus.Missing;

    /// <summary>Square metres inside the walls, as the planner's floor label measures them; 0 for a room that did not read.</summary>
    public double Area
    {
        get
        {
            if (!CanOpen || Corners.Count < 3)
            {
                return 0d;
            }

            var outline = new System.Numerics.Vector2[Corners.Count];
            for (var i = 0; i < outline.Length; i++)
            {
                outline[i] = new System.Numerics.Vector2(Corners[i].X, Corners[i].Z);
            }

            return InnerFloor.Area(outline, RoomWallsBuilder.WallWidth / 2f);
        }
    }
}
