/*
 * Builds the placing palette on a bare canvas and works it by taps, checking its dots, buttons,
 * width and events. The constructor hooks both events to lists before any test acts, so a test can
 * compare the whole history in order, repeats included. A palette is filled first, then opened to
 * make its dots active and tappable, then closed again. Each test gets a new app and empty lists.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module1;

namespace Kavrin.App.Tests.TryOn.Palettes;

/// <summary>The placing palette as its builder makes it, driven by taps on its named controls.</summary>
public sealed class InteractColorsPalletPresenterTests : IDisposable
{
    private readonly HeadlessApp _app = ShellApp.Headless();
    private readonly InteractColorsPalletPresenter _palette;
    private readonly List<bool> _openStates = [];
    private readonly List<string> _picked = [];

    public InteractColorsPalletPresenterTests()
    {
        var canvas = UIFactory.CreateCanvas(_app.World, "Hud");
        _palette = ColorPaletteBuilder.Build(canvas, "colorPalette", AnchorPreset.BottomCenter, new Vector2(0f, 300f));
        _palette.PanelOpenState += _openStates.Add;
        _palette.ColorSelect += _picked.Add;
        _app.Step();
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_second_fill_leaves_only_its_own_dots_hidden_until_the_palette_opens()
    {
        _palette.FillColors(["Grey", "Blue", "Red"]);
        // Copied, because the second fill may change the list the palette exposes, and the check
        // needs the old dots.
        var first = _palette.InstantiatedColors!.ToList();
        _palette.FillColors(["Black", "White"]);
        _app.Step();

        Assert.All(first, d => Assert.True(d.IsDestroyed));
        Assert.Equal(["colorDot:Black", "colorDot:White"], _palette.InstantiatedColors!.Select(d => d.Name));
        // Closed dots are inactive, so inactive children are searched too. The template knob
        // carries the same presenter and is left out by hand.
        Assert.Equal(["Black", "White"], _palette.GetComponentsInChildren<InteractColorPresenter>(includeInactive: true).Where(p => p.GameObject != _palette.knobExample).Select(p => p.ColorID));
        Assert.All(_palette.InstantiatedColors!, d => Assert.False(d.ActiveSelf));

        _app.Tap("openButtonObject");
        _palette.FillColors(["Green"]);

        // an open palette shows a new fill at once
        Assert.True(Assert.Single(_palette.InstantiatedColors!).ActiveSelf);
        // Still a single entry: filling an open palette does not report it as opened again.
        Assert.Equal([true], _openStates);
    }

    [Fact]
    public void Open_and_close_swap_the_buttons_show_and_hide_the_dots_and_report_the_state()
    {
        _app.Step();
        Assert.Equal(0f, _palette.GetComponent<PanelGroup>()!.Alpha);
        _palette.FillColors(["Grey", "Blue", "Red"]);
        _app.Step();
        Assert.Equal(1f, _palette.GetComponent<PanelGroup>()!.Alpha);
        AssertState(open: false, width: ColorPaletteBuilder.Height);

        _app.Tap("openButtonObject");

        // An open palette grows by one DotSpacing per dot, here three; closed, it is as wide as
        // Height.
        AssertState(open: true, width: ColorPaletteBuilder.Height + 3 * ColorPaletteBuilder.DotSpacing);
        Assert.Equal([true], _openStates);

        _app.Tap("closeButtonObject");

        AssertState(open: false, width: ColorPaletteBuilder.Height);
        Assert.Equal([true, false], _openStates);
        Assert.Empty(_picked);
    }

    [Fact]
    public void A_dot_reports_its_colour_once_per_tap_and_still_does_after_the_palette_is_closed_and_opened_again()
    {
        _palette.FillColors(["Grey", "Blue", "Red"]);
        _app.Step();

        // Repeats the cycle because a handler added again on each opening would report Blue more
        // than once per tap, giving more than three entries.
        for (var round = 0; round < 3; round++)
        {
            _app.Tap("openButtonObject");
            _app.Tap("colorDot:Blue");

            Assert.True(_palette.IsOpen);
            Assert.True(_palette.closeButtonObject!.ActiveSelf);
            _app.Tap("closeButtonObject");
        }

        _app.Tap("openButtonObject");
        _app.Tap("colorDot:Red");

        Assert.Equal(["Blue", "Blue", "Blue", "Red"], _picked);
    }

    /// <summary>
    /// Checks all signs of the open state together, without stepping a frame. Assert.All passes on
    /// an empty list, so fill the palette before calling this.
    /// </summary>
    private void AssertState(bool open, float width)
    {
        Assert.Equal(open, _palette.IsOpen);
        Assert.Equal(!open, _palette.openButtonObject!.ActiveSelf);
        Assert.Equal(open, _palette.closeButtonObject!.ActiveSelf);
        Assert.All(_palette.InstantiatedColors!, d => Assert.Equal(open, d.ActiveSelf));
        Assert.Equal(width, _palette.GetComponent<RectTransform>()!.SizeDelta.X);
    }
}
