namespace Module2;

/// <summary>
/// A door or window set into a wall: its catalogue item, the wall it is in (by outline order: wall i runs from
/// corner i to corner i + 1) and the distance in metres along that wall's centre line from its first corner to
/// the opening's middle, so it follows the wall when a corner moves.
/// </summary>
public sealed record WallOpening(string ItemID, int Wall, float Offset);
