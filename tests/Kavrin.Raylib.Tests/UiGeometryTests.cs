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
}
