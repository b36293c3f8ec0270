/*
 * Checks the two recognizers that need a pair of fingers: RotationRecognizer, which reports the
 * turn of the line between them, and PinchRecognizer, which reports the change in their distance.
 * Both compare a frame with the one before, so the first frame with two fingers just sets the
 * starting point. Input comes as touches or from the mouse, where holding Ctrl while dragging adds
 * a second finger mirrored through the window centre.
 */
using System.Numerics;
using Kavrin.Engine.Gestures;
using Kavrin.Engine.Tests.Input;

namespace Kavrin.Engine.Tests.Gestures;

public sealed class TwoTouchRecognizerTests
{
    /// <summary>
    /// The window centre, so the fingers of Twist lie where a Ctrl drag would put them.
    /// </summary>
    private static readonly Vector2 Middle = new(400, 300);

    /// <summary>Fingers 0 and 1 a hundred pixels either side of the middle, the line from 0 to 1 at this angle.</summary>
    private static void Twist(PointerScript script, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var half = 100f * new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        script.Fingers((0, Middle.X - half.X, Middle.Y - half.Y), (1, Middle.X + half.X, Middle.Y + half.Y));
    }

    private static List<float> WatchRotation(PointerScript script, RotationRecognizer rotation)
    {
        var reports = new List<float>();
        rotation.GestureRecognizedEvent += g => reports.Add(((RotationRecognizer)g).DeltaRotation);
        script.World.Gestures.Add(rotation);
        return reports;
    }

    /// <summary>
    /// The difference is brought back into the half turn either side of zero. From 175 to 185 the
    /// angle reads 175 and then -175, so 350 becomes -10; from 90 to 260 it reads 90 and then -100,
    /// so 190 becomes -170.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -10f)]
    [InlineData(0f, -10f, 10f)]
    [InlineData(175f, 185f, -10f)]
    [InlineData(-175f, -185f, 10f)]
    [InlineData(170f, 190f, -20f)]
    [InlineData(90f, 260f, -170f)]
    public void Rotation_is_previous_minus_current_angle_wrapped_so_counter_clockwise_is_negative(float from, float to, float expected)
    {
        using var script = new PointerScript();
        var reports = WatchRotation(script, new RotationRecognizer());
        Twist(script, from);
        Twist(script, to);
        Assert.Equal(expected, Assert.Single(reports), 2);
    }

    [Fact]
    public void Rotation_needs_exactly_two_moving_fingers_and_ends_when_one_lifts()
    {
        using var script = new PointerScript();
        var rotation = new RotationRecognizer();
        var reports = WatchRotation(script, rotation);
        var ends = 0;
        rotation.GestureEndedEvent += _ => ends++;

        script.Fingers((0, 100, 100));
        script.Fingers((0, 100, 200));
        script.Fingers((0, 100, 200), (1, 200, 200), (2, 300, 300));
        // Fingers 0 and 1 do turn here, but the resting third finger makes the count wrong, so
        // nothing may be reported.
        script.Fingers((0, 100, 250), (1, 200, 100), (2, 300, 300));
        Assert.Empty(reports);

        // With the third finger gone this is the first frame of the pair and sets the starting
        // angle. The repeat and the idle frame turn nothing, so they stay silent.
        script.Fingers((0, 100, 250), (1, 200, 100));
        script.Fingers((0, 100, 250), (1, 200, 100));
        script.Idle();
        Assert.Empty(reports);

        script.Fingers((0, 100, 250), (1, 250, 250));
        Assert.Single(reports);
        Assert.Equal(GestureState.Began, rotation.State);

        script.Fingers((1, 250, 250));
        // Lifting a finger ends the gesture and clears the delta, so a late reader doesn't see the
        // last turn again.
        Assert.Equal((1, GestureState.Ended, 0f), (ends, rotation.State, rotation.DeltaRotation));
    }

