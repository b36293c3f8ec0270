/*
 * Checks how a canvas scales its units to the window, how canvases are ordered, and what the
 * factory builds. Each test sets the screen size on a headless world or takes its default, creates
 * canvases through the factory, and reads back the computed scale, size, rects or order. The scale
 * is the smaller of width / 1080 and height / 1920, so the 1080 x 1920 reference area fits whole
 * and the canvas grows along the other axis.
 */
using System.Numerics;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.Engine.Tests.UI;

public sealed class CanvasTests
{
    // each row: window size, expected scale factor, expected canvas size in units
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        { 1080, 1920, 1f, 1080f, 1920f },
        { 540, 960, 0.5f, 1080f, 1920f },
        { 2160, 3840, 2f, 1080f, 1920f },

        // a taller phone: width decides, the canvas grows taller
        { 1080, 2400, 1f, 1080f, 2400f },

        // a wide desktop window: height decides, the canvas grows wider
        { 1920, 1080, 0.5625f, 3413.333f, 1920f },
        { 1440, 1920, 1f, 1440f, 1920f },
        { 100, 1920, 100f / 1080f, 1080f, 20736f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Reference_resolution_fits_whole_in_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        // The last row traced: min(100 / 1080, 1920 / 1920) is 0.0926, so the canvas stays 1080
        // units wide and becomes 1920 / 0.0926 = 20736 units tall.
        using var app = new HeadlessApp();
        app.World.Screen.Set(width, height, 96f);
        var canvas = UIFactory.CreateCanvas(app.World);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 0.01f);
        Assert.Equal(canvasHeight, canvas.Size.Y, 0.01f);
        // Neither side may drop below the reference, whichever axis decides; the slack absorbs
        // float division.
        Assert.True(canvas.Size.X >= 1080f - 0.01f && canvas.Size.Y >= 1920f - 0.01f);

        // the canvas's own rect covers the window exactly
        Assert.Equal(new Rect(0, 0, width, height), Round(canvas.RectTransform!.ScreenRect));
    }

    [Fact]
    public void Scale_follows_a_resized_window()
    {
        using var app = new HeadlessApp();
        app.World.Screen.Set(1080, 1920, 96f);
        var canvas = UIFactory.CreateCanvas(app.World);
        var button = UIFactory.CreateRect(canvas, "B", AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(200, 100));
        Assert.Equal(new Rect(0, 0, 200, 100), button.ScreenRect);

        // No frame is stepped after the resize, so the rect must follow the new scale of 0.5 as
        // soon as it is read: 200 x 100 units become 100 x 50 pixels.
        app.World.Screen.Set(540, 960, 96f);

        Assert.Equal(new Rect(0, 0, 100, 50), button.ScreenRect);
    }

    [Fact]
    public void Canvases_are_listed_by_sort_order_then_hierarchy_and_inactive_ones_are_left_out()
    {
        using var app = new HeadlessApp();
        UIFactory.CreateCanvas(app.World, "Overlay", sortOrder: 10);
        UIFactory.CreateCanvas(app.World, "First");
        UIFactory.CreateCanvas(app.World, "Second");
        UIFactory.CreateCanvas(app.World, "Back", sortOrder: -1);
        // Sort order 3 would put this one between Second and Overlay if inactive canvases were
        // listed.
        var hidden = UIFactory.CreateCanvas(app.World, "Hidden", sortOrder: 3);
        hidden.GameObject.SetActive(false);

        Assert.Equal(["Back", "First", "Second", "Overlay"], Canvas.AllIn(app.World).Select(c => c.Name));
    }

    [Fact]
    public void Factory_puts_everything_on_the_ui_layer()
    {
        using var app = new HeadlessApp();
        var canvas = UIFactory.CreateCanvas(app.World);
        var button = UIFactory.AddButton(canvas, "Ok", "OK", AnchorPreset.Center, Vector2.Zero, new Vector2(300, 120));
        var field = UIFactory.AddInputField(canvas, "Name", "Your name", AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0, 120));

        var objects = canvas.GetComponentsInChildren<RectTransform>().Select(r => r.GameObject).ToList();

        // Assert.All passes on an empty list, so the count first proves that the parts inside the
        // button and the field are covered too.
        Assert.True(objects.Count >= 7);
        Assert.All(objects, go => Assert.Equal(UIFactory.UILayer, go.Layer));
        Assert.NotNull(button.Transform.Find("Label"));
        Assert.NotNull(field.TextComponent);
    }

    /// <summary>
    /// Rect equality is exact, so float noise from scaling is rounded off before comparing.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
