using System.Numerics;
using Module2;

namespace Kavrin.App.ScanPlan;

/// <summary>
/// Makes a planner room from what the try-on scanned: the outline of the detected floor, simplified to straight
/// walls, turned so its square walls run along the planner's axes and centred on the planner's origin, with the
/// corners half a wall out from the floor's edge (the planner keeps corners on the walls' centre lines), and
/// the placed pieces carried over by the same turn and shift, their yaw turned with them. A room the planner's
/// reader would refuse is refused here, with the reason.
/// </summary>
public static class ScannedRoomPlan
{
    /// <summary>Square metres of detected floor below which there is too little to plan from.</summary>
    public const float MinFloorArea = 2f;

    public const string TooLittleFloor = "Scan more of the floor first: look at it right up to the walls all round the room.";

    public const string NoShape = "Scan more of the floor first: the floor seen so far gives no room shape.";

    /// <summary>Outlines in the AR world's floor plane (x, z) and the pieces standing on the floor.</summary>
    public static ScanPlanResult Build(IReadOnlyList<IReadOnlyList<Vector2>> floor, IReadOnlyList<ScannedPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(floor);
        ArgumentNullException.ThrowIfNull(pieces);
        var (outline, area) = FloorRaster.Trace(floor);
        if (area < MinFloorArea)
        {
            return ScanPlanResult.Refused(TooLittleFloor);
        }

        var (inner, axisDegrees) = OutlineSimplifier.Simplify(outline);
        if (inner.Length < 3)
        {
            return ScanPlanResult.Refused(NoShape);
        }

        // turning the floor by -axis about the AR origin puts its square walls along the planner's x and z
        var axis = axisDegrees * MathF.PI / 180f;
        var (cos, sin) = (MathF.Cos(axis), MathF.Sin(axis));
        Vector2 Turn(Vector2 p) => new((p.X * cos) + (p.Y * sin), (-p.X * sin) + (p.Y * cos));

        var turned = inner.Select(Turn).ToArray();
        var min = turned.Aggregate(Vector2.Min);
        var max = turned.Aggregate(Vector2.Max);
        var shift = -(min + max) / 2f;
        var corners = Outward(turned, RoomWallsBuilder.WallWidth / 2f).Select(c => Corner(c + shift)).ToList();

        var carried = new List<RoomPiece>(pieces.Count);
        foreach (var piece in pieces)
        {
            var at = Turn(new Vector2(piece.Position.X, piece.Position.Z)) + shift;

            // a yaw turns +z towards +x, the other way round from the angle the floor was turned by
            var yaw = (((piece.Yaw + axisDegrees) % 360f) + 360f) % 360f;
            // the planner has one floor: a piece that stood on a platform stands on it
            carried.Add(new RoomPiece(piece.ItemID, new Vector3(at.X, 0f, at.Y), yaw, Hidden: false, piece.Size));
        }

        var room = new RoomFile(corners, carried);
        if (RoomFileReader.Refusal(room) is { } problem)
        {
            return ScanPlanResult.Refused($"This scan cannot be planned: {problem}.");
        }

        return new ScanPlanResult(room, null, axisDegrees, shift);
    }

    /// <summary>The corners of the lines <paramref name="distance"/> outside every edge of a counter-clockwise polygon.</summary>
    private static Vector2[] Outward(Vector2[] polygon, float distance)
    {
        var n = polygon.Length;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var previous = polygon[(i + n - 1) % n];
            var here = polygon[i];
            var next = polygon[(i + 1) % n];
            var a = Vector2.Normalize(here - previous);
            var b = Vector2.Normalize(next - here);

            // the outside of a counter-clockwise edge is on its right
            var na = new Vector2(a.Y, -a.X);
            var nb = new Vector2(b.Y, -b.X);
            var bisector = na + nb;
            var cosHalf = Vector2.Dot(Vector2.Normalize(bisector), na);
            result[i] = here + (Vector2.Normalize(bisector) * (distance / cosHalf));
        }

        return result;
    }

    // millimetres are as fine as a plan is read; the planner's floor is at y 0
    private static Vector3 Corner(Vector2 p) => new(MathF.Round(p.X, 3), 0f, MathF.Round(p.Y, 3));
}
