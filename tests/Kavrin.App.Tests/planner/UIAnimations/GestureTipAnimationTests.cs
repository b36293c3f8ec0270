/*
 * Plays the gesture tip in a headless app and checks its timeline by sampling every frame. The
 * constructor only registers the scene; loading it runs the builder, which fills the fields that
 * the Tip, Hand and Group properties read, so a test must load before it touches them.
 * RunRecording then steps the app and notes alpha, position, tilt and active state, and the
 * assertions search those frames for the moment each stage is reached. Further tests dismiss the
 * tip midway through its slide and during its opening wait.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using UIAnimations;

namespace Kavrin.App.Tests.Planner.UIAnimationsTests;

/// <summary>The tip is built in a scene of its own, so the scene scope injects the timing service as in the app.</summary>
[Collection(AppSingletons.Name)]
public sealed class GestureTipAnimationTests : IDisposable
{
    private const string Scene = "GestureTip";

    // the tweens chain one step after another, and each link starts with the frame after the last one ended
    private const double ChainSlack = 0.15;

    private readonly HeadlessApp _app = ShellApp.Create();
    private GestureTipAnimation? _tip;
    private RectTransform? _hand;
    private PanelGroup? _group;

    public GestureTipAnimationTests()
    {
        // The builder runs on Load, not here, so the nullable fields below stay null until a test
        // loads the scene.
        _app.World.Scenes.Register(Scene, context =>
        {
            var canvas = UIFactory.CreateCanvas(context, "Hud");
            var tip = UIFactory.CreateRect(canvas, "gestureTip", AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400));
            _group = tip.GameObject.AddComponent<PanelGroup>();
            _hand = UIFactory.AddImage(tip, "hand", AnchorPreset.Center, Vector2.Zero, new Vector2(120, 120), Color.White).RectTransform;
            _tip = tip.GameObject.AddComponent<GestureTipAnimation>();
            _tip.rect = _hand;
        });
    }

    private GestureTipAnimation Tip => _tip!;

    private Transform Hand => _hand!.Transform;

    private PanelGroup Group => _group!;

    private double Now => _app.World.Time.TimeAsDouble;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Waits_fades_in_slides_tilts_and_switches_itself_off()
    {
        _app.Load(Scene);
        Assert.Same(Tip, GestureTipAnimation.Instance);
        var start = Now;
        // Times are rebased to the moment after loading, so the numbers below count from the start
        // of the tip.
        var frames = RunRecording(6.2).Select(f => f with { At = f.At - start }).ToList();

        // The timeline checked here: hidden until 1.5 s, fully shown by 1.75 s, at the left end at
        // 2 s, at the right end at 3 s, tilted one way at 4 s and the other at 5 s, then off at
        // 5.75 s. Each moment may come up to ChainSlack late.
        Assert.All(frames.Where(f => f.At < 1.5), f => Assert.Equal((0f, 0f), (f.Alpha, f.X)));
        Assert.All(frames.Where(f => f.At is > 1.75 + ChainSlack and < 5.5), f => Assert.Equal(1f, f.Alpha));
        AssertAt(2.0, frames.First(f => f.X == -80f).At);
        AssertAt(3.0, frames.First(f => f.X == 80f).At);
        AssertAt(4.0, frames.First(f => f.Tilt > 29.99f).At);
        AssertAt(5.0, frames.First(f => f.Tilt < -29.99f).At);
        Assert.Equal(80f, frames.Max(f => MathF.Abs(f.X)));
        Assert.True(frames.Max(f => MathF.Abs(f.Tilt)) < 30.01f);

        var off = frames.First(f => !f.Active);
        AssertAt(5.75, off.At);
        Assert.Equal((0f, 0f, 0f), (off.Alpha, off.X, off.Tilt));
        // Skipping to the first inactive frame and checking the rest shows that the tip does not
        // switch itself on again.
        Assert.All(frames.SkipWhile(f => f.Active), f => Assert.False(f.Active));
    }

    [Fact]
    public void Dismissing_mid_animation_fades_out_from_where_it_is_and_only_once()
    {
        _app.Load(Scene);
        _app.Run(2.5);
        var x = Hand.LocalPosition.X;
        // At 2.5 s the hand is between its ends, -80 at 2 s and 80 at 3 s, so a slide that went on
        // after the dismissal would change x.
        Assert.InRange(x, -79f, 79f);
        Assert.Equal(1f, Group.Alpha);

        Tip.HideTip();
        _app.Run(0.15);
        var halfWay = Group.Alpha;
        Tip.HideTip();
        var frames = RunRecording(0.3);

        Assert.InRange(halfWay, 0.01f, 0.99f);
        Assert.All(frames, f => Assert.Equal(x, f.X));
        Assert.False(Tip.GameObject.ActiveSelf);
        Assert.Equal(0f, Group.Alpha);
        // a second dismissal does not start the fade over: it still ends 0.25 s after the first
        Assert.InRange(frames.First(f => !f.Active).At - frames[0].At, 0.0, 0.1 + 1.0 / 60);
    }

    [Fact]
    public void A_tip_dismissed_while_waiting_plays_in_full_when_shown_again()
    {
        _app.Load(Scene);
        _app.Run(0.5);
        Tip.HideTip();
        _app.Run(0.4);
        Assert.False(Tip.GameObject.ActiveSelf);

        // With the 0.5 s and 0.4 s before it, this reaches 2 s after loading, past the 1.5 s wait.
        // A step left over from the first showing would have come due by now and spoiled the
        // second.
        _app.Run(1.1);
        Tip.GameObject.SetActive(true);
        // Checked before any frame is stepped, so the tip must already be transparent when it is
        // switched on.
        Assert.Equal(0f, Group.Alpha);
        var start = Now;
        var frames = RunRecording(6.2).Select(f => f with { At = f.At - start }).ToList();

        Assert.All(frames.Where(f => f.At < 1.5), f => Assert.Equal((0f, 0f), (f.Alpha, f.X)));
        Assert.All(frames.Where(f => f.At is > 1.75 + ChainSlack and < 5.5), f => Assert.True(f.Active && f.Alpha == 1f, $"at {f.At:0.00} s: {f}"));
        AssertAt(5.75, frames.First(f => !f.Active).At);
    }

    // a frame clock summing sixtieths lands a hair either side of the exact time
    private static void AssertAt(double expected, double actual) => Assert.InRange(actual, expected - 1e-9, expected + ChainSlack);

    private List<Frame> RunRecording(double seconds)
    {
        var frames = new List<Frame>();
        for (var t = 0.0; t < seconds; t += _app.FrameTime)
        {
            _app.Step();
            // Angles above 180 are turned into negative ones, so a tilt read as 330 is recorded as
            // -30 and the two directions can be told apart by sign.
            var z = EulerAngles.FromQuaternion(Hand.LocalRotation).Z;
            frames.Add(new Frame(Now, Group.Alpha, Hand.LocalPosition.X, z > 180f ? z - 360f : z, Tip.GameObject.ActiveSelf));
        }

        return frames;
    }

    private sealed record Frame(double At, float Alpha, float X, float Tilt, bool Active);
}
