/*
 * Checks how Promise.All combines several promises into one that resolves after the last part or
 * rejects with the first rejection. The tests settle the parts by hand and read the combined state
 * on the next line, so they rely on Resolve and Reject passing the outcome on before they return.
 */
using Kavrin.Engine.Promises;

namespace Kavrin.Engine.Tests.Promises;

public sealed class PromiseAllTests
{
    [Fact]
    public void NothingToWaitForResolvesAtOnce()
    {
        // With no parts, no later event could settle the result, so it has to be resolved from the
        // start.
        Assert.Equal(PromiseState.Resolved, Promise.All().CurState);
        Assert.Equal(PromiseState.Resolved, Promise.All(new List<IPromise>()).CurState);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 2, 0)]
    public void ResolvesOnlyOnceTheLastPromiseResolvesWhateverTheOrder(int first, int second, int third)
    {
        var parts = new[] { new Promise(), new Promise(), new Promise() };
        var all = Promise.All(parts);

        parts[first].Resolve();
        parts[second].Resolve();
        Assert.Equal(PromiseState.Pending, all.CurState);
        parts[third].Resolve();

        Assert.Equal(PromiseState.Resolved, all.CurState);
    }

    [Fact]
    public void AcceptsPromisesThatAlreadySettled()
    {
        var pending = new Promise();
        // Parts that have already settled must be counted on attachment, leaving only the middle
        // one to wait for.
        var all = Promise.All(Promise.Resolved(), pending, Promise.Resolved());
        Assert.Equal(PromiseState.Pending, all.CurState);

        pending.Resolve();

        Assert.Equal(PromiseState.Resolved, all.CurState);
    }

    [Fact]
    public void RejectsWithTheFirstRejectionAndIgnoresWhatSettlesAfter()
    {
        var parts = new[] { new Promise(), new Promise(), new Promise() };
        var first = new InvalidOperationException("first");
        var all = (Promise)Promise.All(parts);
        var rejections = 0;
        all.Catch(_ => rejections++);

        // First means first in time, not in position: the part at index 1 rejects before the one
        // at index 0.
        parts[1].Reject(first);
        parts[0].Reject(new InvalidOperationException("second"));
        parts[2].Resolve();

        Assert.Same(first, all.RejectionReason);
        Assert.Equal(1, rejections);
    }

    [Fact]
    public void ANullPromiseIsRefusedUpFront()
    {
        // The error is thrown by the call itself and not delivered as a rejected promise.
        Assert.Throws<ArgumentException>(() => Promise.All(Promise.Resolved(), null!));
    }
}
