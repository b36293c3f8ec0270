using System.Numerics;
using AR.Models;

namespace Module1;

/// <summary>
/// Where a tap of the tape landed: a point on a detected plane, or on a piece's box, whose end of the line is
/// then the box's face nearest the other end. <see cref="Piece"/> is the placed piece the box belongs to.
/// </summary>
public readonly record struct TapeEnd(Vector3 Point, TapeBox? Box, ARObjectModel? Piece)
{
    public bool OnPiece => Box.HasValue;

    public static TapeEnd OnPlane(Vector3 point) => new(point, null, null);

    public static TapeEnd OnPieceAt(Vector3 point, TapeBox box, ARObjectModel? piece) => new(point, box, piece);
}
