/*
 * Checks a button's click listeners, its tints and the conditions under which it refuses input.
 * Taps go through the whole UI scene at a fixed screen point, so hit testing is covered along with
 * the button. Calls are recorded in one list shared by the listeners, which shows both their
 * number and their order. Tints are read after a frame has been stepped or a pointer event sent.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// Lies inside every centred button made here, whatever its size.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 480);

    private readonly UIScene _ui = new();
    private readonly List<string> _calls = [];
    private readonly Button _button;

    public ButtonTests()
    {
        // This button stays in the scene for all tests, so any other centred button is drawn over
        // it.
        _button = UIFactory.AddButton(_ui.Canvas, "Save", "Save", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 160));
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Listeners_are_added_removed_and_cleared()
    {
        Action first = () => _calls.Add("first");
        Action second = () => _calls.Add("second");
        _button.OnClick.AddListener(first);
        _button.OnClick.AddListener(second);
        // The same listener is added twice on purpose: duplicates are kept and each one runs.
        _button.OnClick.AddListener(first);

        _button.OnClick.Invoke();
        Assert.Equal(["first", "second", "first"], _calls);

        Assert.True(_button.OnClick.RemoveListener(first));
        _calls.Clear();
        _button.OnClick.Invoke();
        // One removal takes out one entry, and it is the last match: "first, second, first"
        // becomes "first, second" and not "second, first".
        Assert.Equal(["first", "second"], _calls);

        Assert.True(_button.OnClick.RemoveListener(first));
        // No copy is left, so the result is false and nothing is thrown.
        Assert.False(_button.OnClick.RemoveListener(first));
        _button.OnClick.RemoveAllListeners();
        _calls.Clear();
        _button.OnClick.Invoke();
        Assert.Empty(_calls);
        Assert.Equal(0, _button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_rest_still_run()
    {
        _button.OnClick.AddListener(() => throw new InvalidOperationException("save failed"));
        _button.OnClick.AddListener(() => _calls.Add("after"));

        _ui.Tap(Middle);

        // The second listener must run although the one before it threw.
        Assert.Equal(["after"], _calls);
        Assert.Contains(_ui.App.Log.Entries, e => e.Text.Contains("save failed"));
    }

    [Fact]
    public void A_tap_clicks_and_the_target_is_tinted_while_held()
    {
        _button.OnClick.AddListener(() => _calls.Add("click"));
        var image = (Image)_button.TargetGraphic!;
        _ui.App.Step();
        Assert.Equal(_button.NormalTint, image.StateTint);

        _ui.Down(Middle);
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedTint, image.StateTint);
        // The tint multiplies the image's own colour and does not replace it, so Color itself
        // stays unchanged.
        Assert.Equal(image.Color.R * _button.PressedTint.R, image.DisplayColor.R, 4);

        _ui.Up(Middle);
        Assert.False(_button.IsPressed);
        Assert.Equal(_button.NormalTint, image.StateTint);
        Assert.Equal(["click"], _calls);
    }

    [Theory]
    [InlineData("group above")]
    [InlineData("group two levels up")]
    [InlineData("button")]
    [InlineData("component disabled")]
    public void A_button_that_cannot_be_used_ignores_taps(string what)
    {
        var panel = UIFactory.CreateFill(_ui.Canvas, "Panel");
        var outer = UIFactory.CreateFill(panel, "Outer");
        // Larger than the Save button of the constructor and covering it, which matters for the
        // raycast at the end.
        var button = UIFactory.AddButton(outer, "Buy", "Buy", AnchorPreset.Center, Vector2.Zero, new Vector2(600, 300));
        button.OnClick.AddListener(() => _calls.Add("click"));
        switch (what)
        {
            case "group above":
                outer.GameObject.AddComponent<PanelGroup>().Interactable = false;
                break;
            case "group two levels up":
                panel.GameObject.AddComponent<PanelGroup>().Interactable = false;
                // The nearer group allows input, yet the blocked one above it must still win.
                outer.GameObject.AddComponent<PanelGroup>();
                break;
            case "button":
                button.Interactable = false;
                break;
            case "component disabled":
                button.Enabled = false;
                break;
        }

        // A frame has to pass before the tint shows the blocked state.
        _ui.App.Step();
        _ui.Tap(Middle);

        Assert.Empty(_calls);
        Assert.False(button.IsInteractable);
        // A click from code is refused just like a tap, and the result says so.
        Assert.False(button.Click());
        Assert.False(button.IsPressed);
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.StateTint);

        // the blocked button still stops the tap from reaching the one below it
        Assert.Equal("Buy", UIRaycaster.Raycast(_ui.World, Middle)?.Name);
    }

    [Fact]
    public void A_button_made_usable_again_clicks_and_loses_its_disabled_tint()
    {
        var group = _button.GameObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        _button.OnClick.AddListener(() => _calls.Add("click"));
        _ui.App.Step();
        Assert.Equal(_button.DisabledTint, _button.TargetGraphic!.StateTint);

        group.Interactable = true;
        // The tint follows the group again only after a frame, so step before tapping and
        // checking.
        _ui.App.Step();
        _ui.Tap(Middle);

        Assert.Equal(_button.NormalTint, _button.TargetGraphic!.StateTint);
        Assert.Equal(["click"], _calls);
    }
}
