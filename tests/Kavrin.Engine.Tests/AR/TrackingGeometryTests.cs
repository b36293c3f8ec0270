/*
 * Checks convex hulls, the clipping of one convex polygon to another, and the text and validity of
 * trackable ids, on small inputs worked out by hand.
 */
using System.Numerics;
using Kavrin.Engine.AR;

namespace Kavrin.Engine.Tests.AR;

public sealed class TrackingGeometryTests
{
    [Fact]
    public void A_hull_keeps_only_the_outer_corners_clockwise()
    {
        Vector2[] points = [new(0, 0), new(2, 0), new(2, 2), new(0, 2), new(1, 1), new(1, 0), new(0.5f, 1.5f), new(2, 2)];
        var hull = Polygon2D.ConvexHull(points);
        // Of the eight points, two lie inside, (1, 0) lies on an edge and (2, 2) is repeated,
        // which leaves four. The length is checked too because the set below would hide a
        // duplicate.
        Assert.Equal(4, hull.Length);
        Assert.Equal(new HashSet<Vector2> { new(0, 0), new(2, 0), new(2, 2), new(0, 2) }, hull.ToHashSet());
        Assert.True(Polygon2D.SignedArea(hull) < 0f, "not clockwise");
    }

    [Theory]
    [InlineData(1f, 1f, 3f, 3f, 1f)]     // overlapping corner
    [InlineData(0.5f, 0.5f, 1.5f, 1.5f, 1f)] // inside: unchanged
    [InlineData(-1f, -1f, 3f, 3f, 4f)]   // covering: the clip itself
    [InlineData(3f, 3f, 4f, 4f, 0f)]     // apart: nothing left
    public void Clipping_to_a_face_keeps_the_shared_part(float x0, float y0, float x1, float y1, float area)
    {
        // The corners are listed anticlockwise, so both polygons are turned clockwise before
        // clipping. The first row shares the square from 1 to 2 on both axes, hence an area of 1.
        Vector2[] face = Polygon2D.Clockwise([new(0, 0), new(2, 0), new(2, 2), new(0, 2)]);
        Vector2[] subject = Polygon2D.Clockwise([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)]);
        var clipped = Polygon2D.ClipConvex(subject, face);
        Assert.Equal(area, Polygon2D.Area(clipped), 1e-4f);
        Assert.All(clipped, p => Assert.True(p.X is >= -1e-5f and <= 2.00001f && p.Y is >= -1e-5f and <= 2.00001f, $"{p} is off the face"));
    }

    [Theory]
    [InlineData(0UL, 0UL, "0000000000000000-0000000000000000", false)]
    [InlineData(1UL, 0xABCUL, "0000000000000001-0000000000000ABC", true)]
    [InlineData(ulong.MaxValue, 0x0123456789ABCDEFUL, "FFFFFFFFFFFFFFFF-0123456789ABCDEF", true)]
    public void Trackable_ids_print_as_two_hex_halves(ulong high, ulong low, string text, bool valid)
    {
        var id = new TrackableId(high, low);
        Assert.Equal(text, id.ToString());
        Assert.Equal(valid, id.IsValid);
        Assert.Equal(valid, id != TrackableId.Invalid);
    }
}
