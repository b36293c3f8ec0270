/*
 * Checks how the surface gradient answers the results of a surface check: its top colour, its
 * message and whether it shows. Each test starts a headless app and gets a wired controller from
 * the Controller helper, then drives it with SetColor, after Activate(true) where the gradient has
 * to be visible first. Waking also publishes three of the scene's colours as static values, so
 * that state is shared beyond one controller; xunit runs the tests of one collection one after
 * another.
 */
using AR.UI;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using static AR.ARObjectPlacement;

namespace Kavrin.App.Tests.ArCore.Feedback;

[Collection(AppSingletons.Name)]
public sealed class SurfaceGradientControllerTests
{
    /// <summary>
    /// The four colours differ from one another, so an equality check shows which result was
    /// applied. Their alpha is above zero, which the comparison with the clear bottom band relies
    /// on.
    /// </summary>
    private static readonly Color BadColor = new(1f, 0f, 0f, 0.5f);
    private static readonly Color GoodColor = new(1f, 1f, 0f, 0.5f);
    private static readonly Color ExcellentColor = new(0f, 1f, 0f, 0.5f);
    private static readonly Color AcceptedColor = new(0f, 0f, 1f, 0.5f);

    /// <summary>The controller as a scene sets it up: its colours, messages and delay given before it wakes.</summary>
    private static SurfaceGradientController Controller(HeadlessApp app)
    {
        var canvas = UIFactory.CreateCanvas(app.World, "AR View");
        var holder = UIFactory.CreateRect(canvas, "Surface", AnchorPreset.Stretch, default, default).GameObject;
        // With the holder switched off, the controller wakes only at SetActive(true) below, when
        // the fields it reads on waking are filled.
        holder.SetActive(false);
        var controller = holder.AddComponent<SurfaceGradientController>();
        // The gradient gets an object of its own below the holder, so hiding it leaves the
        // controller's object active.
        controller.gradient = UIFactory.CreateFill(holder.GetComponent<RectTransform>()!, "Gradient").GameObject.AddComponent<UIGradient>();
        controller.message = UIFactory.AddText(canvas, "Message", "", AnchorPreset.TopCenter, default, new(800f, 100f), 40f, TextAnchor.MiddleCenter, Color.White);
        (controller.badSurface, controller.goodSurface, controller.excellentSurface, controller.acceptedSurface) = (BadColor, GoodColor, ExcellentColor, AcceptedColor);
        (controller.badMessage, controller.goodMessage, controller.excellentMessage, controller.acceptedMessage) = ("bad", "good", "excellent", "placed");
        controller.delayForHide = 2f;
        holder.SetActive(true);
        return controller;
    }

    [Fact]
    public void Waking_hides_the_gradient_and_publishes_the_scene_colours_of_the_three_results()
    {
        using var app = ShellApp.Headless();
        var controller = Controller(app);

        Assert.False(controller.gradient!.GameObject.ActiveSelf);
        Assert.Equal((BadColor, GoodColor, ExcellentColor), (SurfaceGradientController.Bad, SurfaceGradientController.Good, SurfaceGradientController.Excellent));
    }

    [Theory]
    [InlineData(SurfaceQuality.Bad, "bad")]
    [InlineData(SurfaceQuality.Good, "good")]
    [InlineData(SurfaceQuality.Excellent, "excellent")]
    public void A_check_result_colours_the_gradient_top_and_says_its_message(SurfaceQuality quality, string text)
    {
        using var app = ShellApp.Headless();
        var controller = Controller(app);
        controller.Activate(true);

        controller.SetColor(quality);

        // The last arm stands for Excellent, the one remaining value in the inline data.
        var expected = quality switch { SurfaceQuality.Bad => BadColor, SurfaceQuality.Good => GoodColor, _ => ExcellentColor };
        Assert.Equal(expected, controller.gradient!.Color1);
        Assert.Equal(text, controller.message!.Value);
        Assert.True(controller.gradient.GameObject.ActiveSelf);

        // drawn top to bottom from the quality colour to the clear bottom colour
        var bands = controller.gradient.Bands;
        // Index 0 is the clear bottom end and ^1 the top one. The tolerance on red lets the top
        // band differ slightly from the exact quality colour.
        Assert.True(bands[^1].Color.A > bands[0].Color.A);
        Assert.Equal(expected.R, bands[^1].Color.R, 0.05f);
    }

    [Fact]
    public void A_placed_piece_shows_the_accepted_look_then_the_gradient_resets_and_hides_after_the_delay()
    {
        using var app = ShellApp.Headless();
        var controller = Controller(app);
        controller.Activate(true);

        controller.SetColor(SurfaceQuality.Done);
        Assert.Equal(AcceptedColor, controller.gradient!.Color1);
        Assert.Equal("placed", controller.message!.Value);

        // The delay is 2 s: after 1.9 s the gradient still shows, and 0.2 s more makes 2.1 s, just
        // past it.
        app.Run(1.9);
        Assert.True(controller.gradient.GameObject.ActiveSelf);
        app.Run(0.2);
        Assert.False(controller.gradient.GameObject.ActiveSelf);
        Assert.Equal(BadColor, controller.gradient.Color1);
        Assert.Equal("bad", controller.message.Value);
    }

    [Fact]
    public void A_refusal_hides_the_gradient_and_an_unknown_quality_is_refused()
    {
        using var app = ShellApp.Headless();
        var controller = Controller(app);
        controller.Activate(true);
        controller.SetColor(SurfaceQuality.Good);

        controller.SetColor(SurfaceQuality.Canceled);

        Assert.False(controller.gradient!.GameObject.ActiveSelf);
        // Cancelling leaves the last colour in place, unlike the delayed hide after Done, which
        // goes back to the bad look.
        Assert.Equal(GoodColor, controller.gradient.Color1);
        // The cast gives a value the controller has no look for; it throws instead of falling back
        // to one.
        Assert.Throws<ArgumentOutOfRangeException>(() => controller.SetColor((SurfaceQuality)5));
    }
}
