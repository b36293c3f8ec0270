using System.Numerics;
using Kavrin.Engine.UI;
using Kavrin.Raylib;

namespace Kavrin.Raylib.Tests;

public sealed class UiGeometryTests
{
    // each row: image size, target size, expected source origin, expected source size
    [Theory]
    [InlineData(100f, 100f, 50f, 100f, 25f, 0f, 50f, 100f)]
    [InlineData(1920f, 1080f, 540f, 960f, 656.25f, 0f, 607.5f, 1080f)]
    [InlineData(400f, 800f, 400f, 400f, 0f, 200f, 400f, 400f)]
    [InlineData(200f, 100f, 400f, 200f, 0f, 0f, 200f, 100f)]
    public void Cover_fit_crops_the_middle_of_the_long_side(float iw, float ih, float tw, float th, float ox, float oy, float sw, float sh)
    {
        var (origin, size) = CoverFit.SourceRect(new Vector2(iw, ih), new Vector2(tw, th));

        Assert.Equal(new Vector2(ox, oy), origin);
        Assert.Equal(new Vector2(sw, sh), size);
    }

    [Theory]
    [InlineData(ImageShape.Rectangle, 0f)]
    [InlineData(ImageShape.RoundedRectangle, 12f)]
    [InlineData(ImageShape.RoundedRectangle, 500f)]
    [InlineData(ImageShape.Ellipse, 0f)]
    public void Shapes_are_convex_counter_clockwise_and_stay_inside_their_rect(ImageShape shape, float radius)
    {
        var rect = new Rect(10f, 20f, 200f, 80f);

        var points = UiShapes.Outline(shape, rect, radius, 6);

        Assert.Equal(24, points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            // no right turn anywhere (repeated points of a sharp corner make a zero turn)
            Assert.True(Cross(b - a, c - b) >= -1e-3f, $"turns right at point {i + 1}");
            Assert.InRange(a.X, rect.XMin - 1e-3f, rect.XMax + 1e-3f);
            Assert.InRange(a.Y, rect.YMin - 1e-3f, rect.YMax + 1e-3f);
        }

        // the shape reaches every edge of the rect
        Assert.Equal(rect.XMin, points.Min(p => p.X), 1e-3f);
        Assert.Equal(rect.YMax, points.Max(p => p.Y), 1e-3f);
    }

    [Fact]
    public void The_corner_radius_is_held_to_half_the_shorter_side()
    {
        var rect = new Rect(0f, 0f, 100f, 40f);

        var points = UiShapes.RoundedRectangle(rect, 999f, 8);

        // the arcs meet in the middle of the short sides: the left-most point is at mid height
        var left = points.MinBy(p => p.X);
        Assert.Equal(20f, left.Y, 1e-2f);
        Assert.Equal(0f, left.X, 1e-3f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_soft_rim_lies_half_a_pixel_either_side_of_the_edge_whichever_way_the_points_run(bool reversed)
    {
        // a square with its corners repeated, as a rectangle's outline has them
        Vector2[] square = [new(10f, 10f), new(10f, 10f), new(30f, 10f), new(30f, 10f), new(30f, 30f), new(30f, 30f), new(10f, 30f), new(10f, 30f)];
        if (reversed)
        {
            Array.Reverse(square);
        }

        var inside = new Vector2[square.Length];
        var outside = new Vector2[square.Length];
        Assert.True(UiShapes.Rim(square, inside, outside));

        for (var i = 0; i < square.Length; i++)
        {
            var away = Vector2.Normalize(square[i] - new Vector2(20f, 20f));
            Assert.Equal(square[i] - inside[i], outside[i] - square[i]);
            // at a corner both sides move half a pixel: along the diagonal, out of the square's middle
            Assert.Equal(0.5f, MathF.Abs(outside[i].X - square[i].X), 4);
            Assert.Equal(0.5f, MathF.Abs(outside[i].Y - square[i].Y), 4);
            Assert.True(Vector2.Dot(outside[i] - square[i], away) > 0f, $"point {i} moves outwards");
        }
    }

    [Fact]
    public void A_soft_rim_follows_a_rounded_shape_and_skips_one_with_no_area()
    {
        var rect = new Rect(0f, 0f, 100f, 40f);
        var outline = UiShapes.Outline(ImageShape.RoundedRectangle, rect, 20f, 8);
        var inside = new Vector2[outline.Length];
        var outside = new Vector2[outline.Length];

        Assert.True(UiShapes.Rim(outline, inside, outside));
        for (var i = 0; i < outline.Length; i++)
        {
            // on the arcs the mitre is the radius: half a pixel, a little more where points are sparse
            Assert.InRange(Vector2.Distance(outline[i], outside[i]), 0.5f, 0.75f);
        }

        Vector2[] line = [new(0f, 0f), new(50f, 0f), new(100f, 0.01f)];
        Assert.False(UiShapes.Rim(line, new Vector2[3], new Vector2[3]));
    }
}
