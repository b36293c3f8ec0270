/*
 * Exercises `Promise` from settling through to the outcome that a whole chain passes on. Tests
 * attach handlers that record a word in `_ran`, settle the promise, and assert on the very next
 * line, so they rely on handlers running inside the settling or attaching call and would fail if
 * handlers were deferred. `Then`, `Catch` and `Finally` return a new promise whose state follows
 * from what the handler did. Results are cast to `Promise` where a test needs `RejectionReason`.
 */
using Kavrin.Engine.Promises;

namespace Kavrin.Engine.Tests.Promises;

public sealed class PromiseTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty for
    /// every data row and the exact sequences below can be compared whole.
    /// </summary>
    private readonly List<string> _ran = [];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SettlesOnceIntoTheChosenState(bool reject)
    {
        var promise = new Promise();
        Assert.Equal(PromiseState.Pending, promise.CurState);
        var boom = new InvalidOperationException("boom");

        if (reject)
        {
            promise.Reject(boom);
        }
        else
        {
            promise.Resolve();
        }

        Assert.Equal(reject ? PromiseState.Rejected : PromiseState.Resolved, promise.CurState);
        // The resolved row expects null here: a promise that was resolved carries no reason.
        Assert.Same(reject ? boom : null, promise.RejectionReason);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void HandlersRunInsideTheSettlingCallOrAtOnceWhenAttachedLate(bool attachLate, bool reject)
    {
        var promise = new Promise();
        // Kept as a local function so the same settling step can come before or after the handlers
        // are attached.
        void Settle()
        {
            if (reject)
            {
                promise.Reject(new InvalidOperationException("boom"));
            }
            else
            {
                promise.Resolve();
            }
        }

        if (attachLate)
        {
            Settle();
        }
        promise.Then(() => _ran.Add("resolved"), _ => _ran.Add("rejected"));
        // With `attachLate` the handler has already run by the time `Then` returns; otherwise
        // nothing may run yet. For (true, true) the list is ["rejected"] here and must be the same
        // at the end.
        Assert.Equal(attachLate ? [reject ? "rejected" : "resolved"] : [], _ran);
        if (!attachLate)
        {
            Settle();
        }

        // Comparing the whole list also proves that the handler ran once and that its counterpart
        // for the other outcome did not run.
        Assert.Equal([reject ? "rejected" : "resolved"], _ran);
    }

    [Fact]
    public void PendingHandlersRunInAttachmentOrderAcrossKinds()
    {
        var promise = new Promise();
        promise.Then(() => _ran.Add("then"));
        promise.Finally(() => _ran.Add("finally"));
        // The one handler here that a resolved promise must skip. It sits in the middle so the
        // test shows that skipping it does not disturb those attached after it.
        promise.Catch(_ => _ran.Add("catch"));
        promise.Then(() => _ran.Add("second then"), _ => { });
        promise.Done(() => _ran.Add("done"));

        promise.Resolve();

        Assert.Equal(["then", "finally", "second then", "done"], _ran);
    }

    [Fact]
    public void AThrowingHandlerNeitherStopsLaterHandlersNorEscapesResolve()
    {
        var promise = new Promise();
        var boom = new InvalidOperationException("boom");
        // The exception belongs to the promise this call returns, not to `promise`, which is why
        // the reason is read from `first` below.
        var first = promise.Then(() => throw boom);
        promise.Then(() => _ran.Add("second"));

        // An exception escaping from the handler would surface here and fail the test before any
        // assertion.
        promise.Resolve();

        Assert.Equal(["second"], _ran);
        Assert.Same(boom, ((Promise)first).RejectionReason);
    }

    [Fact]
    public void AHandlerAttachedFromInsideAnotherHandlerOfTheSamePromiseStillRuns()
    {
        var promise = new Promise();
        // When the outer lambda runs, `promise` already counts as settled, so the nested `Then`
        // runs its handler at once. That puts "inner" ahead of "outer", which is still waiting its
        // turn.
        promise.Then(() => promise.Then(() => _ran.Add("inner")));
        promise.Then(() => _ran.Add("outer"));

        promise.Resolve();

        Assert.Equal(["inner", "outer"], _ran);
    }

    /// <summary>
    /// The rows pair both first outcomes with both second ones, so repeating the same outcome is
    /// refused just like switching to the other.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Resolved")]
    [InlineData(false, true, "Resolved")]
    [InlineData(true, false, "Rejected")]
    [InlineData(true, true, "Rejected")]
    public void SettlingASettledPromiseThrowsNamingItsStateAndChangesNothing(bool rejectFirst, bool rejectSecond, string stateName)
    {
        var first = new InvalidOperationException("first");
        var promise = new Promise();
        var handlerRuns = 0;
        // Both sides raise the same counter, so a final 1 means the refused second call ran
        // neither handler.
        promise.Then(() => handlerRuns++, _ => handlerRuns++);
        if (rejectFirst)
        {
            promise.Reject(first);
        }
        else
        {
            promise.Resolve();
        }

        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            if (rejectSecond)
            {
                promise.Reject(new InvalidOperationException("second"));
            }
            else
            {
                promise.Resolve();
            }
        });

        // The message names the state already reached, not the one attempted: resolving and then
        // rejecting expects "Resolved".
        Assert.Contains(stateName, error.Message);
        Assert.Equal(rejectFirst ? PromiseState.Rejected : PromiseState.Resolved, promise.CurState);
        Assert.Same(rejectFirst ? first : null, promise.RejectionReason);
        Assert.Equal(1, handlerRuns);
    }

    [Fact]
    public void RejectWithoutAReasonIsRefused()
    {
        var promise = new Promise();

        Assert.Throws<ArgumentNullException>(() => promise.Reject(null!));
        // The refusal comes before any state change, so the promise is still unsettled after the
        // exception.
        Assert.Equal(PromiseState.Pending, promise.CurState);
    }

    [Fact]
    public void ARejectionSkipsResolveHandlersDownTheChainUntilOneHandlesIt()
    {
        var boom = new InvalidOperationException("boom");
        Exception? caught = null;

        // `boom` passes the four `Then` stages without running them, whichever kind of result they
        // would give. `Finally` runs but hands the rejection on, and `Catch` handles it, so `end`
        // is resolved and `_ran` holds only "finally".
        var end = Promise.Rejected(boom)
            .Then(() => _ran.Add("then"))
            .Then(() => Promise.Resolved())
            .Then(() => Promise<int>.Resolved(1))
            .Then(v => _ran.Add("value"))
            .Finally(() => _ran.Add("finally"))
            .Catch(ex => caught = ex);

        Assert.Equal(["finally"], _ran);
        Assert.Same(boom, caught);
        Assert.Equal(PromiseState.Resolved, end.CurState);
    }

    /// <summary>
    /// Each name has to match an arm of the switch in the test below; a name without one fails with
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> ThrowingHandlers => ["then", "then both, resolved side", "then both, rejected side", "then chained", "then chained value", "catch", "finally"];

    [Theory]
    [MemberData(nameof(ThrowingHandlers))]
    public void AnExceptionInAHandlerRejectsThePromiseItReturned(string handler)
    {
        var boom = new InvalidOperationException("boom");
        var earlier = new InvalidOperationException("earlier");
        // Both sources are settled beforehand, so the chosen handler throws during the attaching
        // call and `result` can be examined straight away.
        var resolved = Promise.Resolved();
        var rejected = Promise.Rejected(earlier);

        // A lambda that only throws fits several overloads of `Then`, so the chained cases name
        // their delegate type to select the one under test. The variable is an `object` because
        // the arms produce different promise types.
        object result = handler switch
        {
            "then" => resolved.Then(() => throw boom),
            "then both, resolved side" => resolved.Then(() => throw boom, _ => { }),
            "then both, rejected side" => rejected.Then(() => { }, _ => throw boom),
            "then chained" => resolved.Then(new Func<IPromise>(() => throw boom)),
            "then chained value" => resolved.Then(new Func<IPromise<int>>(() => throw boom)),
            "catch" => rejected.Catch(_ => throw boom),
            "finally" => rejected.Finally(() => throw boom),
            _ => throw new ArgumentOutOfRangeException(nameof(handler)),
        };

        var reason = result switch
        {
            Promise p => p.RejectionReason,
            Promise<int> p => p.RejectionReason,
            _ => throw new InvalidOperationException("unexpected promise class " + result.GetType()),
        };
        // For the rows that start from `rejected`, this also shows that the new exception takes
        // the place of `earlier`.
        Assert.Same(boom, reason);
    }

    [Fact]
    public void CatchRecoversSoTheChainContinues()
    {
        var caught = new List<Exception>();
        var boom = new InvalidOperationException("boom");

        var end = Promise.Rejected(boom).Catch(caught.Add).Then(() => _ran.Add("after"));
        // On a resolved promise the `Catch` handler is skipped but the chain goes on, so `caught`
        // ends with one exception, not two.
        Promise.Resolved().Catch(caught.Add).Then(() => _ran.Add("after resolved"));

        Assert.Equal([boom], caught);
        Assert.Equal(["after", "after resolved"], _ran);
        Assert.Equal(PromiseState.Resolved, end.CurState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinallyRunsOnEitherOutcomeAndPassesThatOutcomeOn(bool reject)
    {
        var boom = new InvalidOperationException("boom");
        var source = new Promise();
        var result = (Promise)source.Finally(() => _ran.Add("finally"));
        Assert.Empty(_ran);

        if (reject)
        {
            source.Reject(boom);
        }
        else
        {
            source.Resolve();
        }

        Assert.Equal(["finally"], _ran);
        // The outcome is copied from the source, so running `Finally` on a rejection does not
        // count as handling it.
        Assert.Equal(source.CurState, result.CurState);
        Assert.Same(reject ? boom : null, result.RejectionReason);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinallyThatThrowsRejectsWithItsOwnException(bool reject)
    {
        var boom = new InvalidOperationException("finally failed");
        // In the rejected row the source has a reason of its own, which the exception from
        // `Finally` must replace.
        var source = reject ? Promise.Rejected(new InvalidOperationException("source")) : Promise.Resolved();

        var result = (Promise)source.Finally(() => throw boom);

        Assert.Same(boom, result.RejectionReason);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APromiseReturnedByAHandlerIsWaitedFor(bool rejectInner)
    {
        var inner = new Promise();
        var boom = new InvalidOperationException("inner");
        // The source is already resolved, so the handler has run and returned `inner` by now, yet
        // `result` stays pending until `inner` settles.
        var result = (Promise)Promise.Resolved().Then(() => inner);
        result.Then(() => _ran.Add("after"));
        Assert.Equal(PromiseState.Pending, result.CurState);
        Assert.Empty(_ran);

        if (rejectInner)
        {
            inner.Reject(boom);
        }
        else
        {
            inner.Resolve();
        }

        Assert.Equal(inner.CurState, result.CurState);
        Assert.Same(rejectInner ? boom : null, result.RejectionReason);
        Assert.Equal(rejectInner ? [] : ["after"], _ran);
    }

    [Fact]
    public void AValuePromiseReturnedByAHandlerCarriesItsValueOn()
    {
        var source = new Promise();
        var inner = new Promise<string>();
        string? seen = null;
        // Two waits are chained: the handler is not called until `source` resolves, and the value
        // does not arrive until `inner` does. The null check between the two calls tells them
        // apart.
        source.Then(() => inner).Then(v => seen = v);

        source.Resolve();
        Assert.Null(seen);
        inner.Resolve("sofa");

        Assert.Equal("sofa", seen);
    }

    [Fact]
    public void AHandlerReturningNullOrItsOwnResultRejectsInsteadOfHangingForever()
    {
        var source = new Promise();
        // The cast picks the overload that expects a promise back.
        var returnsNull = (Promise)source.Then(() => (IPromise)null!);
        Promise? loop = null;
        // `source` must still be pending here. The lambda reads `loop` only when it runs, after
        // the assignment; on a settled source it would run inside `Then`, return null and repeat
        // the case above.
        loop = (Promise)source.Then(() => loop!);

        source.Resolve();

        Assert.IsType<InvalidOperationException>(returnsNull.RejectionReason);
        Assert.IsType<InvalidOperationException>(loop.RejectionReason);
    }
}
