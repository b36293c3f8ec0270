/*
 * Fixes when routines resume within a frame, what they can wait for, and what ends them. The
 * constructor sets up a headless app and a probe called host, which writes its lifecycle calls
 * into _calls; the iterators at the bottom write their own steps into the same list. The order of
 * that one list therefore shows how routine steps interleave with Update, LateUpdate and
 * rendering. Tests start an iterator on the host, step the app by frames or seconds, and compare
 * the list and the routine's state flags.
 */
using System.Collections;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Core;

namespace Kavrin.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessApp _app = new();
    private readonly List<string> _calls = [];
    private readonly Probe _host;

    /// <summary>
    /// One frame is run and its calls are dropped, so the host's start-up entries do not appear in
    /// the sequences the tests compare.
    /// </summary>
    public RoutineTests()
    {
        _host = _app.World.AddProbe("host", _calls);
        _app.Step();
        _calls.Clear();
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_and_yield_null_resumes_next_frame_after_Update()
    {
        _host.StartRoutine(Frames("a", 2));
        Assert.Equal(["a0"], _calls);

        _app.Step(2);

        // Steps resume between Update and LateUpdate. Two yields make three steps: a0 runs inside
        // StartRoutine, then a1 and a2 take one frame each.
        Assert.Equal(["a0", "host.Update", "a1", "host.LateUpdate", "host.Update", "a2", "host.LateUpdate"], _calls);
    }

    [Fact]
    public void A_routine_started_during_Update_resumes_the_next_frame()
    {
        var started = false;
        _app.World.AddProbe("starter", _calls, stage =>
        {
            // The flag limits this to one start, since the callback runs in every later Update as
            // well.
            if (stage == "Update" && !started)
            {
                started = true;
                _app.World.FindObjectOfType<Host>()!.StartRoutine(Frames("r", 1));
            }
        });
        new GameObject(_app.World, "routines").AddComponent<Host>();
        _app.Step();
        // The frame's resume point comes after Update, yet r1 must not run there: a routine
        // started in this Update has its first wait counted from the next frame.
        Assert.Equal(1, _calls.Count(c => c == "r0"));
        Assert.DoesNotContain("r1", _calls);

        _app.Step();
        Assert.Contains("r1", _calls);
    }

    /// <summary>
    /// The wait is 0.5 seconds and each step advances 0.25. Game time multiplies by the scale: one
    /// step at scale 4 gives 1 second and resumes, while eight steps at scale 0 give none. Real
    /// time ignores the scale: three steps give 0.75 even at scale 0, and one step at scale 4 is
    /// still 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1, false)]
    [InlineData(false, 1f, 3, true)]
    [InlineData(false, 0f, 8, false)]
    [InlineData(false, 4f, 1, true)]
    [InlineData(true, 0f, 3, true)]
    [InlineData(true, 4f, 1, false)]
    public void Timed_waits_count_game_or_real_time(bool realtime, float timeScale, int quarterSeconds, bool resumed)
    {
        _app.World.Time.TimeScale = timeScale;
        object wait = realtime ? new WaitForRealtime(0.5f) : new WaitForSeconds(0.5f);

        var routine = _host.StartRoutine(Steps("w", wait));
        for (var i = 0; i < quarterSeconds; i++)
        {
            _app.StepBy(0.25);
        }

        Assert.Equal(resumed, _calls.Contains("w1"));
        // The iterator ends right after recording w1, so being resumed and being done must agree.
        Assert.Equal(resumed, routine.IsDone);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_render_in_the_same_frame()
    {
        // The backend writes its input and render entries to the same list, which lets the test
        // place the resumption after rendering.
        _app.World.Backend = new RecordingBackend(_calls);
        Routine? routine = null;
        var frame = 0;
        var resumedFrame = 0;
        _app.World.AddProbe("starter", _calls, stage =>
        {
            if (stage == "Update" && routine is null)
            {
                frame = _app.World.Time.FrameCount;
                routine = _host.StartRoutine(AtEndOfFrame(() => resumedFrame = _app.World.Time.FrameCount));
            }
        });
        // Drops what adding the starter recorded; its Start still appears below because it runs in
        // the coming frame.
        _calls.Clear();

        _app.Step();

        Assert.Equal(["input", "starter.Start", "host.Update", "starter.Update", "host.LateUpdate", "starter.LateUpdate", "render", "end of frame"], _calls);
        // Unlike a yielded null, this wait ends in the frame it began, even though the routine was
        // only started in that frame's Update.
        Assert.Equal(frame, resumedFrame);
        Assert.True(routine!.IsDone);
    }

    [Fact]
    public void Yielding_another_routine_waits_until_it_ends()
    {
        var inner = _host.StartRoutine(Frames("inner", 2));
        _host.StartRoutine(Steps("outer", inner));

        _app.Step();
        Assert.DoesNotContain("outer1", _calls);
        // The second frame runs inner2, which ends the inner routine, and the outer one continues
        // in that same frame rather than one later.
        _app.Step();

        Assert.True(inner.IsDone);
        Assert.Contains("outer1", _calls);
        Assert.True(_calls.IndexOf("inner2") < _calls.IndexOf("outer1"));
    }

    [Fact]
    public void Yielding_a_stopped_routine_resumes_at_the_next_check()
    {
        var inner = _host.StartRoutine(Frames("inner", 3));
        _host.StartRoutine(Steps("outer", inner));

        // Stopping counts as ending for whoever waits; otherwise the outer routine would hang on a
        // routine that never advances again.
        inner.Stop();
        _app.Step();

        Assert.Contains("outer1", _calls);
        Assert.DoesNotContain("inner1", _calls);
    }

    [Fact]
    public void Yielding_a_nested_sequence_runs_it_to_its_end_with_its_first_step_at_once()
    {
        // A yielded iterator is entered immediately, so n0 is recorded before StartRoutine
        // returns, without costing a frame.
        _host.StartRoutine(Nesting());
        Assert.Equal(["outer before", "n0"], _calls);

        _app.Step(3);

        Assert.Equal(["outer before", "n0", "n1", "n2", "outer after"], _calls.Where(c => !c.StartsWith("host.", StringComparison.Ordinal)));
    }

    [Fact]
    public void WaitUntil_is_checked_once_per_frame_until_it_holds()
    {
        var checks = 0;
        var open = false;
        var routine = _host.StartRoutine(Steps("u", new WaitUntil(() =>
        {
            checks++;
            return open;
        })));

        _app.Step(3);
        // Three frames give three checks, so the condition is not evaluated during StartRoutine
        // itself.
        Assert.Equal(3, checks);
        Assert.False(routine.IsDone);

        open = true;
        _app.Step(2);
        // The fourth check finds the condition true and ends the wait; the second frame does not
        // ask again.
        Assert.Equal(4, checks);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_stopped_routine_never_runs_another_step()
    {
        var routine = _host.StartRoutine(Frames("s", 2));

        _host.StopRoutine(routine);
        _app.Step(3);

        Assert.Equal(["s0"], _calls.Where(c => c.StartsWith('s')));
        // A stopped routine reports both flags, whereas one that runs to its end reports only
        // IsDone.
        Assert.True(routine.IsDone);
        Assert.True(routine.IsStopped);
    }

    [Fact]
    public void A_routine_can_stop_itself_from_inside_a_step()
    {
        Routine? self = null;
        // The routine is passed as a function because it does not exist until StartRoutine
        // returns. The iterator yields once before calling it, since its first step runs while
        // self is still null.
        self = _host.StartRoutine(StopsItself(() => self!));

        _app.Step(2);

        Assert.Equal(["before stop"], _calls.Where(c => !c.StartsWith("host.", StringComparison.Ordinal)));
        Assert.True(self.IsStopped);
    }

    /// <summary>
    /// Left alone, the routine would record r0 to r3. One frame runs before the host is lost, so an
    /// immediate stop leaves r0 and r1, and a destroy adds r2.
    /// </summary>
    [Theory]
    [InlineData("deactivate", 2)]
    [InlineData("disable then deactivate", 2)]
    [InlineData("stop all", 2)]

    // a destroy waits for the end of the frame, so that frame's step still runs
    [InlineData("destroy", 3)]
    [InlineData("destroy component", 3)]
    public void Losing_the_host_stops_its_routines(string how, int stepsRun)
    {
        var routine = _host.StartRoutine(Frames("r", 3));
        _app.Step();

        switch (how)
        {
            case "deactivate":
                _host.GameObject.SetActive(false);
                break;
            case "disable then deactivate":
                // Disabling alone does not stop routines, so this case checks that deactivation
                // still reaches those of a component already disabled.
                _host.Enabled = false;
                _host.GameObject.SetActive(false);
                break;
            case "destroy":
                EngineObject.Destroy(_host.GameObject);
                break;
            case "destroy component":
                EngineObject.Destroy(_host);
                break;
            default:
                _host.StopAllRoutines();
                break;
        }

        _app.Step(3);
        // Reactivating the host must not revive its routines: two more frames may add no further r
        // entries.
        if (how == "deactivate")
        {
            _host.GameObject.SetActive(true);
            _app.Step(2);
        }

        Assert.Equal(Enumerable.Range(0, stepsRun).Select(i => "r" + i), _calls.Where(c => c.StartsWith('r')));
        Assert.True(routine.IsStopped);
    }

    [Fact]
    public void Disabling_the_host_keeps_its_routines_running()
    {
        var routine = _host.StartRoutine(Frames("r", 2));

        _host.Enabled = false;
        _app.Step(2);

        Assert.True(routine.IsDone);
        // IsStopped tells the two endings apart: the routine finished by itself rather than being
        // cut off.
        Assert.False(routine.IsStopped);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_host_throws()
    {
        _host.GameObject.SetActive(false);

        // The host's state is checked before the first step, so a refused start leaves no r0
        // behind.
        Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(Frames("r", 1)));
        Assert.DoesNotContain("r0", _calls);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_ends_only_that_routine()
    {
        var failing = _host.StartRoutine(Failing());
        var other = _host.StartRoutine(Frames("o", 2));

        _app.Step(2);

        Assert.True(failing.IsDone);
        Assert.True(other.IsDone);
        Assert.Contains("o2", _calls);
        var error = Assert.Single(_app.Log.Texts(LogLevel.Error));
        // The log names the exception type, the component type and the object; only the beginning
        // of the entry is fixed here.
        Assert.StartsWith("InvalidOperationException in a routine of Probe on \"host\": broken step", error);
    }

    [Fact]
    public void A_routine_that_waits_for_itself_is_logged_and_ended_without_breaking_the_frame()
    {
        Routine? self = null;
        self = _host.StartRoutine(WaitsForItself(() => self!));
        var other = _host.StartRoutine(Frames("o", 1));

        _app.Step();

        // The self-wait is ended as a failure instead of hanging, while the other routine and the
        // rest of the frame, LateUpdate included, carry on.
        Assert.True(self.IsDone);
        Assert.True(other.IsDone);
        Assert.Contains("host.LateUpdate", _calls);
        Assert.Contains("cannot wait for itself", Assert.Single(_app.Log.Texts(LogLevel.Error)));
    }

    // records prefix0 at once, then prefix1, prefix2... after each yielded value
    private IEnumerator Steps(string prefix, params object[] yields)
    {
        // As an iterator body, this runs only once the routine is advanced; calling Steps by
        // itself records nothing.
        _calls.Add(prefix + "0");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            _calls.Add(prefix + (i + 1));
        }
    }

    /// <summary>
    /// A new object array holds only nulls and is passed as the whole yields list, so each entry
    /// becomes one yielded null: n frames give n + 1 recorded steps.
    /// </summary>
    private IEnumerator Frames(string prefix, int frames) => Steps(prefix, new object[frames]);

    private IEnumerator Nesting()
    {
        _calls.Add("outer before");
        yield return Frames("n", 2);
        _calls.Add("outer after");
    }

    private IEnumerator AtEndOfFrame(Action resumed)
    {
        yield return WaitForEndOfFrame.Instance;
        _calls.Add("end of frame");
        // The callback runs inside the resumed step, so the caller can read the frame count at
        // that exact moment.
        resumed();
    }

    private IEnumerator StopsItself(Func<Routine> self)
    {
        yield return null;
        _calls.Add("before stop");
        self().Stop();
        yield return null;
        _calls.Add("after stop");
    }

    private IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    private IEnumerator WaitsForItself(Func<Routine> self)
    {
        yield return null;
        yield return self();
        _calls.Add("after waiting for itself");
    }
}
