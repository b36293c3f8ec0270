/*
 * Drives a tween manager by hand, without an app: a test makes tweens, calls Advance with a chosen
 * number of seconds, and reads the values written through the setters. The tests cover timing,
 * completion, the ways to stop a tween, interpolation per type, and what happens when callbacks
 * change the tween list or throw. Most expected numbers use a linear ease, so that they can be
 * worked out from elapsed time over duration.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Tweens;

namespace Kavrin.Engine.Tests.Tweens;

public sealed class TweenManagerTests
{
    private readonly TweenManager _tweens = new();

    // a tweened value plus a count of writes, so "never touched again" can be checked
    private sealed class Box(float value)
    {
        public float Value { get; private set; } = value;

        public int Writes { get; private set; }

        /// <summary>
        /// The count rises even when the value is the same, so a needless write shows up too.
        /// </summary>
        public void Set(float value)
        {
            Value = value;
            Writes++;
        }
    }

    /// <summary>
    /// Leaves the ease unset, so a test that needs plain proportions must add SetEase(Ease.Linear).
    /// </summary>
    private Tween TweenBox(Box box, float end, float duration) => _tweens.To(() => box.Value, box.Set, end, duration);

    [Fact]
    public void Default_ease_is_out_quad_and_start_is_read_when_the_tween_is_made()
    {
        var box = new Box(2f);
        var tween = TweenBox(box, 6f, 1f);

        // Making a tween reads the start value but writes nothing until the first advance.
        Assert.Equal(0, box.Writes);
        _tweens.Advance(0.5f);

        // out-quad at half time is 0.75 of the way: 2 + 4 * 0.75
        Assert.Equal(5f, box.Value, 5);
        Assert.Equal(0.5f, tween.Elapsed, 5);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Set_ease_changes_the_curve()
    {
        var box = new Box(0f);
        TweenBox(box, 10f, 2f).SetEase(Ease.InCubic);

        _tweens.Advance(1f);

        // Half way through, in-cubic gives 0.5³ = 0.125, and 0.125 of 10 is 1.25.
        Assert.Equal(1.25f, box.Value, 5);
    }

    [Fact]
    public void Delay_holds_the_value_and_leftover_frame_time_runs_into_the_tween()
    {
        var box = new Box(0f);
        var tween = TweenBox(box, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        _tweens.Advance(0.3f);
        Assert.Equal(0, box.Writes);
        Assert.Equal(0f, tween.Elapsed);

        // 0.3 + 0.45 = 0.75 s in all, less the delay of 0.5, leaves 0.25 s to play in this same
        // advance.
        _tweens.Advance(0.45f);
        Assert.Equal(0.25f, tween.Elapsed, 5);
        Assert.Equal(2.5f, box.Value, 4);
    }

    [Fact]
    public void Completion_callbacks_run_once_in_order_with_the_exact_end_value()
    {
        // Start and end have no exact float form, so interpolating to the end could miss 0.3 by a
        // rounding error; the end value must be written as given.
        var box = new Box(0.1f);
        var calls = new List<string>();
        var tween = TweenBox(box, 0.3f, 1f)
            .OnComplete(() => calls.Add($"first {box.Value}"))
            .OnComplete(() => calls.Add("second"));

        _tweens.Advance(0.6f);
        Assert.Empty(calls);
        // This advance passes the end at 1.2 s, and the next one shows that the callbacks do not
        // run again.
        _tweens.Advance(0.6f);
        _tweens.Advance(0.6f);

        Assert.Equal(["first 0.3", "second"], calls);
        Assert.Equal(0.3f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Elapsed stops at the duration and does not keep the 0.2 s overshoot.
        Assert.Equal(1f, tween.Elapsed);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Zero_or_negative_duration_completes_on_the_first_advance(float duration)
    {
        var box = new Box(1f);
        var completed = 0;
        var tween = TweenBox(box, 7f, duration).OnComplete(() => completed++);

        Assert.Equal(1f, box.Value);
        // Even an advance of zero seconds is enough, but the tween does not complete while it is
        // being made.
        _tweens.Advance(0f);

        Assert.Equal(7f, box.Value);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_the_tween_and_with_complete_jumps_to_the_end(bool complete, float expectedValue, int expectedCompletions)
    {
        var box = new Box(0f);
        var completed = 0;
        var tween = TweenBox(box, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        _tweens.Advance(0.25f);

        tween.Kill(complete);
        // Taken after the kill, so the jump to the end is included and only later writes would
        // raise the count.
        var writes = box.Writes;
        _tweens.Advance(0.25f);
        // A second kill must do nothing: with complete set, it would otherwise run the callback
        // twice.
        tween.Kill(complete);

        Assert.Equal(expectedValue, box.Value, 5);
        Assert.Equal(writes, box.Writes);
        Assert.Equal(expectedCompletions, completed);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var door = new object();
        var lamp = new object();
        var doorA = new Box(0f);
        var doorB = new Box(0f);
        var lampBox = new Box(0f);
        TweenBox(doorA, 1f, 1f).SetTarget(door);
        TweenBox(doorB, 1f, 1f).SetTarget(door);
        var lampTween = TweenBox(lampBox, 1f, 1f).SetTarget(lamp);

        // The result is the number of tweens stopped, so the same call for the same target then
        // finds none.
        Assert.Equal(2, _tweens.Kill(door, complete: true));
        Assert.Equal(0, _tweens.Kill(door));

        Assert.Equal(1f, doorA.Value);
        Assert.Equal(1f, doorB.Value);
        Assert.True(lampTween.IsActive);
        Assert.Equal(1, _tweens.ActiveCount);

        _tweens.KillAll();
        Assert.Equal(0, _tweens.ActiveCount);
        // KillAll drops the tween where it is and does not count it as complete.
        Assert.False(lampTween.IsComplete);
    }

    [Fact]
    public void Quaternion_takes_the_short_way_between_yaws()
    {
        // 10 to 350 degrees is 20 degrees through zero, or 340 the long way through 180
        var from = Quaternion.CreateFromYawPitchRoll(Deg(10f), 0f, 0f);
        // These two quaternions have a negative dot product, so plain interpolation would go the
        // long way unless one of them is negated.
        var to = Quaternion.CreateFromYawPitchRoll(Deg(350f), 0f, 0f);
        var rotation = from;
        _tweens.To(() => rotation, q => rotation = q, to, 1f).SetEase(Ease.Linear);

        var yaws = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            _tweens.Advance(0.1f);
            yaws.Add(YawDegrees(rotation));
        }

        // Index 4 is the fifth advance, half of the 20 degrees, which is yaw zero; the long way
        // would be at 180 here.
        Assert.Equal(0f, yaws[4], 2);
        Assert.All(yaws, yaw => Assert.InRange(MathF.Abs(yaw), 0f, 10.01f));
        // A quaternion and its negation are the same rotation but not equal here, so the last
        // value must be the target itself, with its own signs.
        Assert.Equal(to, rotation);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_each_channel()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var v4 = Vector4.Zero;
        // Black starts with alpha 1, so fading to alpha 0 gives 0.5 at half time.
        var colour = Color.Black;
        _tweens.To(() => v2, v => v2 = v, new Vector2(2f, -2f), 1f).SetEase(Ease.Linear);
        _tweens.To(() => v3, v => v3 = v, new Vector3(2f, 4f, -8f), 1f).SetEase(Ease.Linear);
        _tweens.To(() => v4, v => v4 = v, new Vector4(2f, 4f, 6f, 8f), 1f).SetEase(Ease.Linear);
        _tweens.To(() => colour, c => colour = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);

        _tweens.Advance(0.5f);

        Assert.Equal(new Vector2(1f, -1f), v2);
        Assert.Equal(new Vector3(1f, 2f, -4f), v3);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), v4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), colour);
    }

    [Fact]
    public void Tweens_made_during_an_advance_start_on_the_next_one_and_killed_ones_never_run()
    {
        var first = new Box(0f);
        var later = new Box(0f);
        var spawned = new Box(0f);
        Tween? spawnedTween = null;
        // The callback below needs this variable before the tween exists; it is set before the
        // first advance, which is when the callback can first run.
        Tween laterTween = null!;
        TweenBox(first, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // Spawns on the first update only; otherwise each advance would add another tween.
            spawnedTween ??= TweenBox(spawned, 1f, 1f).SetEase(Ease.Linear);
            laterTween.Kill();
        });
        laterTween = TweenBox(later, 1f, 1f);

        _tweens.Advance(0.25f);

        Assert.Equal(0, spawned.Writes);
        Assert.Equal(0, later.Writes);
        // The first and the spawned tween remain; the killed one is no longer counted.
        Assert.Equal(2, _tweens.ActiveCount);

        _tweens.Advance(0.25f);

        // Only the second advance counts for the spawned tween: 0.25 s of 1 s. Had it joined the
        // advance that made it, this would be 0.5.
        Assert.Equal(0.25f, spawned.Value, 5);
        Assert.Equal(0.25f, spawnedTween!.Elapsed, 5);
        Assert.Equal(0, later.Writes);
    }

    [Fact]
    public void A_dead_link_drops_the_tween_without_completing_it()
    {
        var alive = true;
        var box = new Box(0f);
        var completed = 0;
        var tween = TweenBox(box, 1f, 1f).SetLink(() => alive).OnComplete(() => completed++);
        _tweens.Advance(0.5f);
        var valueBefore = box.Value;

        alive = false;
        _tweens.Advance(0.5f);
        // Once the link is dead, even a kill that asks for completion must not write the end value
        // or run the callback.
        tween.Kill(complete: true);

        Assert.Equal(valueBefore, box.Value);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Theory]
    [InlineData("setter")]
    [InlineData("update")]
    [InlineData("complete")]
    public void A_throwing_setter_or_callback_is_logged_and_kills_only_its_tween(string throwingPart)
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        // The logger is shared by the whole process, hence the reset in the finally block, which
        // runs even when an assertion fails.
        Log.Use(logger);
        try
        {
            var broken = new Box(0f);
            var brokenCompletions = 0;
            var brokenTween = _tweens.To(
                    () => broken.Value,
                    v => { if (throwingPart == "setter") throw new InvalidOperationException("setter broke"); broken.Set(v); },
                    1f,
                    throwingPart == "complete" ? 0f : 1f)
                .SetTarget("sofa")
                .OnUpdate(() => { if (throwingPart == "update") throw new InvalidOperationException("update broke"); })
                .OnComplete(() => { if (throwingPart == "complete") throw new InvalidOperationException("complete broke"); })
                .OnComplete(() => brokenCompletions++);
            var healthy = new Box(0f);
            var healthyTween = TweenBox(healthy, 1f, 1f);

            _tweens.Advance(0.5f);
            var writes = broken.Writes;
            // Brings the total to 1.1 s, enough to finish the healthy tween and to show that the
            // broken one is not run again.
            _tweens.Advance(0.6f);

            Assert.False(brokenTween.IsActive);
            Assert.Equal(writes, broken.Writes);
            // A throwing completion callback also stops the ones added after it.
            Assert.Equal(0, brokenCompletions);
            Assert.True(healthyTween.IsComplete);
            Assert.Equal(1f, healthy.Value);
            var error = Assert.Single(sink.Texts(LogLevel.Error));
            // The target was the string "sofa", and the log entry names the target's type.
            Assert.Contains("String", error);
            Assert.Contains($"InvalidOperationException: {throwingPart} broke", error);
        }
        finally
        {
            Log.Use(null);
        }
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>
    /// A yaw of θ turns the forward axis (0, 0, 1) into (sin θ, 0, cos θ), so Atan2 of X and Z
    /// gives the angle back, with 350 degrees read as -10.
    /// </summary>
    private static float YawDegrees(Quaternion q)
    {
        // yaw about Y from the rotated forward axis, in -180..180
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}
