/*
 * Checks how anchors, pivot, size, rotation and scale turn into rects and corners. Each test
 * creates rects under the scene's canvas and compares their canvas rect in units, screen rect in
 * pixels, or local rect measured from the pivot. The window is 540 x 960 for a 1080 x 1920 canvas,
 * so pixels are half the units, and y counts up. Layout is read straight after a change; only the
 * tween test runs frames.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Tweens;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// In units or pixels, enough for float rounding in the trigonometry and scaling.
    /// </summary>
    private const float Tolerance = 0.01f;

    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    // each row: anchor min, anchor max, pivot, anchored position, size delta, the canvas rect (x, y, w, h) on a 1080 x 1920 canvas
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> Layouts => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(500, 955, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100), new(860, 1790, 200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(40, 60), new(300, 120), new(40, 60, 300, 120) },

        // stretching: the size delta is added to the span between the anchors
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -100), new(20, 50, 1040, 1820) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(0, 220), new(0, 10, 1080, 220) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 100), new(270, 960, 540, 100) },
        { new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), Vector2.Zero, new(100, 100), new(-100, 910, 100, 100) },
    };

    /// <summary>
    /// The first row traced: the anchors meet at (540, 960), the position moves the pivot to (550,
    /// 980), and taking off half of 100 x 50 puts the corner at (500, 955). The second stretching
    /// row: the span is 1080 x 0, the size delta adds 220 of height, and the rect starts 10 above
    /// the bottom.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector4 expected)
    {
        var rect = UIFactory.CreateRect(_ui.Canvas, "R", anchorMin, anchorMax, pivot, position, size);

        AssertRect(new Rect(expected.X, expected.Y, expected.Z, expected.W), rect.CanvasRect);

        // the window is half the reference size: pixels are half the units
        AssertRect(new Rect(expected.X / 2, expected.Y / 2, expected.Z / 2, expected.W / 2), rect.ScreenRect);
        // The local rect has its origin at the pivot, so its lower corner is minus the pivot's
        // share of the size.
        Assert.Equal(-pivot * rect.Size, rect.Rect.Min);
    }

    [Fact]
    public void Child_lays_out_against_its_parents_rect_and_fill_keeps_margins()
    {
        var parent = UIFactory.CreateRect(_ui.Canvas, "Panel", AnchorPreset.BottomLeft, new Vector2(100, 200), new Vector2(400, 300));
        var child = UIFactory.CreateRect(parent, "Inner", AnchorPreset.Center, Vector2.Zero, Vector2.Zero);
        // Replaces the centred, zero-sized layout. In a 400 x 300 parent at (100, 200) the child
        // starts at (110, 220) and is 400 - 10 - 30 = 360 wide and 300 - 20 - 40 = 240 high.
        child.Fill(left: 10, bottom: 20, right: 30, top: 40);

        AssertRect(new Rect(110, 220, 360, 240), child.CanvasRect);
        AssertRect(new Rect(-180, -120, 360, 240), child.Rect);

        // the parent grows; the margins hold
        parent.SizeDelta = new Vector2(600, 300);
        // The margins are kept and not the size: 600 - 10 - 30 = 560.
        AssertRect(new Rect(110, 220, 560, 240), child.CanvasRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        // Right and top margins come out negative, because the offset runs from the upper anchor
        // inwards.
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Child_under_an_object_without_a_rect_lays_out_against_the_canvas()
    {
        var group = new GameObject(_ui.World, "Group");
        group.Transform.SetParent(_ui.Canvas.Transform, false);
        group.Transform.LocalPosition = new Vector3(500, 500, 0);
        var child = UIFactory.CreateRect(group.Transform, "Badge", AnchorPreset.TopRight, Vector2.Zero, new Vector2(100, 100));

        // The badge sits in the canvas's top right corner, 1080 - 100 and 1920 - 100: the group's
        // offset of (500, 500) must not shift it.
        AssertRect(new Rect(980, 1820, 100, 100), child.CanvasRect);
    }

    [Fact]
    public void Anchored_position_is_the_local_position_so_tweening_it_moves_the_element()
    {
        var rect = UIFactory.CreateRect(_ui.Canvas, "Sheet", AnchorPreset.BottomCenter, Vector2.Zero, new Vector2(1080, 400));
        rect.Transform.LocalPosition = new Vector3(0, 0, 7);
        // Writes x and y only; the depth of 7 set before has to survive.
        rect.AnchoredPosition = new Vector2(5, -400);
        Assert.Equal(new Vector3(5, -400, 7), rect.Transform.LocalPosition);

        var start = rect.Transform.LocalPosition;
        rect.Transform.TweenLocalPosition(start with { Y = 140 }, 0.5f);
        // 0.3 of 0.5 seconds, so the tween has to be somewhere between its ends.
        _ui.App.Run(0.3);
        Assert.InRange(rect.AnchoredPosition.Y, -399f, 139f);

        // Now 0.6 seconds in all, past the end, so the target must be met exactly.
        _ui.App.Run(0.3);
        Assert.Equal(new Vector2(5, 140), rect.AnchoredPosition);
        Assert.Equal(7f, rect.Transform.LocalPosition.Z);
        AssertRect(new Rect(5, 140, 1080, 400), rect.CanvasRect);
    }

    [Fact]
    public void Corners_start_bottom_left_and_go_clockwise_and_turn_with_the_rotation()
    {
        var rect = UIFactory.CreateRect(_ui.Canvas, "R", AnchorPreset.Center, Vector2.Zero, new Vector2(200, 100));
        // Half of 200 x 100 on each side of the canvas's middle (540, 960).
        Vector2[] upright = [new(440, 910), new(440, 1010), new(640, 1010), new(640, 910)];
        AssertPoints(upright, rect.GetCanvasCorners());
        AssertPoints(upright.Select(p => p / 2).ToArray(), rect.GetWorldCorners());

        // a quarter turn counter-clockwise about the pivot
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The order follows the rect and not the screen: the bottom left corner, at (-100, -50)
        // from the pivot, turns to (50, -100) and so comes first at (590, 860).
        AssertPoints([new(590, 860), new(490, 860), new(490, 1060), new(590, 1060)], rect.GetCanvasCorners());
        // A turned rect reports its upright bounds: x from 490 to 590 and y from 860 to 1060,
        // halved to pixels.
        AssertRect(new Rect(245, 430, 50, 100), rect.ScreenRect);
    }

    [Fact]
    public void Rotated_rect_contains_exactly_the_points_inside_it()
    {
        var rect = UIFactory.CreateRect(_ui.Canvas, "Card", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 200));
        rect.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var centre = new Vector2(540, 960);
        var diagonal = Vector2.Normalize(Vector2.One);

        // After 45 degrees the long axis lies along the diagonal and ends 200 units from the
        // middle, so 190 is inside and 210 outside.
        Assert.True(rect.ContainsScreenPoint(Screen(centre + diagonal * 190)));
        Assert.False(rect.ContainsScreenPoint(Screen(centre + diagonal * 210)));

        // inside the upright rect and inside the rotated rect's bounds, but off the rotated rect itself
        var corner = Screen(centre + new Vector2(190, -90));
        Assert.True(rect.ScreenRect.Contains(corner));
        // Turned back by 45 degrees the point is at about (71, -198), well past the half height of
        // 100, while the bounds reach 212 each way.
        Assert.False(rect.ContainsScreenPoint(corner));
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_carries_to_children()
    {
        var bar = UIFactory.CreateRect(_ui.Canvas, "Bar", AnchorPreset.BottomLeft, new Vector2(100, 100), new Vector2(100, 100));
        bar.Transform.LocalScale = new Vector3(3, 0.5f, 1);
        AssertRect(new Rect(100, 100, 300, 50), bar.CanvasRect);
        Assert.True(bar.ContainsScreenPoint(Screen(new Vector2(390, 140))));
        // This point is inside the unscaled 100 x 100 rect but above the scaled one, which ends at
        // y = 150.
        Assert.False(bar.ContainsScreenPoint(Screen(new Vector2(150, 170))));

        var panel = UIFactory.CreateRect(_ui.Canvas, "Panel", AnchorPreset.Center, Vector2.Zero, new Vector2(200, 200));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var icon = UIFactory.CreateRect(panel, "Icon", AnchorPreset.BottomLeft, new Vector2(10, 0), new Vector2(50, 50));
        // The doubled panel spans 400 units and starts at (340, 760); the icon's offset of 10
        // doubles to 20 and its size of 50 to 100.
        AssertRect(new Rect(360, 760, 100, 100), icon.CanvasRect);

        // A zero scale shrinks the icon to nothing and cannot be inverted, so the hit test has to
        // answer no, even at the very middle.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.False(icon.ContainsScreenPoint(Screen(new Vector2(540, 960))));
    }

    /// <summary>
    /// Turns canvas units into pixels for this window's scale of 0.5.
    /// </summary>
    private static Vector2 Screen(Vector2 canvasPoint) => canvasPoint / 2;

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }

    private static void AssertPoints(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            // Compares index by index, so the same corners in another order fail.
            Assert.True(Vector2.Distance(expected[i], actual[i]) < Tolerance, $"corner {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
