/*
 * Checks the waits that settle a promise after seconds, frames, a predicate or a routine, together
 * with aborting them and the pending checks. A headless app advances frames by hand, so each test
 * starts a wait, steps a known number of frames and reads the promise's state. The waits run on a
 * hidden host object in the app's world, which is made when needed and found by name through Host.
 * Small private types stand in as routine runner, frame probe and other promise implementations.
 */
using System.Collections;
using Kavrin.App.Scenes;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;
using Kavrin.Engine.Routines;
using Kavrin.Engine.Testing;
using Tools;

namespace Kavrin.App.Tests.AppShell.ToolsTests;

// PromiseExtensions keeps its host and its waits in static state, so every test of it lives in this one class
// and xunit runs them one after another.
public sealed class PromiseExtensionsTests : IDisposable
{
    /// <summary>
    /// The text of the warning that WaitAbort logs when it finds no wait for the promise; tests use
    /// it to tell whether an entry still exists.
    /// </summary>
    private const string NothingToAbort = "No routine found to abort";

    /// <summary>
    /// With a quarter of a second per frame, waits end on exact frame counts: one second is four
    /// steps and half a second is two.
    /// </summary>
    private readonly HeadlessApp _app = ShellApp.Create(frameTime: 0.25);

    public void Dispose() => _app.Dispose();

