/*
 * Checks promises that carry a value: handlers attached before or after settling, transforms that
 * change the type, handlers that return another promise, and recovery through Catch and Finally.
 * Then, Catch and Finally return a new promise, so the tests settle a source and inspect the
 * promise at the end of the chain. Assertions follow directly after settling, which relies on
 * handlers running before Resolve, Reject or a late attachment returns.
 */
using Kavrin.Engine.Promises;

namespace Kavrin.Engine.Tests.Promises;

public sealed class PromiseOfTTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheValueReachesHandlersAttachedBeforeOrAfterResolving(bool attachLate)
    {
        var promise = new Promise<int>();
        var seen = new List<int>();
        if (attachLate)
        {
            promise.Resolve(7);
        }

        promise.Then(seen.Add);
        promise.Done(seen.Add);
        if (!attachLate)
        {
            Assert.Empty(seen);
            promise.Resolve(7);
        }

        // One 7 comes from Then and one from Done, so both kinds of handler get the value exactly
        // once.
        Assert.Equal([7, 7], seen);
        Assert.Equal(PromiseState.Resolved, promise.CurState);
        Assert.Null(promise.RejectionReason);
    }

    [Fact]
    public void ValueTransformsChainAndChangeType()
    {
        var source = new Promise<int>();
        string? seen = null;

        // The whole chain is attached while the source is pending. Resolving with 21 then runs 21,
        // 42 and "42 cm" through it in one go.
        source.Then(v => v * 2).Then(v => $"{v} cm").Then(v => seen = v);
        source.Resolve(21);

        Assert.Equal("42 cm", seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AValuePromiseReturnedByAHandlerIsWaitedFor(bool rejectInner)
    {
        var inner = new Promise<string>();
        var boom = new InvalidOperationException("inner");
        var result = (Promise<string>)Promise<int>.Resolved(3).Then(v => Chair(inner, v));
        string? seen = null;
        result.Then(v => seen = v);
        // The source has resolved and the handler has run, yet the result waits for the promise
        // which that handler returned.
        Assert.Equal(PromiseState.Pending, result.CurState);

        if (rejectInner)
        {
            // The rejection passes through Chair without running its transform, so the result
            // holds the same exception object and seen stays null.
            inner.Reject(boom);
        }
        else
        {
            inner.Resolve("oak");
        }

        Assert.Equal(inner.CurState, result.CurState);
        Assert.Same(rejectInner ? boom : null, result.RejectionReason);
        Assert.Equal(rejectInner ? null : "oak chair x3", seen);
    }

    [Fact]
    public void APlainPromiseReturnedByAValueHandlerIsWaitedFor()
    {
        var inner = new Promise();
        var seenValue = 0;
        var result = Promise<int>.Resolved(5).Then(v =>
        {
            seenValue = v;
            // The cast fixes the lambda's return type as IPromise, which matters when the compiler
            // chooses among the overloads of Then.
            return (IPromise)inner;
        });
        Assert.Equal(PromiseState.Pending, result.CurState);

        inner.Resolve();

        Assert.Equal(5, seenValue);
        Assert.Equal(PromiseState.Resolved, result.CurState);
    }

    [Fact]
    public void AThrowingTransformRejectsAndLaterTransformsAreSkipped()
    {
        var boom = new InvalidOperationException("boom");
        var later = 0;

        // A lambda that only throws has no return type to infer, so the explicit Func says which
        // kind of handler is meant.
        var result = (Promise<int>)Promise<int>.Resolved(1)
            .Then(new Func<int, int>(_ => throw boom))
            .Then(v => later = v)
            .Then(v => Promise<int>.Resolved(v));

        // The second transform would have set this to 1. The rejection skips it and the step after
        // it, and arrives as the same exception object.
        Assert.Equal(0, later);
        Assert.Same(boom, result.RejectionReason);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CatchWithAValueRecoversARejectionAndPassesASuccessThrough(bool reject)
    {
        var source = reject ? Promise<int>.Rejected(new InvalidOperationException("missing")) : Promise<int>.Resolved(10);
        int? seen = null;

        // The value from Catch continues as an ordinary success, so Then sees -1. A resolved
        // source skips the handler and its 10 goes through.
        source.Catch(_ => -1).Then(v => seen = v);

        Assert.Equal(reject ? -1 : 10, seen);
    }

    [Fact]
    public void CatchThatThrowsRejectsWithItsOwnException()
    {
        var boom = new InvalidOperationException("recovery failed");
        var source = Promise<int>.Rejected(new InvalidOperationException("first"));

        // The delegate type picks the form of Catch: a Func yields a promise with a value, an
        // Action a plain one. In both, the newly thrown exception replaces the first reason.
        var recovered = (Promise<int>)source.Catch(new Func<Exception, int>(_ => throw boom));
        var handled = (Promise)source.Catch(new Action<Exception>(_ => throw boom));

        Assert.Same(boom, recovered.RejectionReason);
        Assert.Same(boom, handled.RejectionReason);
    }

    [Fact]
    public void CatchWithoutAValueEndsInAPlainResolvedPromise()
    {
        var boom = new InvalidOperationException("boom");
        Exception? caught = null;

        // The braces make the lambda return nothing. Written as a bare assignment it would also
        // have a value and could fit a Func.
        var result = Promise<int>.Rejected(boom).Catch(ex => { caught = ex; });

        Assert.Same(boom, caught);
        Assert.Equal(PromiseState.Resolved, result.CurState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinallyRunsOnEitherOutcomeAndKeepsTheValueOrReason(bool reject)
    {
        var boom = new InvalidOperationException("boom");
        var source = new Promise<int>();
        var finallyRuns = 0;
        // Finally neither receives nor changes the outcome, so the returned promise must settle
        // just as the source does.
        var result = (Promise<int>)source.Finally(() => finallyRuns++);
        int? seen = null;
        result.Then(v => seen = v);

        if (reject)
        {
            source.Reject(boom);
        }
        else
        {
            source.Resolve(4);
        }

        Assert.Equal(1, finallyRuns);
        Assert.Equal(source.CurState, result.CurState);
        Assert.Same(reject ? boom : null, result.RejectionReason);
        // The cast gives the conditional a type, as null and a plain 4 have none in common.
        Assert.Equal(reject ? null : (int?)4, seen);
    }

    [Fact]
    public void ThenWithBothHandlersResolvesAfterTheRejectionHandler()
    {
        var boom = new InvalidOperationException("boom");
        Exception? caught = null;

        // A rejection that has been handled counts as dealt with, so the returned promise
        // resolves.
        var result = Promise<int>.Rejected(boom).Then(_ => { }, ex => caught = ex);

        Assert.Same(boom, caught);
        Assert.Equal(PromiseState.Resolved, result.CurState);
    }

    [Fact]
    public void ResolvingTwiceThrowsAndKeepsTheFirstValue()
    {
        var promise = new Promise<int>();
        promise.Resolve(1);

        var error = Assert.Throws<InvalidOperationException>(() => promise.Resolve(2));
        var seen = 0;
        promise.Then(v => seen = v);

        // The message must name the state the promise was already in.
        Assert.Contains("Resolved", error.Message);
        // The refused second call must leave the stored value alone, so a handler attached
        // afterwards still gets 1.
        Assert.Equal(1, seen);
    }

    /// <summary>
    /// Returns a promise derived from the material, so it stays pending until the material settles
    /// and rejects if the material does.
    /// </summary>
    private static IPromise<string> Chair(IPromise<string> material, int count) => material.Then(m => $"{m} chair x{count}");
}
