/*
 * Drags scripted fingers or the mouse and checks what PanRecognizer reports: when it begins, how
 * far it says it moved and when it ends. Watch attaches the handlers and registers the recognizer,
 * so it has to come before the first touch frame. Finger positions already have y pointing up,
 * while mouse positions are window coordinates with y down.
 */
using System.Numerics;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Tests.Input;

namespace Kavrin.Engine.Tests.Gestures;

public sealed class PanRecognizerTests
{
    /// <summary>
    /// The recognizer is one object that changes from frame to frame, so its state and delta are
    /// copied as each report arrives. Ends is a function because an int in the tuple would stay at
    /// the 0 it had on return.
    /// </summary>
    private static (PanRecognizer Pan, List<(GestureState State, Vector2 Delta)> Reports, Func<int> Ends) Watch(PointerScript script, PanRecognizer? pan = null)
    {
        pan ??= new PanRecognizer();
        var reports = new List<(GestureState, Vector2)>();
        var ends = 0;
        pan.GestureRecognizedEvent += g => reports.Add((g.State, ((PanRecognizer)g).DeltaTranslation));
        pan.GestureEndedEvent += _ => ends++;
        script.World.Gestures.Add(pan);
        return (pan, reports, () => ends);
    }

    [Fact]
    public void Reports_nothing_below_half_a_centimetre_then_every_move_after_it_and_ends_on_lift()
    {
        using var script = new PointerScript();
        var (pan, reports, ends) = Watch(script);

        // Half a centimetre at 96 dpi is 96 / 2.54 * 0.5, about 18.9 pixels. Travels of 10 and 18
        // stay silent and 20 begins the pan, with a zero delta: the distance used up by the
        // threshold is not reported.
        script.Fingers((0, 100, 100));
        script.Fingers((0, 110, 100));
        script.Fingers((0, 118, 100));
        Assert.Empty(reports);
        Assert.Equal(GestureState.Possible, pan.State);

        script.Fingers((0, 120, 100));
        Assert.Equal([(GestureState.Began, Vector2.Zero)], reports);

        for (var step = 1; step <= 15; step++)
        {
            script.Fingers((0, 120 + (6 * step), 100 + (8 * step)));
        }

        // This repeats the position of step 15, and the idle frame moves nothing either, so the
        // count stays at 15. Their deltas add up to 15 * (6, 8) = (90, 120).
        script.Fingers((0, 210, 220));
        script.Idle();
        var further = reports.Skip(1).ToList();
        Assert.Equal(15, further.Count);
        Assert.All(further, r => Assert.Equal(GestureState.Changed, r.State));
        var sum = further.Aggregate(Vector2.Zero, (total, r) => total + r.Delta);
        Assert.Equal(90f, sum.X, 3);
        Assert.Equal(120f, sum.Y, 3);
        Assert.Equal(0, ends());

        script.Fingers();
        // Sixteen is one Began and fifteen Changed. Lifting goes to the ended event and adds no
        // report, and Ended lasts until the next frame.
        Assert.Equal((GestureState.Ended, 1, 16), (pan.State, ends(), reports.Count));
        script.Idle();
        Assert.Equal(GestureState.Possible, pan.State);
    }

    /// <summary>
    /// The threshold is about 18.9 pixels at 96 dpi and 37.8 at 192, so the rows sit just either
    /// side of it. A screen that reports 0 dpi must still be able to pan.
    /// </summary>
    [Theory]
    [InlineData(96f, 18f, false)]
    [InlineData(96f, 19f, true)]
    [InlineData(192f, 37f, false)]
    [InlineData(192f, 38f, true)]
    [InlineData(0f, 19f, true)]
    public void The_threshold_follows_the_screen_density(float dpi, float travel, bool recognised)
    {
        using var script = new PointerScript();
        script.Send(f => f with { Dpi = dpi });
        var (pan, _, _) = Watch(script);

        script.Fingers((0, 100, 100));
        script.Fingers((0, 100, 100 + travel));
        Assert.Equal(recognised, pan.IsInProgress);
    }

    [Theory]
    [InlineData(1, 2, 1, true)]
    [InlineData(1, 2, 2, true)]
    [InlineData(1, 2, 3, false)]
    [InlineData(2, 3, 1, false)]
    [InlineData(2, 3, 3, true)]
    [InlineData(1, 1, 2, false)]
    public void Only_a_touch_count_in_range_pans(int minimum, int maximum, int fingers, bool recognised)
    {
        using var script = new PointerScript();
        var (_, reports, _) = Watch(script, new PanRecognizer { MinimumNumberOfTouches = minimum, MaximumNumberOfTouches = maximum });

        // The fingers move together, 20 pixels a frame. The second frame passes the threshold and
        // gives Began, the third gives Changed with (20, 0).
        for (var offset = 0; offset <= 40; offset += 20)
        {
            script.Fingers([.. Enumerable.Range(0, fingers).Select(id => (id, 100f + (50f * id) + offset, 100f))]);
        }

        List<(GestureState, Vector2)> expected = recognised ? [(GestureState.Began, Vector2.Zero), (GestureState.Changed, new Vector2(20, 0))] : [];
        Assert.Equal(expected, reports);
    }

    [Fact]
    public void A_finger_landing_or_lifting_mid_pan_moves_nothing()
    {
        using var script = new PointerScript();
        var (pan, reports, ends) = Watch(script);
        script.Fingers((0, 100, 100));
        script.Fingers((0, 130, 100));
        reports.Clear();

        // The centre jumps from (130, 100) to (365, 300) here, yet nothing is reported.
        script.Fingers((0, 130, 100), (1, 600, 500));
        Assert.Empty(reports);
        script.Fingers((0, 140, 100), (1, 610, 100 + 400));
        Assert.Equal([(GestureState.Changed, new Vector2(10, 0))], reports);

        // Finger 0 lifts while finger 1 moves from 610 to 615. The delta is that finger's own 5
        // pixels and not the jump of the centre from 375 to 615.
        script.Fingers((1, 615, 500));
        Assert.Equal(new Vector2(5, 0), reports[^1].Delta);
        Assert.Equal((0, GestureState.Changed, 1), (ends(), pan.State, pan.TouchCount));
    }

    [Fact]
    public void A_mouse_drag_pans_with_y_up()
    {
        using var script = new PointerScript();
        var (pan, reports, _) = Watch(script);
        script.Press(100, 100);
        script.MoveTo(100, 130);
        script.MoveTo(105, 140);
        Assert.Equal(new Vector2(5, -10), reports[^1].Delta);
        // The window is 600 pixels high, so 140 from the top becomes 460 from the bottom.
        Assert.Equal(new Vector2(105, 460), pan.Centre);
    }

    [Fact]
    public void Settings_outside_what_makes_sense_are_refused()
    {
        var pan = new PanRecognizer();
        Assert.Throws<ArgumentOutOfRangeException>(() => pan.MinimumNumberOfTouches = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => pan.MaximumNumberOfTouches = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => pan.MinimumDistanceCentimeters = -1f);
        // NaN needs its own refusal, because a check for value < 0 is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => pan.MinimumDistanceCentimeters = float.NaN);
    }
}
