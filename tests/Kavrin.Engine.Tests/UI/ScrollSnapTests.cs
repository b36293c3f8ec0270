/*
 * Checks a horizontal pager that lays pages side by side and glides its offset to the current one.
 * The constructor adds three pages as wide as the 1080-unit canvas and steps once to lay them out.
 * Choosing a page changes CurrentPage and raises PageChanged at once, while Offset catches up over
 * the following frames unless the jump is immediate. Tests that need a settled offset therefore
 * step the app, or set a speed high enough to arrive in one frame.
 */
using System.Numerics;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class ScrollSnapTests : IDisposable
{
    private const float PageWidth = 1080f;

    private readonly UIScene _ui = new();
    private readonly ScrollSnap _snap;
    private readonly List<RectTransform> _pages = [];
    /// <summary>
    /// Collects the page numbers from PageChanged, so a test can check their order and that no
    /// repeats were raised.
    /// </summary>
    private readonly List<int> _changes = [];

    public ScrollSnapTests()
    {
        _snap = UIFactory.AddScrollSnap(_ui.Canvas, "Onboarding", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < 3; i++)
        {
            _pages.Add(UIFactory.AddPage(_snap, $"Page{i}"));
        }

        _snap.PageChanged += _changes.Add;
        _ui.App.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Pages_sit_side_by_side_at_the_views_size()
    {
        Assert.Equal(3, _snap.PageCount);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Rect(i * PageWidth, 0, PageWidth, 1920), _pages[i].CanvasRect);
        }
    }

    [Fact]
    public void The_content_glides_to_the_page_over_frames_and_lands_on_it()
    {
        _snap.TransitionSpeed = 10f;
        _snap.GoToScreen(2);
        Assert.Equal(2, _snap.CurrentPage);
        Assert.Equal([2], _changes);

        // each frame closes a sixth of the gap: 10 per second at 60 frames a second
        var previous = 0f;
        for (var frame = 1; frame <= 10; frame++)
        {
            _ui.App.Step();
            // The remaining gap shrinks to five sixths each frame: from 2160 units the offset is
            // 360 after one frame and 660 after two.
            Assert.Equal(2 * PageWidth * (1 - MathF.Pow(5f / 6f, frame)), _snap.Offset, 0.05f);
            Assert.True(_snap.Offset > previous);
            previous = _snap.Offset;
        }

        Assert.True(_snap.IsMoving);
        _ui.App.Run(1.0);

        Assert.False(_snap.IsMoving);
        // An exact comparison: a gap that shrinks by a fraction never closes by itself, so the
        // glide has to finish by landing on the page.
        Assert.Equal(2 * PageWidth, _snap.Offset);
        Assert.Equal(0f, _pages[2].CanvasRect.X, 0.001f);
    }

    [Fact]
    public void A_fast_speed_reaches_the_page_in_one_frame()
    {
        // At 60 frames a second this asks for over 16 times the gap in one frame, so the step must
        // be capped at the whole gap or the page would be overshot.
        _snap.TransitionSpeed = 1000f;
        _snap.NextScreen();
        _ui.App.Step();

        Assert.Equal(PageWidth, _snap.Offset);
        Assert.Equal(new Rect(0, 0, PageWidth, 1920), _pages[1].CanvasRect);
    }

    [Fact]
    public void Paging_stops_at_both_ends_and_reports_only_real_changes()
    {
        // Already on page 0, so nothing is reported. Next, 7 clamps to page 2, NextScreen has
        // nowhere to go, and setting page 1 a second time is silent.
        _snap.PreviousScreen();
        _snap.GoToScreen(7);
        _snap.NextScreen();
        _snap.GoToScreen(1);
        _snap.CurrentPage = 1;
        _snap.GoToScreen(-3, immediate: true);

        Assert.Equal([2, 1, 0], _changes);
        Assert.Equal(0f, _snap.Offset);
    }

    [Fact]
    public void Removing_pages_pulls_the_current_page_back_into_range()
    {
        _snap.GoToScreen(2, immediate: true);
        // An inactive page stops counting, which leaves pages 0 and 1. The next frame moves the
        // current page to 1 and reports it like any other change.
        _pages[2].GameObject.SetActive(false);
        _ui.App.Step();

        Assert.Equal(1, _snap.CurrentPage);
        Assert.Equal([2, 1], _changes);
    }

    // each row: how far the finger moves sideways (pixels; the canvas is 2 units per pixel), the page it lands on from page 1
    [Theory]
    [InlineData(-100f, 2)]
    [InlineData(100f, 0)]
    [InlineData(-30f, 1)]
    [InlineData(30f, 1)]
    [InlineData(-300f, 2)]
    public void A_swipe_turns_the_page_and_a_short_drag_snaps_back(float dx, int expectedPage)
    {
        _snap.TransitionSpeed = 1000f;
        _snap.GoToScreen(1, immediate: true);
        var start = new Vector2(270, 480);

        _ui.Down(start);
        _ui.MoveTo(start + new Vector2(dx, 0));
        Assert.True(_snap.IsDragging);
        // The content follows the finger, so moving left raises the offset: -100 pixels gives 1080
        // + 200 = 1280.
        Assert.Equal(PageWidth - 2 * dx, _snap.Offset, 0.01f);
        _ui.Up(start + new Vector2(dx, 0));
        _ui.App.Step();

        Assert.False(_snap.IsDragging);
        // 200 units is under a fifth of a page and still turns it, so the choice isn't simply the
        // nearest page. 60 units is too little and returns to page 1.
        Assert.Equal(expectedPage, _snap.CurrentPage);
        Assert.Equal(expectedPage * PageWidth, _snap.Offset);
    }

    [Fact]
    public void A_resized_window_keeps_the_current_page_in_view()
    {
        _snap.GoToScreen(1, immediate: true);
        // The page width changes with the window, so the offset must be worked out again for page
        // 1, directly and without a glide.
        _ui.World.Screen.Set(960, 540, 96f);
        _ui.App.Step();

        var view = _snap.RectTransform.CanvasRect;
        Assert.Equal(view.X, _pages[1].CanvasRect.X, 0.01f);
        Assert.Equal(view.Width, _pages[1].CanvasRect.Width, 0.01f);
        Assert.False(_snap.IsMoving);
    }
}
