/*
 * Pins down when the promises of ICoroutineService settle and when its callbacks run, measured in
 * frames and in scaled game time. Each test resolves the service from the project scope, makes a
 * request, then moves the headless app on by hand with Step or Run, so nothing advances between
 * two assertions. Tests that settle a promise early compare the number of running routines with a
 * count taken before the request, to show that no timer is left behind. The last test covers plain
 * coroutines, which must outlive a scene load.
 */
using System.Collections;
using Kavrin.App.Scenes;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Testing;
using Services;

namespace Kavrin.App.Tests.AppShell.ServicesTests;

public sealed class TimeServiceTests : IDisposable
{
    // quarter-second frames keep every game-time sum exact
    private const double QuarterSecond = 0.25;

    private readonly HeadlessApp _app = ShellApp.Create();

    private ICoroutineService Service => _app.World.ProjectScope!.Resolve<ICoroutineService>();

    /// <summary>
    /// Game time, which follows TimeScale. The tests subtract a start value from it, because
    /// creating the app may already have moved the clock.
    /// </summary>
    private double Now => _app.World.Time.TimeAsDouble;

    private int Frame => _app.World.Time.FrameCount;

    /// <summary>
    /// Counts the routines of the whole world, not just those of the service, so it only means
    /// something against an earlier reading.
    /// </summary>
    private int RunningRoutines => _app.World.Routines.RunningCount;

