using System.Numerics;

namespace Module2;

/// <summary>One placed piece of a kept room: its catalogue item, where it stands, its yaw in degrees and whether undo has hidden it.</summary>
public sealed record RoomPiece(string ItemID, Vector3 Position, float Yaw, bool Hidden);
