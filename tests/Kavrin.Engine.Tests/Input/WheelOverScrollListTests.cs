using System.Numerics;
using Kavrin.Engine.Input;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.Input;

/// <summary>An 800 x 600 window; the canvas scale is 600 / 1920, so the 800-unit list is 250 pixels square at the bottom left.</summary>
public sealed class WheelOverScrollListTests : IDisposable
{
    private readonly PointerScript _script = new();
    private readonly ScrollList _list;
    private readonly Button _button;

    public WheelOverScrollListTests()
    {
        var canvas = UIFactory.CreateCanvas(_script.World);
        _list = UIFactory.AddScrollList(canvas, "list", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(800, 800));
        for (var i = 0; i < 10; i++)
        {
            UIFactory.AddListItem(_list, $"item{i}", 200);
        }

        _button = UIFactory.AddButton(canvas, "okButton", "OK", AnchorPreset.TopRight, new Vector2(-200, -200), new Vector2(300, 160));

        // the first report sizes the screen; the list lays out in the same frame
        _script.Send(f => f);
    }

    public void Dispose() => _script.Dispose();

    [Fact]
    public void The_wheel_over_a_scroll_list_scrolls_it_and_makes_no_pinch()
    {
        _script.Send(f => f with { MousePosition = new Vector2(100, 500), WheelDelta = -2f });
        Assert.Equal(2 * _list.WheelStep, _list.ScrollOffset);
        Assert.Empty(_script.Touches);

        _script.Idle(2);
        Assert.Empty(_script.Touches);

        // once it is away from the list the same wheel pinches again
        _script.Send(f => f with { MousePosition = new Vector2(600, 100), WheelDelta = 1f });
        Assert.Equal([2, 3], _script.Touches.Select(t => t.FingerId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wheel_elsewhere_pinches_even_over_ui_that_does_not_scroll(bool overButton)
    {
        var centre = _button.GetComponent<RectTransform>()!.ScreenRect.Center;
        var at = overButton ? new Vector2(centre.X, PointerScript.Height - centre.Y) : new Vector2(500, 300);

        _script.Send(f => f with { MousePosition = at, WheelDelta = -1f });

        Assert.Equal(overButton, UIRaycaster.IsPointerOverUI(_script.World, _script.Input.MousePosition));
        Assert.Equal(
            [(MouseTouchEmulator.WheelFingerLeft, TouchPhase.Began), (MouseTouchEmulator.WheelFingerRight, TouchPhase.Began)],
            _script.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(0f, _list.ScrollOffset);
    }

    [Fact]
    public void A_pinch_under_way_ends_when_the_wheel_turns_over_the_list()
    {
        _script.Send(f => f with { MousePosition = new Vector2(600, 100), WheelDelta = 1f });
        _script.Send(f => f with { MousePosition = new Vector2(100, 500), WheelDelta = -1f });
        Assert.Equal(_list.WheelStep, _list.ScrollOffset);

        // had the wheel stayed over the screen, this frame would still spread the fingers
        _script.Idle();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], _script.Touches.Select(t => t.Phase));
    }
}
