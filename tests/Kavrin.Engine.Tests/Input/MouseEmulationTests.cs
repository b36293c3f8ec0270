/*
 * Checks how mouse reports become touches: the left button as finger 0, a second finger mirrored
 * about the window centre, and a short two-finger pinch made by the wheel. PointerScript submits a
 * report and steps a frame per call, so each group of assertions describes a single frame, and the
 * order of the calls matters. Reports use window coordinates with y down, whereas touches and
 * MousePosition use y up. The later tests cover real touches taking over, loss of focus and
 * changes of window size.
 */
using System.Numerics;
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Tests.Input;

public sealed class MouseEmulationTests
{
    private static readonly Vector2 WindowCentre = new(PointerScript.Width / 2f, PointerScript.Height / 2f);

    [Fact]
    public void The_left_button_is_finger_zero_through_its_phases_with_y_flipped()
    {
        using var script = new PointerScript();

        script.Press(100, 50);
        // The window is 600 high, so a report at y 50 becomes 600 - 50 = 550.
        Assert.Equal(new Touch(0, new Vector2(100, 550), Vector2.Zero, TouchPhase.Began), Assert.Single(script.Touches));
        Assert.Equal(new Vector2(100, 550), script.Input.MousePosition);

        script.MoveTo(130, 40);
        // Moving up in the window from 50 to 40 raises screen y from 550 to 560, so the delta is
        // +10 in y.
        Assert.Equal(new Touch(0, new Vector2(130, 560), new Vector2(30, 10), TouchPhase.Moved), Assert.Single(script.Touches));

        // A report that repeats the same position gives Stationary, just as a frame with no report
        // does below.
        script.MoveTo(130, 40);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(script.Touches).Phase);
        script.Idle();
        Assert.Equal(new Touch(0, new Vector2(130, 560), Vector2.Zero, TouchPhase.Stationary), Assert.Single(script.Touches));

        script.Release();
        Assert.Equal(new Touch(0, new Vector2(130, 560), Vector2.Zero, TouchPhase.Ended), Assert.Single(script.Touches));

