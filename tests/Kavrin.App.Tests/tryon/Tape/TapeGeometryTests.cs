using System.Numerics;
using Module1;

namespace Kavrin.App.Tests.TryOn.Tape;

/// <summary>Where a line of the tape ends when a piece is one of its ends: on the face nearest the other end.</summary>
public sealed class TapeGeometryTests
{
    // a box 1 m wide, 0.8 m high and 0.5 m deep standing on the floor at the origin, turned by yaw degrees
    private static TapeBox Box(Vector3 foot, float yaw = 0f)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return new TapeBox(foot + new Vector3(0f, 0.4f, 0f), Vector3.Transform(Vector3.UnitX, turn), Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, turn), new Vector3(0.5f, 0.4f, 0.25f));
    }

    private static TapeEnd Piece(TapeBox box) => TapeEnd.OnPieceAt(box.Center, box, null);

    [Theory]
    [InlineData(1.5f, 0f, 0f, 0f, 1.0f)]      // beside the right face
    [InlineData(0f, 0f, -0.75f, 0f, 0.5f)]    // in front of the front face
    [InlineData(1.5f, 0f, 1.25f, 0f, 1.4142f)] // off a corner: to the corner's edge
    [InlineData(0f, 0f, 1.25f, 90f, 0.75f)]   // turned a quarter: its metre-long side now runs along Z
    public void A_floor_point_measures_to_the_nearest_point_of_the_box(float x, float y, float z, float yaw, float metres)
    {
        var floor = TapeEnd.OnPlane(new Vector3(x, y, z));
        var piece = Piece(Box(Vector3.Zero, yaw));

        var (from, to) = TapeGeometry.Ends(piece, floor);
        var (back, forth) = TapeGeometry.Ends(floor, piece);

        Assert.Equal(metres, Vector3.Distance(from, to), 3);
        Assert.Equal(floor.Point, to);
        Assert.Equal(floor.Point, back);
        Assert.Equal(from, forth);
        Assert.Equal(0f, from.Y, 4);
    }

    [Fact]
    public void Two_pieces_measure_the_gap_between_their_facing_faces()
    {
        var left = Box(Vector3.Zero);
        var right = Box(new Vector3(1.8f, 0f, 0.2f));

        var (from, to) = TapeGeometry.Ends(Piece(left), Piece(right));

        Assert.Equal(0.8f, Vector3.Distance(from, to), 3);
        Assert.Equal(0.5f, from.X, 3);
        Assert.Equal(1.3f, to.X, 3);

        // one turned by 45 degrees: its corner is nearest
        var turned = Box(new Vector3(2f, 0f, 0f), 45f);
        var corner = 2f - (0.5f * MathF.Cos(MathF.PI / 4f)) - (0.25f * MathF.Sin(MathF.PI / 4f));
        (from, to) = TapeGeometry.Ends(Piece(left), Piece(turned));
        Assert.Equal(corner - 0.5f, Vector3.Distance(from, to), 3);
    }
}
