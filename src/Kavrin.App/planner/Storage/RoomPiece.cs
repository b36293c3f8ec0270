using System.Numerics;

namespace Module2;

/// <summary>
/// One placed piece of a kept room: its catalogue item, where it stands, its yaw in degrees, whether undo has
/// hidden it, and the size of its box in metres (null in a file written before sizes were kept), which is
/// what a piece that cannot be loaded is shown as. <paramref name="Id"/> tells the piece apart in the undo
/// history kept beside the room (0 in a file written before pieces had one).
/// </summary>
public sealed record RoomPiece(string ItemID, Vector3 Position, float Yaw, bool Hidden, Vector3? Size = null, int Id = 0);
