using System.Numerics;

namespace Module2;

/// <summary>
/// One placed piece in a recorded step: its id, the catalogue item it wears (a recolour is another item),
/// where it stands and how it is turned, whether it is shown, and whether it is in the room at all (false once
/// it was deleted: undo brings it back).
/// </summary>
public readonly record struct PieceState(int Id, string Item, Vector3 Position, Quaternion Rotation, bool Shown, bool InRoom = true)
{
    // less than this apart is the same place, as for corners; a turn of less than about a tenth of a degree the same turn
    private const float PositionTolerance = 0.01f;
    private const float RotationTolerance = 0.999999f;

    /// <summary>The same piece in the same item, state and place (within a centimetre and a tenth of a degree).</summary>
    public bool SameAs(in PieceState other) =>
        Id == other.Id && Shown == other.Shown && InRoom == other.InRoom
        && string.Equals(Item, other.Item, StringComparison.Ordinal)
        && Vector3.Distance(Position, other.Position) < PositionTolerance
        && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) >= RotationTolerance;
}