    private GameObject? Host => _app.World.Find(PromiseExtensions.HostName);

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void WaitFor_seconds_counts_real_time_whatever_the_time_scale(float timeScale)
    {
        // A wait on scaled time would never end at scale 0, and at 3 it would be over after two
        // frames, before the pending check below.
        _app.World.Time.TimeScale = timeScale;
        var promise = new Promise();

        promise.WaitFor(1f);
        // Three frames make 0.75 s, still short of the second; the fourth step reaches it.
        _app.Step(3);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void WaitForFrames_counts_ends_of_frame()
    {
        var promise = new Promise();

        // Asked for outside a frame, so the two ends of frame counted are those of the next two
        // steps.
        promise.WaitForFrames(2);
        _app.Step();
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void WaitForFrames_of_one_asked_for_in_Update_resolves_at_the_end_of_that_frame()
    {
        var probe = new GameObject(_app.World, "Frame probe").AddComponent<FrameProbe>();

        // One step covers Update, LateUpdate and the end of the frame: the probe asks in Update,
        // still sees a pending promise in LateUpdate, and the wait is over when the step returns.
        _app.Step();

        Assert.NotNull(probe.Promise);
        Assert.Equal(PromiseState.Pending, probe.StateInLateUpdate);
        Assert.Equal(PromiseState.Resolved, probe.Promise.CurState);
    }

    /// <summary>
    /// Each name is turned into a call by StartImmediate, so a new entry here needs a case there
    /// too.
    /// </summary>
    public static TheoryData<string> ImmediateWaits => ["predicate already true", "0 frames", "-3 frames", "routine already ended"];

    [Theory]
    [MemberData(nameof(ImmediateWaits))]
    public void A_wait_with_nothing_to_wait_for_resolves_at_once_and_leaves_no_entry(string wait)
    {
        var promise = new Promise();

        StartImmediate(promise, wait);
        // No frame is stepped before this check, so the promise must have been resolved inside the
        // wait call itself.
        Assert.Equal(PromiseState.Resolved, promise.CurState);

        // Used as a probe: the abort warns only if the wait left no entry behind, so here the
        // warning is the wanted result.
        promise.WaitAbort();
        Assert.True(_app.Log.Contains(LogLevel.Warning, NothingToAbort), "the wait's entry outlived its promise");
    }

    [Fact]
    public void WaitFor_predicate_resolves_in_the_frame_it_holds()
    {
        var ready = false;
        var promise = new Promise();

        promise.WaitFor(() => ready);
        _app.Step(5);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        // The predicate is looked at again in every frame, so a single step after the flag turns
        // true is enough.
        ready = true;
        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void Of_two_waits_on_one_promise_WaitAbort_stops_the_later_and_the_earlier_still_resolves_it()
    {
        var promise = new Promise();
        // The longer wait is started first, so that the abort, which takes the latest one, hits
        // the shorter.
        promise.WaitFor(2f);
        promise.WaitFor(0.5f);

        promise.WaitAbort();
        Assert.DoesNotContain(NothingToAbort, _app.Log.Texts(LogLevel.Warning));

        // One second is past the 0.5 s of the aborted wait, so a promise still pending shows that
        // this wait is really gone.
        _app.Run(1.0);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        // The total is now 2 s, the length of the first wait, which resolves the promise on its
        // own.
        _app.Run(1.0);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void WaitAbort_leaves_the_promise_pending_for_its_owner_to_settle()
    {
        var promise = new Promise();
        promise.WaitFor(0.5f);

        promise.WaitAbort();
        // Runs well past the 0.5 s wait, to show that the abort neither resolved nor rejected the
        // promise and that the wait does not come back.
        _app.Run(2.0);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        // The owner can still settle the promise, and the log must stay empty afterwards: a
        // leftover wait trying to resolve it again would show up there.
        promise.Resolve();
        _app.Run(1.0);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void WaitAbort_warns_when_the_wait_has_already_ended()
    {
        var promise = new Promise();
        promise.WaitForFrames(1);
        _app.Step();
        Assert.Equal(PromiseState.Resolved, promise.CurState);

        // The wait removed its own entry when it resolved the promise, so there is nothing left to
        // abort; this is reported as a warning and does not throw.
        promise.WaitAbort();

        Assert.True(_app.Log.Contains(LogLevel.Warning, NothingToAbort));
    }

    [Theory]
    [InlineData("null", false)]
    [InlineData("fresh", true)]
    [InlineData("resolved", false)]
    [InlineData("rejected", false)]
    [InlineData("derived promise", true)]
    [InlineData("foreign implementation", false)]
    [InlineData("null of a value", false)]
    [InlineData("fresh of a value", true)]
    [InlineData("resolved of a value", false)]
    public void IsPending_holds_only_for_a_pending_promise_of_our_own(string promise, bool expected)
    {
        // The casts on null choose between the plain and the valued overload. Both are extension
        // methods, so the call itself is legal on null and must give false. The foreign promise
        // reports Pending and still gives false, so the type counts as well as the state. An
        // unknown row name throws, so that a typing mistake fails the test.
        var actual = promise switch
        {
            "null" => ((IPendingPromise?)null).IsPending(),
            "fresh" => new Promise().IsPending(),
            "resolved" => Settled(resolve: true).IsPending(),
            "rejected" => Settled(resolve: false).IsPending(),
            "derived promise" => new DerivedPromise().IsPending(),
            "foreign implementation" => new ForeignPromise().IsPending(),
            "null of a value" => ((IPendingPromise<int>?)null).IsPending(),
            "fresh of a value" => new Promise<int>().IsPending(),
            "resolved of a value" => ResolvedValue().IsPending(),
            _ => throw new ArgumentOutOfRangeException(nameof(promise), promise, null),
        };

        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(PromiseState.Pending, PromiseState.Resolved)]
    [InlineData(PromiseState.Resolved, PromiseState.Resolved)]
    [InlineData(PromiseState.Rejected, PromiseState.Rejected)]
    public void TryResolve_resolves_only_a_pending_promise(PromiseState before, PromiseState after)
    {
        var promise = before switch
        {
            PromiseState.Pending => new Promise(),
            PromiseState.Resolved => Settled(resolve: true),
            _ => Settled(resolve: false),
        };

        // A promise that is already settled must pass through without an exception and keep its
        // outcome, a rejection included.
        Assert.Null(Record.Exception(promise.TryResolve));
        Assert.Equal(after, promise.CurState);
    }

    [Fact]
    public void The_host_is_a_hidden_object_that_survives_scene_loads()
    {
        _app.Load(SceneNames.Entry);
        var promise = new Promise();
        // The first wait brings the host into being, so Host has to be read after this line.
        promise.WaitFor(1f);

        var host = Host;
        Assert.NotNull(host);
        Assert.True(host.Hidden);
        Assert.NotNull(host.GetComponent<PromiseMono>());

        // Loading another scene removes the objects of the current one; the host stays because it
        // lives in the persistent scene.
        _app.Load(SceneNames.CameraPermission);
        Assert.False(host.IsDestroyed);
        Assert.Same(_app.World.Scenes.PersistentScene, host.Scene);

        // A second wait must reuse the existing host, so just one object of that name may be
        // found.
        new Promise().WaitForFrames(1);
        Assert.Single(_app.World.Scenes.PersistentScene.RootObjects, o => o.Name == PromiseExtensions.HostName);

        // The wait was started before the scene change and still runs to its end on the surviving
        // host.
        _app.Run(1.0);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void A_destroyed_host_is_made_anew_and_its_waits_stay_pending()
    {
        var stranded = new Promise();
        stranded.WaitFor(0.5f);
        var oldHost = Host;
        Assert.NotNull(oldHost);

        // The static reference to this host remains after its destruction, so the next wait has to
        // notice that the object is dead and make another one.
        EngineObject.Destroy(oldHost);
        _app.Step();
        Assert.True(oldHost.IsDestroyed);

        var fresh = new Promise();
        fresh.WaitFor(0.5f);
        var newHost = Host;
        Assert.NotNull(newHost);
        Assert.NotSame(oldHost, newHost);
        Assert.True(newHost.Hidden);
        Assert.Same(_app.World.Scenes.PersistentScene, newHost.Scene);

        _app.Run(1.0);
        // The first wait went down with the old host and is not carried over to the new one, so
        // its promise stays pending although its half second has long passed.
        Assert.Equal(PromiseState.Pending, stranded.CurState);
        Assert.Equal(PromiseState.Resolved, fresh.CurState);
    }

    [Fact]
    public void WaitFor_a_nested_routine_runs_it_to_its_end_then_resolves()
    {
        var steps = 0;
        IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
            yield return null;
            steps++;
        }

        var promise = new Promise();
        promise.WaitFor(Body());
        // The body runs up to its first yield within the WaitFor call, before any frame is
        // stepped.
        Assert.Equal(1, steps);

        _app.Step();
        Assert.Equal(2, steps);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step();
        // The third part has no yield after it, so the routine ends in this step and the promise
        // resolves in the same one.
        Assert.Equal(3, steps);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    [Fact]
    public void WaitFor_a_running_routine_resolves_once_it_has_ended()
    {
        var routine = StartThreeFrameRoutine();
        var promise = new Promise();

        promise.WaitFor(routine);
        // Three yields keep the routine going through two frames; by the fourth it has ended and
        // the wait has noticed.
        _app.Step(2);
        Assert.False(routine.IsDone);
        Assert.Equal(PromiseState.Pending, promise.CurState);

        _app.Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
    }

    /// <summary>
    /// Starts the wait named by one of the ImmediateWaits; in each case the condition is already
    /// met when the wait is asked for.
    /// </summary>
    private void StartImmediate(IPendingPromise promise, string wait)
    {
        switch (wait)
        {
            case "predicate already true":
                promise.WaitFor(() => true);
                break;
            case "0 frames":
                promise.WaitForFrames(0);
                break;
            case "-3 frames":
                promise.WaitForFrames(-3);
                break;
            case "routine already ended":
                var routine = StartThreeFrameRoutine();
                // Stopping counts as ending, so a wait on this routine has nothing left to wait
                // for.
                routine.Stop();
                promise.WaitFor(routine);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(wait), wait, null);
        }
    }

    /// <summary>
    /// Runs the routine on an object of its own, apart from the promise host, so that the waits see
    /// a routine they did not start.
    /// </summary>
    private Routine StartThreeFrameRoutine()
    {
        static IEnumerator ThreeFrames()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return null;
            }
        }

        var runner = new GameObject(_app.World, "Runner").AddComponent<Runner>();
        return runner.StartRoutine(ThreeFrames());
    }

    /// <summary>
    /// Gives a promise that is already resolved or rejected, for the checks that must leave a
    /// settled one alone.
    /// </summary>
    private static Promise Settled(bool resolve)
    {
        var promise = new Promise();
        if (resolve)
        {
            promise.Resolve();
        }
        else
        {
            promise.Reject(new InvalidOperationException("failed"));
        }

        return promise;
    }

    private static Promise<int> ResolvedValue()
    {
        var promise = new Promise<int>();
        promise.Resolve(7);
        return promise;
    }

    /// <summary>
    /// Has no behaviour of its own; a routine needs a component to run on.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    /// <summary>Asks for a one-frame wait in its first Update and notes the promise's state in LateUpdate.</summary>
    private sealed class FrameProbe : Behaviour
    {
        public Promise? Promise { get; private set; }

        public PromiseState? StateInLateUpdate { get; private set; }

        protected override void Update()
        {
            // Update runs each frame, and without this check every frame would replace the promise
            // under test.
            if (Promise is null)
            {
                Promise = new Promise();
                Promise.WaitForFrames(1);
            }
        }

        /// <summary>
        /// Keeps the first state it sees: later frames would find the promise resolved and
        /// overwrite the Pending that the test looks for.
        /// </summary>
        protected override void LateUpdate() => StateInLateUpdate ??= Promise?.CurState;
    }

    /// <summary>
    /// Shows that a subclass of the engine's promise is accepted, not just the exact type.
    /// </summary>
    private sealed class DerivedPromise : Promise
    {
    }

    /// <summary>An implementation of the promise contract that is not the engine's own.</summary>
    private sealed class ForeignPromise : IPendingPromise
    {
        /// <summary>
        /// The one member that answers; the others throw, so a pending check that called any of
        /// them would fail its test.
        /// </summary>
        public PromiseState CurState => PromiseState.Pending;

        public void Resolve() => throw new NotSupportedException();

        public void Reject(Exception ex) => throw new NotSupportedException();

        public IPromise Then(Action onResolved) => throw new NotSupportedException();

        public IPromise Then(Action onResolved, Action<Exception> onRejected) => throw new NotSupportedException();

        public IPromise Then(Func<IPromise> onResolved) => throw new NotSupportedException();

        public IPromise<T> Then<T>(Func<IPromise<T>> onResolved) => throw new NotSupportedException();

        public IPromise Catch(Action<Exception> onRejected) => throw new NotSupportedException();

        public IPromise Finally(Action onComplete) => throw new NotSupportedException();

        public void Done() => throw new NotSupportedException();

        public void Done(Action onResolved) => throw new NotSupportedException();

        public void Done(Action onResolved, Action<Exception> onRejected) => throw new NotSupportedException();
    }
}
