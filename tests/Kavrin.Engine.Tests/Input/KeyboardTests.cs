/*
 * Drives keyboard, typed text and wheel input through PointerScript and reads the result from its
 * Input. Send carries the held state from one report to the next and steps a frame, while Idle
 * steps without a report, so the tests can tell lasting state from edges that live for a single
 * frame.
 */
using Kavrin.Engine.Input;

namespace Kavrin.Engine.Tests.Input;

public sealed class KeyboardTests
{
    /// <summary>
    /// Replaces the whole key set, so a key left out of the call counts as released in that report.
    /// </summary>
    private static PointerFrame Hold(PointerFrame frame, params Key[] keys) => frame with { KeysHeld = keys.ToHashSet() };

    [Fact]
    public void Down_and_up_are_reported_on_one_frame_each_while_held_lasts()
    {
        using var script = new PointerScript();
        script.Send(f => Hold(f, Key.W));
        Assert.Equal((true, true, false), (script.Input.GetKey(Key.W), script.Input.GetKeyDown(Key.W), script.Input.GetKeyUp(Key.W)));

        script.Send(f => Hold(f, Key.W, Key.L));
        Assert.Equal((true, false, false), (script.Input.GetKey(Key.W), script.Input.GetKeyDown(Key.W), script.Input.GetKeyUp(Key.W)));
        Assert.True(script.Input.GetKeyDown(Key.L));

        // a frame with no report keeps what was held, without new edges
        script.Idle(2);
        Assert.True(script.Input.GetKey(Key.W));
        Assert.False(script.Input.GetKeyDown(Key.L));

        script.Send(f => Hold(f, Key.L));
        Assert.Equal((false, false, true), (script.Input.GetKey(Key.W), script.Input.GetKeyDown(Key.W), script.Input.GetKeyUp(Key.W)));
        script.Idle();
        Assert.False(script.Input.GetKeyUp(Key.W));
        Assert.True(script.Input.GetKey(Key.L));
    }

    [Fact]
    public void The_modifier_flags_read_as_the_left_modifier_keys()
    {
        using var script = new PointerScript();
        script.Send(f => f with { Control = true, Shift = true });
        Assert.True(script.Input.GetKeyDown(Key.LeftControl));
        Assert.True(script.Input.GetKeyDown(Key.LeftShift));
        // Shift stays down because Send builds on the previous report and this change clears only
        // Control.
        script.Send(f => f with { Control = false });
        Assert.True(script.Input.GetKeyUp(Key.LeftControl));
        Assert.True(script.Input.GetKey(Key.LeftShift));
    }

    [Fact]
    public void Typed_text_and_wheel_last_one_frame_and_add_up_over_reports_before_it()
    {
        using var script = new PointerScript();
        // Submits directly because Send would step a frame after each report. Both reports land
        // before one step, giving "so" + "fa" and 1 + 0.5 = 1.5.
        script.Input.Submit(script.Held with { TypedText = "so", WheelDelta = 1f });
        script.Input.Submit(script.Held with { TypedText = "fa", WheelDelta = 0.5f, KeysHeld = new HashSet<Key> { Key.A } });
        script.Idle();
        Assert.Equal("sofa", script.Input.TypedText);
        Assert.Equal(1.5f, script.Input.WheelDelta);
        Assert.True(script.Input.GetKey(Key.A));

        script.Idle();
        Assert.Equal("", script.Input.TypedText);
        Assert.Equal(0f, script.Input.WheelDelta);
        Assert.True(script.Input.GetKey(Key.A));
    }
}