    public void Dispose() => _app.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-50)]
    public void WaitForFrames_of_zero_or_less_resolves_before_the_call_returns(int frames)
    {
        // No frame is stepped in this test, so the promise must already be resolved when it is
        // returned.
        var promise = Service.WaitForFrames(frames);

        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void WaitForFrames_resolves_after_that_many_frames(int frames)
    {
        var promise = Service.WaitForFrames(frames);

        // Stops one frame short to catch a promise that resolves too early. For frames = 1 this is
        // Step(0), so the check comes straight after the request.
        _app.Step(frames - 1);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void WaitForTime_of_zero_resolves_in_the_next_frame_not_during_the_call()
    {
        // Differs from WaitForFrames(0): a zero wait still takes one frame, so a caller can attach
        // handlers before it resolves.
        var promise = Service.WaitForTime(0f);

        Assert.Equal(PromiseState.Pending, promise.CurState);
        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 2)]
    public void WaitForTime_counts_game_time(float timeScale, int framesForOneGameSecond)
    {
        // Each frame adds 0.25 s times the scale. At 0.5 that is 0.125 s, so one game second takes
        // 8 frames; at 2 it is 0.5 s, so 2 frames are enough.
        _app.FrameTime = QuarterSecond;
        _app.World.Time.TimeScale = timeScale;
        var promise = Service.WaitForTime(1f);

        _app.Step(framesForOneGameSecond - 1);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void WaitForTime_stalls_while_the_time_scale_is_zero()
    {
        _app.FrameTime = QuarterSecond;
        _app.World.Time.TimeScale = 0f;
        var promise = Service.WaitForTime(1f);

        // Ten seconds of frames pass but game time stands still, so none of them count towards the
        // wait.
        _app.Run(10.0);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        // The stalled wait picks up where it stood: one second at normal scale, four frames,
        // completes it.
        _app.World.Time.TimeScale = 1f;
        _app.Run(1.0);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_WaitForTime_promise_settled_early_is_left_alone_by_its_timer(bool resolve)
    {
        _app.FrameTime = QuarterSecond;
        var before = RunningRoutines;
        var promise = Service.WaitForTime(1f);
        // One frame in, the one-second timer is still running, so the promise is settled from
        // outside while its routine is alive.
        _app.Step();

        if (resolve)
        {
            promise.Resolve();
        }
        else
        {
            promise.Reject(new OperationCanceledException("left the screen"));
        }

        // Read before the clock moves on, so the later comparison shows whether the timer changed
        // the state when it ran out.
        var settled = promise.CurState;
        _app.Run(3.0);

        Assert.Equal(resolve ? PromiseState.Resolved : PromiseState.Rejected, settled);
        Assert.Equal(settled, promise.CurState);
        // The timer must also have ended by now, not merely have left the promise alone.
        Assert.Equal(before, RunningRoutines);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void DoEveryFrameDuring_no_time_calls_once_with_full_progress_and_resolves_a_frame_later(float time)
    {
        var calls = new List<float>();
        var promise = Service.DoEveryFrameDuring(calls.Add, time);

        // The single call comes during the request itself and reports 1, not 0, so a caller that
        // only applies progress still reaches its end state. A negative time is treated like zero.
        Assert.Equal([1f], calls);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);

        _app.Step(5);
        Assert.Equal([1f], calls);
    }

    [Fact]
    public void DoEveryFrameDuring_reports_progress_from_zero_to_one_once_per_frame()
    {
        var calls = new List<(int Frame, float Progress)>();
        // Null until the promise resolves, so a promise that never resolves fails the last
        // assertion instead of matching some default frame number.
        int? resolvedFrame = null;
        var requestFrame = Frame;

        var promise = Service.DoEveryFrameDuring(progress => calls.Add((Frame, progress)), 0.5f);
        promise.Then(() => resolvedFrame = Frame);

        // the first call comes during the request, in the frame it was made in
        Assert.Equal([(requestFrame, 0f)], calls);

        _app.Run(1.0);

        // Half a second of sixtieth-second frames is 30 steps, plus the call at progress 0, which
        // makes 31. The range allows one either way for rounding in the summed frame times.
        Assert.InRange(calls.Count, 30, 32);
        Assert.Equal(1f, calls[^1].Progress);
        // Full progress is reported once only, so work that a callback does at 1 is not repeated.
        Assert.Single(calls, c => c.Progress == 1f);
        for (var i = 1; i < calls.Count; i++)
        {
            // Consecutive frame numbers rule out both a skipped frame and two calls in one frame.
            Assert.Equal(calls[i - 1].Frame + 1, calls[i].Frame);
            Assert.True(calls[i].Progress > calls[i - 1].Progress, $"progress went from {calls[i - 1].Progress} to {calls[i].Progress}");
        }

        // The promise resolves in the frame after the final callback, not together with it.
        Assert.Equal(calls[^1].Frame + 1, resolvedFrame);
    }

    [Fact]
    public void DoEverySecondDuring_counts_the_seconds_left_down_to_zero_then_resolves()
    {
        _app.FrameTime = QuarterSecond;
        var start = Now;
        var calls = new List<(double At, float Left)>();
        double? resolvedAt = null;

        var promise = Service.DoEverySecondDuring(left => calls.Add((Now - start, left)), 3f);
        promise.Then(() => resolvedAt = Now - start);
        _app.Run(6.0);

        // With quarter-second frames each second is exactly 4 frames, so the times compare
        // exactly. Three seconds give four calls, because both 3 and 0 are reported.
        Assert.Equal([(0.0, 3f), (1.0, 2f), (2.0, 1f), (3.0, 0f)], calls);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
        Assert.NotNull(resolvedAt);
        // The call with 0 left is followed by one more second of waiting. The promise therefore
        // resolves about 4 s after a 3 s request, not at 3 s.
        Assert.InRange(resolvedAt.Value - calls[^1].At, 1.0, 1.0 + QuarterSecond);
    }

    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 30.0)]
    public void DoEverySecondDuring_calls_about_a_second_apart_at_real_frame_rates(double frameTime)
    {
        // Sixtieths and thirtieths have no exact binary form, so this test uses ranges where the
        // quarter-second one compares exact values.
        _app.FrameTime = frameTime;
        var start = Now;
        var calls = new List<(double At, float Left)>();
        double? resolvedAt = null;

        var promise = Service.DoEverySecondDuring(left => calls.Add((Now - start, left)), 3f);
        promise.Then(() => resolvedAt = Now - start);
        _app.Run(6.0);

        // each wait starts at its call, so a gap is a second plus at most one frame
        Assert.Equal(4, calls.Count);
        Assert.Equal(3f, calls[0].Left);
        for (var k = 1; k < calls.Count; k++)
        {
            Assert.InRange(calls[k].At - calls[k - 1].At, 1.0 - 1e-6, 1.0 + frameTime + 1e-6);
            // The value reported is the real time left, not a whole number. If the first wait ends
            // at 1.02 s, the callback gets 1.98.
            Assert.Equal(3.0 - calls[k].At, calls[k].Left, 3);
        }

        // Lateness adds up over the three waits, so the last value can fall below zero by about
        // three frames: some -0.1 at 30 frames a second. The bound leaves one frame to spare.
        Assert.InRange(calls[^1].Left, -4 * frameTime, 0.0001);
        Assert.NotNull(resolvedAt);
        Assert.InRange(resolvedAt.Value - calls[^1].At, 1.0 - 1e-6, 1.0 + frameTime + 1e-6);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void DoEverySecondDuring_no_time_calls_once_with_nothing_left_then_resolves(float time)
    {
        _app.FrameTime = QuarterSecond;
        var calls = new List<float>();

        var promise = Service.DoEverySecondDuring(calls.Add, time);
        _app.Run(3.0);

        // A negative time is reported as 0, not as -2, so callbacks never see the raw argument
        // here.
        Assert.Equal([0f], calls);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void Resolving_DoEverySecondDuring_stops_the_countdown()
    {
        _app.FrameTime = QuarterSecond;
        var before = RunningRoutines;
        var calls = new List<float>();
        var promise = Service.DoEverySecondDuring(calls.Add, 5f);
        _app.Run(1.0);
        Assert.Equal([5f, 4f], calls);

        promise.Resolve();

        // Checked without a step in between: resolving stops the routine at once, whereas a
        // rejected countdown lives on until its next step.
        Assert.Equal(before, RunningRoutines);
        _app.Run(8.0);
        Assert.Equal([5f, 4f], calls);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Rejecting_DoEverySecondDuring_stops_the_countdown_and_keeps_the_rejection()
    {
        _app.FrameTime = QuarterSecond;
        var before = RunningRoutines;
        var calls = new List<float>();
        var reason = new OperationCanceledException("placement cancelled");
        var promise = Service.DoEverySecondDuring(calls.Add, 5f);
        _app.Run(1.0);

        // Rejecting must not throw into the caller, even though the countdown is still waiting.
        Assert.Null(Record.Exception(() => promise.Reject(reason)));

        // the routine notices at its next step, one second on
        _app.Run(1.0);
        Assert.Equal(before, RunningRoutines);

        _app.Run(8.0);
        // When the routine wakes after the rejection it ends without reporting 3, so the list
        // stays as it was.
        Assert.Equal([5f, 4f], calls);
        Assert.Equal(PromiseState.Rejected, promise.CurState);
        // Only the concrete Promise exposes the reason, hence the cast. Finding the same instance
        // shows that it was neither wrapped nor replaced.
        Assert.Same(reason, ((Promise)promise).RejectionReason);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void StartCoroutine_runs_on_the_service_host_across_scene_loads_until_stopped()
    {
        _app.Load(SceneNames.Entry);
        var ticks = 0;
        // Endless on purpose: it adds one tick per frame, so it can end only by being stopped, and
        // the tick count shows whether it still runs.
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = Service.StartCoroutine(Count());
        // The host is the service, not an object of the loaded scene, which is what lets the
        // routine survive the next load.
        Assert.Same(Service, routine.Host);

        _app.Load(SceneNames.CameraPermission);
        // Taken after the load because loading may itself run frames. Only the three steps that
        // follow are counted exactly.
        var afterLoad = ticks;
        _app.Step(3);
        Assert.Equal(afterLoad + 3, ticks);
        Assert.False(routine.IsDone);

        Service.StopCoroutine(routine);
        _app.Step(3);
        Assert.Equal(afterLoad + 3, ticks);
        Assert.True(routine.IsStopped);
    }
}
