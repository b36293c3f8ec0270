/*
 * Feeds scripted pointer frames to a world's gesture dispatcher and checks how it treats its
 * registrations: adding twice, removing in the middle of a gesture, changes made by a handler
 * during a frame, and a handler that throws. A call to Fingers plays one frame with the given
 * touches. Recognizers run in the order they were added, which the last two tests depend on.
 */
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Tests.Input;

namespace Kavrin.Engine.Tests.Gestures;

public sealed class GestureDispatcherTests
{
    /// <summary>
    /// One frame for each x, with finger 0 at a fixed height. The finger isn't lifted at the end,
    /// so the next call carries on the same drag.
    /// </summary>
    private static void Drag(PointerScript script, params float[] xs)
    {
        foreach (var x in xs)
        {
            script.Fingers((0, x, 100));
        }
    }

    [Fact]
    public void Adding_a_recognizer_twice_registers_it_once()
    {
        using var script = new PointerScript();
        var gestures = script.World.Gestures;
        var pan = new PanRecognizer { MinimumDistanceCentimeters = 0f };
        var reports = 0;
        pan.GestureRecognizedEvent += _ => reports++;

        Assert.True(gestures.Add(pan));
        Drag(script, 100, 110);
        Assert.False(gestures.Add(pan));
        Drag(script, 120, 130);

        // Four frames give three reports, since the first just lands the finger. State Changed
        // shows that the refused Add didn't restart the running pan.
        Assert.Equal(3, reports);
        Assert.Equal(1, gestures.Count);
        Assert.True(gestures.Contains(pan));
        Assert.Equal(GestureState.Changed, pan.State);
    }

    [Fact]
    public void A_recognizer_removed_mid_pan_hears_nothing_more_and_starts_afresh_when_added_back()
    {
        using var script = new PointerScript();
        var gestures = script.World.Gestures;
        var pan = new PanRecognizer();
        var reports = 0;
        pan.GestureRecognizedEvent += _ => reports++;
        gestures.Add(pan);
        Drag(script, 100, 130, 140);
        Assert.Equal(2, reports);

        Assert.True(gestures.Remove(pan));
        Assert.False(gestures.Remove(pan));
        Assert.Equal((false, GestureState.Possible), (gestures.Contains(pan), pan.State));
        Drag(script, 150, 160);
        Assert.Equal(2, reports);

        gestures.Add(pan);
        // 170 is the new starting point: 180 is 10 pixels away and too little, 190 is 20 and
        // begins a pan. Had the old start at 100 been kept, 170 would already have reported.
        Drag(script, 170, 180);
        Assert.Equal(2, reports);
        Drag(script, 190);
        Assert.Equal((3, GestureState.Began), (reports, pan.State));
    }

    private sealed class FrameCounter : GestureRecognizer
    {
        public int Frames { get; private set; }

        protected override void ProcessTouches(IReadOnlyList<Touch> touches, ScreenInfo screen) => Frames++;

        /// <summary>
        /// Nothing to clear: Frames must survive the reset that comes with removal, or the counts
        /// below would be lost.
        /// </summary>
        protected override void OnReset()
        {
        }
    }

    [Fact]
    public void Handlers_can_change_the_registrations_during_a_frame()
    {
        using var script = new PointerScript();
        var gestures = script.World.Gestures;
        var first = new PanRecognizer { MinimumDistanceCentimeters = 0f };
        var removed = new FrameCounter();
        var late = new FrameCounter();
        first.GestureRecognizedEvent += _ =>
        {
            gestures.Remove(removed);
            gestures.Add(late);
        };
        // The pan goes in first so that its handler runs before the dispatcher reaches the
        // recognizer it removes.
        gestures.Add(first);
        gestures.Add(removed);

        // The finger merely lands here, so the handler hasn't run yet and the counter that is
        // later removed gets its one frame.
        script.Fingers((0, 100, 100));
        Assert.Equal((1, 0), (removed.Frames, late.Frames));

        // the removed one is skipped in the very frame it goes; the added one starts on the next
        script.Fingers((0, 110, 100));
        Assert.Equal((1, 0), (removed.Frames, late.Frames));
        script.Idle();
        Assert.Equal((1, 1), (removed.Frames, late.Frames));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_recognizers_still_run()
    {
        using var script = new PointerScript();
        var gestures = script.World.Gestures;
        var faulty = new PinchRecognizer();
        faulty.GestureRecognizedEvent += _ => throw new InvalidOperationException("sofa not found");
        var rotation = new RotationRecognizer();
        var rotations = 0;
        rotation.GestureRecognizedEvent += _ => rotations++;
        gestures.Add(faulty);
        gestures.Add(rotation);

        script.Fingers((0, 100, 100), (1, 200, 100));
        // Finger 1 moves so that both gestures fire in this frame: the distance grows from 100 to
        // about 158 pixels and the line turns by about 18 degrees. The pinch throws first, and the
        // rotation must still report.
        script.Fingers((0, 100, 100), (1, 250, 150));

        Assert.Equal(1, rotations);
        Assert.Contains(script.App.Log.Texts(LogLevel.Error), t => t.Contains("sofa not found") && t.Contains(nameof(PinchRecognizer)));
    }
}
