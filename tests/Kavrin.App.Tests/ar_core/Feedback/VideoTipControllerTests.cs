/*
 * Checks the fading of the scan tip and the drawing inside it. Each test calls ActivateTip or
 * ActivateScanState on a controller wired to a real ScanTipAnimation image, then runs the app's
 * clock and reads the alpha and the state of the returned promises. A fade takes one second, so
 * 1.05 s of running carries it past its end.
 */
using System.Numerics;
using AR.UI;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;

namespace Kavrin.App.Tests.ArCore.Feedback;

public sealed class VideoTipControllerTests
{
    private static (VideoTipController Controller, Image Tip) Controller(HeadlessApp app)
    {
        var canvas = UIFactory.CreateCanvas(app.World, "AR View");
        var tip = ScanTipAnimation.Create(canvas, "ScanTip", Vector2.Zero, 400f);
        var holder = new GameObject(app.World, "View");
        // Kept off until the image is set, so the controller finds it when it wakes.
        holder.SetActive(false);
        var controller = holder.AddComponent<VideoTipController>();
        controller.image = tip;
        holder.SetActive(true);
        return (controller, tip);
    }

    [Fact]
    public void Showing_twice_fades_in_once_over_a_second_and_the_second_call_is_already_done()
    {
        using var app = ShellApp.Headless();
        var (controller, tip) = Controller(app);
        Assert.Equal(0f, tip.Color.A);

        var first = controller.ActivateTip(true);
        // Called while the first fade still runs: the tip already counts as shown, so this call
        // starts no second tween and returns a resolved promise.
        var second = controller.ActivateTip(true);

        Assert.Equal(PromiseState.Pending, first.CurState);
        Assert.Equal(PromiseState.Resolved, second.CurState);
        Assert.Equal(1, app.World.Tweens.ActiveCount);
        Assert.True(controller.IsShown);
        app.Run(0.5);
        // Half of the one-second fade gives half the alpha; the tolerance allows for the frame
        // steps.
        Assert.Equal(0.5f, tip.Color.A, 0.02f);
        app.Run(0.55);
        Assert.Equal(PromiseState.Resolved, first.CurState);
        Assert.Equal(Color.White, tip.Color);

        var hide = controller.ActivateTip(false);
        Assert.False(controller.IsShown);
        app.Run(1.05);
        Assert.Equal(PromiseState.Resolved, hide.CurState);
        Assert.Equal(0f, tip.Color.A);
    }

    [Fact]
    public void Hiding_in_the_middle_of_a_fade_in_settles_the_first_fade_and_fades_out_from_full()
    {
        using var app = ShellApp.Headless();
        var (controller, tip) = Controller(app);
        var show = controller.ActivateTip(true);
        app.Run(0.3);

        var hide = controller.ActivateTip(false);

        // Checked before another frame runs: the hide call itself completes the interrupted fade,
        // so alpha jumps from about 0.3 to 1 and the fade-out starts from there.
        Assert.Equal(PromiseState.Resolved, show.CurState);
        Assert.Equal(1f, tip.Color.A);
        app.Run(1.05);
        Assert.Equal(PromiseState.Resolved, hide.CurState);
        Assert.Equal(0f, tip.Color.A);
    }

    [Fact]
    public void The_scan_tip_is_announced_once_and_its_drawing_moves_and_fades_with_it()
    {
        using var app = ShellApp.Headless();
        var (controller, tip) = Controller(app);
        var animation = tip.GetComponent<ScanTipAnimation>()!;
        // The search also returns the tip's own image, which is left out so that only the shapes
        // of the drawing are checked.
        var shapes = tip.GetComponentsInChildren<Image>().Where(i => i != tip).ToList();
        app.Step();
        Assert.All(shapes, s => Assert.Equal(0f, s.Color.A));

        controller.ActivateScanState();
        controller.ActivateScanState();
        Assert.Single(app.Log.Texts(LogLevel.Info), "Activate scanning");

        var start = animation.PhonePosition;
        app.Run(1.0);
        Assert.True(Vector2.Distance(start, animation.PhonePosition) > 10f, "the phone did not move");
        // The bound only asks that the shapes are clearly visible, as each may have an alpha of
        // its own below that of the tip.
        Assert.All(shapes, s => Assert.True(s.Color.A > 0.3f, $"{s.Name} is still hidden"));
    }
}
