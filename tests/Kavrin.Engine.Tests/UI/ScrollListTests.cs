/*
 * Checks how a vertical scroll list stacks its items, follows a finger, coasts after a flick,
 * takes the wheel, clips touches and clamps its offset. The constructor builds ten equal items in
 * a viewport shorter than they are and steps once, so each test starts from a laid-out list at
 * offset 0. Tests then send pointer input or set the list's properties, step the app where layout
 * or coasting needs a frame, and read back offsets and canvas rects. Input is given in pixels and
 * results are in canvas units, two to a pixel.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class ScrollListTests : IDisposable
{
    private const float ItemHeight = 300f;
    private const float Spacing = 20f;

    // ten items and nine gaps in a 1000-unit viewport
    private const float MaxScroll = 10 * ItemHeight + 9 * Spacing - 1000f;

    // the viewport's middle, in pixels (it spans canvas y 460..1460)
    private static readonly Vector2 Middle = new(270, 480);

    private readonly UIScene _ui = new();
    private readonly ScrollList _list;
    private readonly List<RectTransform> _items = [];
    /// <summary>
    /// Holds the normalized positions (0 at the top, 1 at the end) that ScrollChanged reports, in
    /// the order they came.
    /// </summary>
    private readonly List<float> _positions = [];

    public ScrollListTests()
    {
        _list = UIFactory.AddScrollList(_ui.Canvas, "Catalogue", AnchorPreset.Center, Vector2.Zero, new Vector2(1080, 1000), Spacing);
        for (var i = 0; i < 10; i++)
        {
            var item = UIFactory.AddListItem(_list, $"Item{i}", ItemHeight);
            UIFactory.AddImage(item, "Card", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Color.White);
            _items.Add(item);
        }

        _list.ScrollChanged += _positions.Add;
        // Runs a frame so that layout has placed the items before a test reads their rects or the
        // scroll range.
        _ui.App.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Items_stack_from_the_top_and_the_content_fits_them()
    {
        Assert.Equal(MaxScroll, _list.MaxScroll, 0.01f);
        for (var i = 0; i < _items.Count; i++)
        {
            var box = _items[i].CanvasRect;
            Assert.Equal(1460f - i * (ItemHeight + Spacing), box.YMax, 0.01f);
            Assert.Equal(ItemHeight, box.Height, 0.01f);
            Assert.Equal(1080f, box.Width, 0.01f);
        }
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_finger_and_stops_at_the_ends()
    {
        // Without inertia a release adds no travel, so the offsets below come from the finger
        // alone.
        _list.Inertia = false;

        // 200 pixels up is 400 units down the list
        _ui.Drag(Middle, Middle + new Vector2(0, 200));
        Assert.Equal(400f, _list.ScrollOffset, 0.01f);
        Assert.Equal(400f / MaxScroll, _list.ScrollPosition, 4);
        Assert.Equal(1460f + 400f, _items[0].CanvasRect.YMax, 0.01f);

        // Asks for 800 units back with just 400 to give, so the offset has to stop at exactly 0.
        _ui.Drag(Middle, Middle - new Vector2(0, 400));
        Assert.Equal(0f, _list.ScrollOffset);

        // 2000 pixels is 4000 units, well past the 2180 that MaxScroll comes to, so this ends on
        // the far clamp.
        _ui.Drag(Middle, Middle + new Vector2(0, 2000), steps: 10);
        Assert.Equal(1f, _list.ScrollPosition);
        Assert.Equal(460f, _items[9].CanvasRect.YMin, 0.01f);
        Assert.Contains(0f, _positions);
        Assert.Equal(1f, _positions[^1], 4);
        Assert.All(_positions, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void A_flick_carries_on_after_release_and_slows_to_a_stop()
    {
        _ui.Drag(Middle, Middle + new Vector2(0, 100), steps: 2);
        var released = _list.ScrollOffset;
        Assert.True(_list.Velocity > 0f);

        _ui.App.Step();
        var afterOne = _list.ScrollOffset;
        // Runs long enough for the coasting to end. The velocity must then be exactly 0, since a
        // small remainder would still creep and break the last comparison.
        _ui.App.Run(10);

        Assert.True(afterOne > released);
        Assert.True(_list.ScrollOffset > afterOne);
        Assert.Equal(0f, _list.Velocity);
        var rested = _list.ScrollOffset;
        _ui.App.Step();
        Assert.Equal(rested, _list.ScrollOffset);
    }

    [Fact]
    public void A_finger_held_still_before_lifting_leaves_no_flick()
    {
        _ui.Down(Middle);
        _ui.App.Step();
        _ui.MoveTo(Middle + new Vector2(0, 100));
        _ui.App.Step();
        // This second frame passes with the finger at rest, which has to clear the speed left by
        // the move. The offset then stays at the dragged 100 pixels, or 200 units.
        _ui.App.Step();
        _ui.Up(Middle + new Vector2(0, 100));
        _ui.App.Run(0.5);

        Assert.Equal(200f, _list.ScrollOffset, 0.01f);
    }

    [Fact]
    public void The_wheel_steps_the_list_and_clamps_at_the_top()
    {
        _ui.Pointer.Scroll(Middle, -2f);
        Assert.Equal(2 * _list.WheelStep, _list.ScrollOffset);

        // Five notches up against the two scrolled down would overshoot the top, so the offset
        // clamps to 0.
        _ui.Pointer.Scroll(Middle, 5f);
        Assert.Equal(0f, _list.ScrollOffset);

        // outside the list the wheel does nothing to it
        _ui.Pointer.Scroll(new Vector2(270, 900), -2f);
        Assert.Equal(0f, _list.ScrollOffset);
    }

    [Fact]
    public void Items_outside_the_viewport_are_clipped_from_touches()
    {
        // item 3 spans canvas y 200..500, past the viewport's bottom edge at 460
        var belowViewport = new Vector2(270, 200);
        // The pixel is canvas y 400, inside item 3's own rect. The rect test ignores the mask
        // while the raycast honours it, hence a hit here and none below.
        Assert.True(_items[3].ContainsScreenPoint(belowViewport));
        Assert.Empty(UIRaycaster.RaycastAll(_ui.World, belowViewport));
        Assert.Equal("Card", UIRaycaster.Raycast(_ui.World, Middle)?.Name);
        Assert.NotNull(_list.GetComponent<RectMask>());
    }

    [Fact]
    public void Shrinking_content_pulls_the_offset_back_and_fitting_content_does_not_scroll()
    {
        // Starts from the far end (2180), so the offset is out of range once the content shrinks.
        _list.ScrollPosition = 1f;
        for (var i = 2; i < _items.Count; i++)
        {
            _items[i].GameObject.SetActive(false);
        }

        // Two items and one gap leave 620 units in a 1000-unit viewport. The range becomes 0, and
        // the position must read 0 although there is no range to divide by.
        _ui.App.Step();
        Assert.Equal(0f, _list.MaxScroll);
        Assert.Equal(0f, _list.ScrollOffset);
        Assert.Equal(0f, _list.ScrollPosition);

        _list.ScrollBy(300f);
        Assert.Equal(0f, _list.ScrollOffset);
    }

    [Fact]
    public void Scrolling_an_item_into_view_moves_the_least_needed()
    {
        _list.ScrollIntoView(_items[5]);

        // item 5 spans 1600..1900 down the content; its bottom meets the viewport's bottom
        Assert.Equal(1900f - 1000f, _list.ScrollOffset, 0.01f);
        // Item 4 spans 1280..1580, already inside the visible 900..1900, so nothing moves.
        _list.ScrollIntoView(_items[4]);
        Assert.Equal(900f, _list.ScrollOffset, 0.01f);
        // Item 1 starts at 320, above the visible part, so this time its top meets the viewport's
        // top.
        _list.ScrollIntoView(_items[1]);
        Assert.Equal(320f, _list.ScrollOffset, 0.01f);
    }
}