    [Fact]
    public void Ctrl_dragging_the_mouse_round_the_centre_twists()
    {
        using var script = new PointerScript();
        var reports = WatchRotation(script, new RotationRecognizer());
        // The pointer starts 100 pixels right of the centre, at angle 0, with its mirrored finger
        // at (300, 300).
        script.Send(f => f with { Control = true, LeftButton = true, MousePosition = new Vector2(500, 300) });

        // a quarter turn counter-clockwise on screen, which is clockwise in window coordinates (y down)
        for (var degrees = 15; degrees <= 90; degrees += 15)
        {
            var radians = degrees * MathF.PI / 180f;
            // The sine is subtracted because window y runs down. Six steps of 15 degrees make the
            // quarter turn, hence six reports of -15.
            script.MoveTo(400 + (100 * MathF.Cos(radians)), 300 - (100 * MathF.Sin(radians)));
        }

        Assert.Equal(6, reports.Count);
        Assert.All(reports, r => Assert.Equal(-15f, r, 2));
    }

    [Fact]
    public void Pinch_reports_the_ratio_and_change_of_the_finger_distance_on_each_move()
    {
        using var script = new PointerScript();
        var pinch = new PinchRecognizer();
        var reports = new List<(float Scale, float Distance)>();
        pinch.GestureRecognizedEvent += g => reports.Add((((PinchRecognizer)g).DeltaScale, ((PinchRecognizer)g).DeltaDistance));
        script.World.Gestures.Add(pinch);

        // The distances are 100, 150, 150, 200 and 100. The unchanged third frame is silent; the
        // others give 150 / 100, 200 / 150 and 100 / 200 as ratios, and 50, 50 and -100 as
        // changes.
        script.Fingers((0, 300, 300), (1, 400, 300));
        script.Fingers((0, 300, 300), (1, 450, 300));
        script.Fingers((0, 300, 300), (1, 450, 300));
        script.Fingers((0, 250, 300), (1, 450, 300));
        script.Fingers((0, 250, 300), (1, 350, 300));

        Assert.Equal([(1.5f, 50f), (200f / 150f, 50f), (0.5f, -100f)], reports);
        Assert.Equal(new Vector2(300, 300), pinch.Centre);
        script.Idle();
        // Without movement the values return to neutral: a ratio of 1 and a change of 0.
        Assert.Equal((1f, 0f), (pinch.DeltaScale, pinch.DeltaDistance));
    }

    [Fact]
    public void The_mouse_pinches_by_ctrl_dragging_and_by_the_wheel()
    {
        using var script = new PointerScript();
        var pinch = new PinchRecognizer();
        var scales = new List<float>();
        pinch.GestureRecognizedEvent += g => scales.Add(((PinchRecognizer)g).DeltaScale);
        script.World.Gestures.Add(pinch);

        script.Send(f => f with { Control = true, LeftButton = true, MousePosition = new Vector2(300, 300) });
        // The mirrored finger moves from 500 to 550 as the pointer goes from 300 to 250. The
        // distance grows from 200 to 300, a ratio of 1.5.
        script.MoveTo(250, 300);
        Assert.Equal([1.5f], scales);

        // Ctrl and the button stay down until a frame says otherwise, so the drag is ended before
        // the wheel is tried.
        script.Send(f => f with { Control = false, LeftButton = false });
        script.Send(f => f with { WheelDelta = -1f });
        // The idle frames check that one wheel notch gives a single report, here a shrink by 1 /
        // 1.1, about 0.909.
        script.Idle(3);
        Assert.Equal(2, scales.Count);
        Assert.Equal(1f / 1.1f, scales[1], 4);
    }

    [Fact]
    public void Fingers_on_the_same_spot_give_no_ratio_until_they_part()
    {
        using var script = new PointerScript();
        var pinch = new PinchRecognizer();
        var scales = new List<float>();
        pinch.GestureRecognizedEvent += g => scales.Add(((PinchRecognizer)g).DeltaScale);
        script.World.Gestures.Add(pinch);

        // the mirrored finger sits right on the pointer at the window centre
        script.Send(f => f with { Control = true, LeftButton = true, MousePosition = new Vector2(400, 300) });
        // The distance goes from 0 to 20, which has no ratio, so this frame must stay silent. The
        // next goes from 20 to 40 and gives the 2 expected below.
        script.MoveTo(410, 300);
        script.MoveTo(420, 300);
        Assert.Equal([2f], scales);
    }
}
