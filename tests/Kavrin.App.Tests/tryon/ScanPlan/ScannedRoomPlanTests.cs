using System.Numerics;
using Kavrin.App.ScanPlan;
using Module2;

namespace Kavrin.App.Tests.TryOn.ScanPlan;

/// <summary>
/// Floors as the detector reports them (patches with ragged edges, overlapping, turned any way in the AR world)
/// made into planner rooms: straight walls, square where the scan is nearly so, at the floor's size, with the
/// corners on the walls' centre lines, and the pieces carried over where they stood.
/// </summary>
public sealed class ScannedRoomPlanTests
{
    // how far a wall's inner length may be off the floor's true size
    private const float Tolerance = 0.03f;

    private const float HalfWall = RoomWallsBuilder.WallWidth / 2f;

    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(3f, 0f, 2)]
    [InlineData(17f, 0f, 3)]
    [InlineData(-40f, 0f, 4)]
    [InlineData(62f, 2.5f, 5)]
    public void A_ragged_rectangle_gives_four_square_walls_at_its_size(float turnDegrees, float skewDegrees, int seed)
    {
        var random = new Random(seed);

        // a corner a few degrees off square, as a scan that drifted a little makes it
        var skew = MathF.Tan(skewDegrees * MathF.PI / 180f);
        Vector2[] shape = [new(-2.5f, -2f), new(2.5f, -2f), new(2.5f + (4f * skew), 2f), new(-2.5f + (4f * skew), 2f)];
        var floor = new List<IReadOnlyList<Vector2>> { Ragged(shape, 0.02f, random).Select(p => Turn(p, turnDegrees)).ToList() };

        var room = Plan(floor, []);

        Assert.Equal(4, room.Corners.Count);
        AssertSquare(room.Corners);
        var inner = InnerLengths(room.Corners).Order().ToList();
        AssertNear(4f, inner[0], "the short walls");
        AssertNear(4f, inner[1], "the short walls");
        AssertNear(5f, inner[2], "the long walls");
        AssertNear(5f, inner[3], "the long walls");
    }

    [Fact]
    public void Two_overlapping_patches_in_an_L_give_six_square_walls()
    {
        var random = new Random(7);

        // a 5 x 2 m strip and a 2 x 4 m wing over one end of it, as two planes found apart
        Vector2[] strip = [new(0f, 0f), new(5f, 0f), new(5f, 2f), new(0f, 2f)];
        Vector2[] wing = [new(0f, 1.5f), new(2f, 1.5f), new(2f, 4f), new(0f, 4f)];
        var floor = new List<IReadOnlyList<Vector2>> { Ragged(strip, 0.015f, random), Ragged(wing, 0.015f, random) };

        var room = Plan(floor, []);

        Assert.Equal(6, room.Corners.Count);
        AssertSquare(room.Corners);
        var outline = Inner(room.Corners);
        var size = outline.Aggregate(Vector2.Max) - outline.Aggregate(Vector2.Min);
        AssertNear(5f, size.X, "the L's length");
        AssertNear(4f, size.Y, "the L's width");

        // the inner corner of the L stays where the strip and the wing meet: 3 m along and 2 m across from the far corners
        var lengths = InnerLengths(room.Corners).Order().ToList();
        AssertNear(2f, lengths[0], "the wing's end");
        AssertNear(2f, lengths[1], "the strip's end");
        AssertNear(2f, lengths[2], "the wing's side");
        AssertNear(3f, lengths[3], "the strip's side past the wing");
        AssertNear(4f, lengths[4], "the wing's long side");
        AssertNear(5f, lengths[5], "the strip's long side");
    }

    [Fact]
    public void Floor_the_camera_could_not_see_under_the_furniture_is_floor_all_the_same()
    {
        // four strips round a 2 x 1 m patch that was never seen, as round a bed
        Vector2[][] strips =
        [
            [new(0f, 0f), new(5f, 0f), new(5f, 1.5f), new(0f, 1.5f)],
            [new(0f, 2.5f), new(5f, 2.5f), new(5f, 4f), new(0f, 4f)],
            [new(0f, 1f), new(1.5f, 1f), new(1.5f, 3f), new(0f, 3f)],
            [new(3.5f, 1f), new(5f, 1f), new(5f, 3f), new(3.5f, 3f)],
        ];

        var room = Plan([.. strips], []);

        Assert.Equal(4, room.Corners.Count);
        Assert.Equal([4f, 4f, 5f, 5f], InnerLengths(room.Corners).Select(l => MathF.Round(l, 1)).Order());
    }

    [Fact]
    public void A_real_45_degree_corner_is_kept_as_its_own_wall()
    {
        var random = new Random(11);

        // one corner of a 5 x 4 m room cut off by a wall 1 m in along both sides
        Vector2[] shape = [new(0f, 0f), new(5f, 0f), new(5f, 3f), new(4f, 4f), new(0f, 4f)];
        var room = Plan([Ragged(shape, 0.015f, random)], []);

        Assert.Equal(5, room.Corners.Count);
        var inner = Inner(room.Corners);
        var slanted = Enumerable.Range(0, 5).Select(i => inner[(i + 1) % 5] - inner[i]).Single(d => MathF.Abs(d.X) > 0.1f && MathF.Abs(d.Y) > 0.1f);
        AssertNear(MathF.Sqrt(2f), slanted.Length(), "the slanted wall");
        Assert.InRange(MathF.Abs(MathF.Atan2(slanted.Y, slanted.X) * 180f / MathF.PI), 133f, 137f);
    }

    [Fact]
    public void A_corner_the_camera_did_not_see_into_is_closed()
    {
        // the detected floor stops short of one corner along a line 20 cm in
        Vector2[] shape = [new(0f, 0f), new(5f, 0f), new(5f, 3.8f), new(4.8f, 4f), new(0f, 4f)];
        var room = Plan([shape], []);

        Assert.Equal(4, room.Corners.Count);
        AssertSquare(room.Corners);
        Assert.All(InnerLengths(room.Corners), l => Assert.True(MathF.Abs(l - 5f) < Tolerance || MathF.Abs(l - 4f) < Tolerance, $"a wall of {l} m"));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 5f)]
    public void Too_little_floor_is_refused_in_words(float width, float depth)
    {
        Vector2[] patch = [new(0f, 0f), new(width, 0f), new(width, depth), new(0f, depth)];

        var result = ScannedRoomPlan.Build([patch], [new ScannedPiece("Chair01_Borrow", Vector3.Zero, 0f, null)]);

        Assert.Null(result.Room);
        Assert.StartsWith("Scan more of the floor first", result.Refusal);
    }

    [Fact]
    public void A_patch_with_a_point_that_is_not_a_number_is_left_out()
    {
        Vector2[] floor = [new(0f, 0f), new(5f, 0f), new(5f, 4f), new(0f, 4f)];
        Vector2[] broken = [new(1f, 1f), new(float.NaN, 1f), new(2f, 9f)];

        var room = Plan([floor, broken], []);

        Assert.Equal([4f, 4f, 5f, 5f], InnerLengths(room.Corners).Select(l => MathF.Round(l, 1)).Order());
    }

    [Fact]
    public void No_floor_at_all_is_refused_the_same_way()
    {
        var result = ScannedRoomPlan.Build([], []);

        Assert.Null(result.Room);
        Assert.StartsWith("Scan more of the floor first", result.Refusal);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(23f, 0.4f)]
    [InlineData(-71f, -0.2f)]
    public void Pieces_stand_where_they_stood_in_the_room_turned_with_it(float turnDegrees, float standingHeight)
    {
        // pieces on the AR floor or on a platform of it stand on the planner's one floor;
        // a 4 x 3 m room whose middle is at (1, 2) in the AR world; a chair 1.2 m east and 0.5 m north of the middle
        // facing west (yaw 270 in the room), a table by the south wall facing north
        var middle = new Vector2(1f, 2f);
        Vector2[] shape = [new(-2f, -1.5f), new(2f, -1.5f), new(2f, 1.5f), new(-2f, 1.5f)];
        var floor = Ragged(shape, 0.01f, new Random(3)).Select(p => Turn(p, turnDegrees) + middle).ToList();
        ScannedPiece InWorld(string item, Vector2 inRoom, float yawInRoom, Vector3 size)
        {
            var at = Turn(inRoom, turnDegrees) + middle;

            // turning the room by a math angle t (x towards z) turns a piece's yaw by -t
            return new ScannedPiece(item, new Vector3(at.X, standingHeight, at.Y), yawInRoom - turnDegrees, size);
        }

        var chair = InWorld("Chair01_Borrow", new Vector2(1.2f, 0.5f), 270f, new Vector3(0.5f, 0.9f, 0.5f));
        var table = InWorld("Tables01_Oak", new Vector2(-0.3f, -1.1f), 0f, new Vector3(1.2f, 0.75f, 0.7f));

        var room = Plan([floor], [chair, table]);

        Assert.Equal(2, room.Pieces.Count);
        var (planChair, planTable) = (room.Pieces[0], room.Pieces[1]);
        Assert.Equal(("Chair01_Borrow", "Tables01_Oak"), (planChair.ItemID, planTable.ItemID));
        Assert.Equal(chair.Size, planChair.Size);
        Assert.False(planChair.Hidden || planTable.Hidden);

        // the planner's room is square to its axes and centred on its origin, so the room's own frame is the planner's
        // up to a quarter turn, which the walls do not tell apart from each other
        var quarter = QuarterTurn(room.Corners, turnDegrees);
        AssertAt(Turn(new Vector2(1.2f, 0.5f), quarter), planChair, "the chair");
        AssertAt(Turn(new Vector2(-0.3f, -1.1f), quarter), planTable, "the table");
        AssertYaw(270f - quarter, planChair.Yaw, "the chair");
        AssertYaw(0f - quarter, planTable.Yaw, "the table");
        Assert.All(room.Pieces, p => Assert.Equal(0f, p.Position.Y, 3));
    }

    // the quarter turn from the room's frame to the planner's: what is left of the room's turn once its walls are square
    private static float QuarterTurn(IReadOnlyList<Vector3> corners, float turnDegrees)
    {
        var inner = Inner(corners);
        var size = inner.Aggregate(Vector2.Max) - inner.Aggregate(Vector2.Min);
        var quarter = 90f * MathF.Round(turnDegrees / 90f);

        // a 4 x 3 room lies long along x after an even number of quarter turns
        Assert.Equal(MathF.Round(quarter / 90f) % 2 == 0, size.X > size.Y);
        return quarter;
    }

    private static void AssertAt(Vector2 expected, RoomPiece piece, string what)
    {
        var at = new Vector2(piece.Position.X, piece.Position.Z);
        Assert.True(Vector2.Distance(expected, at) < Tolerance, $"{what} stands at {at}, not at {expected}");
    }

    private static void AssertYaw(float expected, float actual, string what)
    {
        var off = ((((actual - expected) % 360f) + 540f) % 360f) - 180f;
        Assert.True(MathF.Abs(off) < 1f, $"{what} is turned {actual}°, not {expected}°");
        Assert.InRange(actual, 0f, 360f);
    }

    private static RoomFile Plan(IReadOnlyList<IReadOnlyList<Vector2>> floor, IReadOnlyList<ScannedPiece> pieces)
    {
        var result = ScannedRoomPlan.Build(floor, pieces);
        Assert.True(result.Room is not null, result.Refusal);
        Assert.Null(RoomFileReader.Refusal(result.Room));
        Assert.All(result.Room.Corners, c => Assert.Equal(0f, c.Y));
        return result.Room;
    }

    /// <summary>The floor's edge inside the walls: the corners moved half a wall in along both walls' normals.</summary>
    private static Vector2[] Inner(IReadOnlyList<Vector3> corners)
    {
        var n = corners.Count;
        var flat = corners.Select(c => new Vector2(c.X, c.Z)).ToArray();
        var inner = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = Vector2.Normalize(flat[i] - flat[(i + n - 1) % n]);
            var b = Vector2.Normalize(flat[(i + 1) % n] - flat[i]);

            // counter-clockwise: the inside is on the left of each wall
            var (na, nb) = (new Vector2(-a.Y, a.X), new Vector2(-b.Y, b.X));
            var bisector = Vector2.Normalize(na + nb);
            inner[i] = flat[i] + (bisector * (HalfWall / Vector2.Dot(bisector, na)));
        }

        return inner;
    }

    private static IEnumerable<float> InnerLengths(IReadOnlyList<Vector3> corners)
    {
        var inner = Inner(corners);
        return inner.Select((p, i) => Vector2.Distance(p, inner[(i + 1) % inner.Length]));
    }

    private static void AssertSquare(IReadOnlyList<Vector3> corners)
    {
        var n = corners.Count;
        for (var i = 0; i < n; i++)
        {
            var a = corners[(i + 1) % n] - corners[i];
            var b = corners[(i + 2) % n] - corners[(i + 1) % n];

            // square to the planner's axes, so each wall runs along x or z
            Assert.True(MathF.Abs(a.X) < 1e-3f || MathF.Abs(a.Z) < 1e-3f, $"wall {i} runs {a}");
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b))) < 1e-3f, $"corner {(i + 1) % n} is not square");
        }
    }

    private static void AssertNear(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= Tolerance, $"{what}: {actual} m, not {expected} m");

    /// <summary>Turns a point about the origin by a math angle, from x towards z.</summary>
    private static Vector2 Turn(Vector2 p, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
    }

    /// <summary>The polygon's edges cut into 5 cm steps, each point pushed across the edge by up to <paramref name="noise"/>.</summary>
    private static List<Vector2> Ragged(Vector2[] polygon, float noise, Random random)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 0.05f));
            var across = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
            for (var s = 0; s < steps; s++)
            {
                var along = Vector2.Lerp(a, b, (float)s / steps);
                points.Add(along + (across * (float)(((random.NextDouble() * 2.0) - 1.0) * noise)));
            }
        }

        return points;
    }
}