        // With the button up the pointer still moves, but no touch exists; Ended lasted for one
        // frame.
        script.MoveTo(200, 200);
        Assert.Empty(script.Touches);
        Assert.Equal(0, script.Input.TouchCount);
        Assert.Equal(new Vector2(200, 400), script.Input.MousePosition);
    }

    [Fact]
    public void The_top_and_bottom_window_edges_map_to_the_screen_height_and_zero()
    {
        using var script = new PointerScript();
        script.MoveTo(0, 0);
        Assert.Equal(new Vector2(0, PointerScript.Height), script.Input.MousePosition);
        script.MoveTo(0, PointerScript.Height);
        Assert.Equal(Vector2.Zero, script.Input.MousePosition);
    }

    public static TheoryData<string> SecondFingerSources => ["control", "right button", "control key"];

    [Theory]
    [MemberData(nameof(SecondFingerSources))]
    public void A_second_finger_mirrored_about_the_centre_joins_a_drag_and_leaves_on_its_own(string source)
    {
        using var script = new PointerScript();
        // The last case catches everything else, so a source added to the list without its own
        // case here would silently run as the control key.
        PointerFrame Second(PointerFrame f, bool on) => source switch
        {
            "control" => f with { Control = on },
            "right button" => f with { RightButton = on },
            _ => f with { KeysHeld = on ? new HashSet<Key> { Key.LeftControl } : PointerFrame.NoKeys },
        };

        script.Press(100, 100);
        script.Send(f => Second(f, true));
        var pointer = script.Finger(0);
        var mirror = script.Finger(1);
        Assert.Equal(TouchPhase.Stationary, pointer.Phase);
        Assert.Equal(TouchPhase.Began, mirror.Phase);
        // The pointer is at (100, 500) on screen; mirrored about the centre (400, 300) it gives
        // (800 - 100, 600 - 500) = (700, 100).
        Assert.Equal(new Vector2(700, 100), mirror.Position);
        Assert.Equal(WindowCentre, (pointer.Position + mirror.Position) / 2f);

        script.MoveTo(150, 80);
        // The pointer goes to (150, 520), so the mirror lands on (650, 80), and its delta is the
        // pointer's (50, 20) negated.
        Assert.Equal(new Touch(1, new Vector2(650, 80), new Vector2(-50, -20), TouchPhase.Moved), script.Finger(1));

        script.Send(f => Second(f, false));
        Assert.Equal(TouchPhase.Ended, script.Finger(1).Phase);
        Assert.Equal(TouchPhase.Stationary, script.Finger(0).Phase);

        // The ended mirror finger is dropped a frame later, while the drag goes on as finger 0.
        script.Idle();
        Assert.Equal(0, Assert.Single(script.Touches).FingerId);
    }

    [Fact]
    public void Releasing_the_left_button_ends_both_fingers_even_with_control_held()
    {
        using var script = new PointerScript();
        // Button and control arrive in one report, so both fingers begin on the same frame rather
        // than the second joining a drag.
        script.Send(f => f with { Control = true, MousePosition = new Vector2(300, 200), LeftButton = true });
        Assert.All(script.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(2, script.Input.TouchCount);

        // Control is still held in this report, which shows that the second finger needs the left
        // button as well.
        script.Release();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], script.Touches.Select(t => t.Phase));
        script.Idle();
        Assert.Empty(script.Touches);
    }

    /// <summary>
    /// The expected scale is 1.1 raised to the number of notches: -2 gives 1 / 1.21, and half a
    /// notch gives the square root of 1.1, about 1.0488.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.1f)]
    [InlineData(-2f, 1f / 1.21f)]
    [InlineData(0.5f, 1.0488088f)]
    public void The_wheel_alone_makes_a_short_pinch_around_the_pointer(float notches, float expectedScale)
    {
        using var script = new PointerScript();
        script.Send(f => f with { MousePosition = new Vector2(200, 100), WheelDelta = notches });
        Assert.Equal(notches, script.Input.WheelDelta);
        var pointer = new Vector2(200, 500);
        // Two centimetres on the screen, so the starting spread in pixels depends on the reported
        // dpi.
        var startSpread = 2f * script.World.Screen.PixelsPerCentimetre;
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], script.Touches.Select(t => t.Phase));
        Assert.Equal(pointer, (script.Touches[0].Position + script.Touches[1].Position) / 2f);
        // The fingers begin at the unscaled spread although the notch has already arrived; its
        // effect shows on the next frame as a move.
        Assert.Equal(startSpread, Vector2.Distance(script.Touches[0].Position, script.Touches[1].Position), 3);

        script.Idle();
        Assert.Equal(0f, script.Input.WheelDelta);
        Assert.Equal([TouchPhase.Moved, TouchPhase.Moved], script.Touches.Select(t => t.Phase));
        Assert.Equal(pointer, (script.Touches[0].Position + script.Touches[1].Position) / 2f);
        // The notch is applied now, with no new report, and the midpoint stays on the pointer.
        Assert.Equal(startSpread * expectedScale, Vector2.Distance(script.Touches[0].Position, script.Touches[1].Position), 3);

        script.Idle();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], script.Touches.Select(t => t.Phase));
        script.Idle();
        Assert.Empty(script.Touches);
    }

    [Fact]
    public void Continued_scrolling_keeps_one_pinch_going_and_lifts_on_the_first_frame_without_wheel()
    {
        using var script = new PointerScript();
        script.Send(f => f with { WheelDelta = 1f });
        script.Send(f => f with { WheelDelta = 1f });
        script.Send(f => f with { WheelDelta = 1f });
        Assert.Equal([TouchPhase.Moved, TouchPhase.Moved], script.Touches.Select(t => t.Phase));
        var spread = Vector2.Distance(script.Touches[0].Position, script.Touches[1].Position);
        // Three notches multiply to 1.1 × 1.1 × 1.1 = 1.331 times the starting spread, all of it
        // reached by the third frame.
        Assert.Equal(2f * script.World.Screen.PixelsPerCentimetre * MathF.Pow(1.1f, 3), spread, 3);

        // Nothing is left to apply here, so the fingers lift at once and keep their last spread,
        // unlike a single notch, which needs this frame for its move.
        script.Idle();
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], script.Touches.Select(t => t.Phase));
        Assert.Equal(spread, Vector2.Distance(script.Touches[0].Position, script.Touches[1].Position));
    }

    [Fact]
    public void The_wheel_during_a_drag_only_scrolls()
    {
        using var script = new PointerScript();
        script.Press(100, 100);
        script.Send(f => f with { WheelDelta = 3f });
        Assert.Equal(3f, script.Input.WheelDelta);
        Assert.Equal(0, Assert.Single(script.Touches).FingerId);
        // One more frame shows that no pinch was merely put off until after the wheel report.
        script.Idle();
        Assert.Single(script.Touches);
    }

    [Fact]
    public void Real_touches_replace_the_mouse_and_lift_when_they_stop_being_reported()
    {
        using var script = new PointerScript();
        script.Press(10, 10);
        // Press left the button held in the carried state, so finger 0 ends because real touches
        // arrive, not because of a release. The fingers are given as 7 then 4 but come out ordered
        // by id.
        script.Fingers((7, 100, 100), (4, 300, 100));
        Assert.Equal(
            [(0, TouchPhase.Ended), (4, TouchPhase.Began), (7, TouchPhase.Began)],
            script.Touches.Select(t => (t.FingerId, t.Phase)));

        script.Fingers((7, 110, 100), (4, 300, 100));
        Assert.Equal(new Touch(7, new Vector2(110, 100), new Vector2(10, 0), TouchPhase.Moved), script.Finger(7));
        Assert.Equal(TouchPhase.Stationary, script.Finger(4).Phase);

        script.Fingers((4, 300, 100));
        // The lifted finger ends at its last known position with no delta, as no report gives it a
        // new one.
        Assert.Equal(new Touch(7, new Vector2(110, 100), Vector2.Zero, TouchPhase.Ended), script.Finger(7));

        // with no fingers reported the held left button is the mouse finger again
        script.Fingers();
        Assert.Equal([(0, TouchPhase.Began), (4, TouchPhase.Ended)], script.Touches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void Losing_focus_pauses_the_world_and_lets_go_of_everything_held()
    {
        using var script = new PointerScript();
        var pauses = new List<bool>();
        script.World.PauseChanged += pauses.Add;
        script.Send(f => f with { MousePosition = new Vector2(50, 50), LeftButton = true, KeysHeld = new HashSet<Key> { Key.W } });

        // The report still has the button and W down. Focus alone releases them, and the touch is
        // Canceled, not Ended.
        script.Send(f => f with { Focused = false });
        Assert.True(script.World.IsPaused);
        Assert.False(script.Input.Focused);
        Assert.Equal(TouchPhase.Canceled, Assert.Single(script.Touches).Phase);
        Assert.True(script.Input.GetKeyUp(Key.W));

        // Wheel turned while unfocused is dropped: it neither scrolls nor starts a pinch.
        script.Send(f => f with { WheelDelta = 2f });
        script.Idle();
        Assert.Empty(script.Touches);
        Assert.Equal(0f, script.Input.WheelDelta);
        Assert.False(script.Input.GetKey(Key.W));
        Assert.True(script.World.IsPaused);

        // The carried report still holds the button and W, so regaining focus presses both afresh.
        script.Send(f => f with { Focused = true });
        Assert.False(script.World.IsPaused);
        Assert.True(script.Input.GetKeyDown(Key.W));
        Assert.Equal(TouchPhase.Began, Assert.Single(script.Touches).Phase);
        // The event fired once per change, not for the further report sent while already paused.
        Assert.Equal([true, false], pauses);
    }

    [Fact]
    public void The_screen_follows_the_window_size_and_density()
    {
        using var script = new PointerScript();
        var screen = script.World.Screen;
        script.Send(f => f with { WindowWidth = 1024, WindowHeight = 768, Dpi = 144f });
        Assert.Equal((1024, 768, 144f), (screen.Width, screen.Height, screen.Dpi));

        // A zero size keeps the last real one, and a zero dpi falls back to the default. The
        // pointer check relies on the kept height: 768 - 68 = 700.
        script.Send(f => f with { WindowWidth = 0, WindowHeight = 0, Dpi = 0f, MousePosition = new Vector2(0, 68) });
        Assert.Equal((1024, 768, ScreenInfo.DefaultDpi), (screen.Width, screen.Height, screen.Dpi));
        Assert.Equal(new Vector2(0, 700), script.Input.MousePosition);
    }
}
