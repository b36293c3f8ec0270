/*
 * Follows a rejection that reaches `Done` with nothing to handle it: it is raised through
 * `Promise.UnhandledException`, and goes to the error log when nobody subscribes or a subscriber
 * throws. Tests observe the first route with `UnhandledReports` and the second with a memory sink
 * from `UseMemoryLog`. Both the event and `Log` are shared by the whole process, so each test must
 * set up its listener before calling `Done` or settling the promise, and must undo it afterwards.
 */
using Kavrin.Engine.Logging;
using Kavrin.Engine.Promises;

namespace Kavrin.Engine.Tests.Promises;

/// <summary>
/// Without the attribute xUnit would give the class a collection of its own and could run it beside
/// others. The shared constant keeps the name equal to the one in the collection's definition.
/// </summary>
[Collection(UnhandledReportsCollection.Name)]
public sealed class PromiseUnhandledTests : IDisposable
{
    // fresh per test: throwing it stamps a stack trace, which shows up in the logged text
    private readonly InvalidOperationException _boom = new("boom");

    public static TheoryData<string> ReportedEndings =>
    [
        "rejected, Done()",
        "rejected, Done(resolved)",
        "resolved, Done(resolved) throws",
        "resolved, Done(resolved, rejected) resolved throws",
        "rejected, Done(resolved, rejected) rejected throws",
        "handler throws further up the chain",
        "value rejected, Done()",
        "value rejected, Done(resolved)",
        "value resolved, Done(resolved) throws",
        "value rejected, Done(resolved, rejected) rejected throws",
    ];

    [Theory]
    [MemberData(nameof(ReportedEndings))]
    public void AnUnhandledEndingIsReportedOnceWithTheOriginalException(string ending)
    {
        // Subscribed before the switch, because on a settled promise `Done` reports before it
        // returns.
        using var reports = new UnhandledReports();

        // Every arm returns the promise on which `Done` was called, so it can be compared with the
        // sender. Where a source is rejected with "first", the handler's `_boom` is what must be
        // reported.
        object last = ending switch
        {
            "rejected, Done()" => Ending(Promise.Rejected(_boom), p => p.Done()),
            "rejected, Done(resolved)" => Ending(Promise.Rejected(_boom), p => p.Done(() => { })),
            "resolved, Done(resolved) throws" => Ending(Promise.Resolved(), p => p.Done(() => throw _boom)),
            "resolved, Done(resolved, rejected) resolved throws" => Ending(Promise.Resolved(), p => p.Done(() => throw _boom, _ => { })),
            "rejected, Done(resolved, rejected) rejected throws" => Ending(Promise.Rejected(new InvalidOperationException("first")), p => p.Done(() => { }, _ => throw _boom)),
            "handler throws further up the chain" => Ending(Promise.Resolved().Then(() => throw _boom).Then(() => { }).Finally(() => { }), p => p.Done()),
            "value rejected, Done()" => Ending(Promise<int>.Rejected(_boom), p => p.Done()),
            "value rejected, Done(resolved)" => Ending(Promise<int>.Rejected(_boom), p => p.Done(_ => { })),
            "value resolved, Done(resolved) throws" => Ending(Promise<int>.Resolved(1), p => p.Done(_ => throw _boom)),
            "value rejected, Done(resolved, rejected) rejected throws" => Ending(Promise<int>.Rejected(new InvalidOperationException("first")), p => p.Done(_ => { }, _ => throw _boom)),
            _ => throw new ArgumentOutOfRangeException(nameof(ending)),
        };

        // A single entry also shows that a rejection crossing several links, as in the chain with
        // `Then` and `Finally`, is reported at its end and not at each link.
        var report = Assert.Single(reports.Reports);
        Assert.Same(_boom, report.Exception);
        Assert.Same(last, report.Sender);
    }

    public static TheoryData<string> QuietEndings =>
    [
        "rejected, Done(resolved, rejected)",
        "rejected, caught, Done()",
        "resolved, Done()",
        "rejected, chained further but never Done",
        "value rejected, recovered, Done(resolved)",
    ];

    [Theory]
    [MemberData(nameof(QuietEndings))]
    public void AHandledOrUnfinishedChainReportsNothing(string ending)
    {
        using var reports = new UnhandledReports();
        var log = UseMemoryLog();

        switch (ending)
        {
            case "rejected, Done(resolved, rejected)":
                Promise.Rejected(_boom).Done(() => { }, _ => { });
                break;
            case "rejected, caught, Done()":
                Promise.Rejected(_boom).Catch(_ => { }).Done();
                break;
            case "resolved, Done()":
                Promise.Resolved().Done();
                break;
            case "rejected, chained further but never Done":
                var source = new Promise();
                source.Reject(_boom);
                // The rejection is still unhandled at the end of this chain, but without `Done`
                // nothing declares the chain finished, so no report is expected.
                source.Then(() => { }).Finally(() => { });
                break;
            case "value rejected, recovered, Done(resolved)":
                // The `Catch` handler supplies 0 as a replacement value, so `Done` sees a resolved
                // promise.
                Promise<int>.Rejected(_boom).Catch(_ => 0).Done(_ => { });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ending));
        }

        Assert.Empty(reports.Reports);
        // The log is checked as well, so a report that took the other route would not go
        // unnoticed.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ARejectionIsReportedWhenItArrivesAtAPendingDone()
    {
        using var reports = new UnhandledReports();
        var source = new Promise<string>();
        // `Done` is attached while the source is pending, so the report has to come from inside
        // the later `Reject`, after crossing the mapping step, whose lambda does not run.
        source.Then(name => name.Length).Done();
        Assert.Empty(reports.Reports);

        source.Reject(_boom);

        Assert.Equal([_boom], reports.Exceptions);
    }

    [Fact]
    public void WithNoSubscriberTheRejectionGoesToTheErrorLog()
    {
        var log = UseMemoryLog();

        // No `UnhandledReports` exists in this test on purpose: a subscriber would keep the
        // rejection out of the log.
        Promise.Rejected(_boom).Done();

        Assert.Equal(["Unhandled promise rejection: " + _boom], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void WithASubscriberTheLogStaysQuiet()
    {
        var log = UseMemoryLog();
        using var reports = new UnhandledReports();

        Promise.Rejected(_boom).Done();

        Assert.Single(reports.Reports);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AThrowingSubscriberCannotBreakSettlingAndTheRejectionStillReachesTheLog()
    {
        var log = UseMemoryLog();
        EventHandler<ExceptionEventArgs> broken = (_, _) => throw new InvalidOperationException("subscriber bug");
        // Subscribed ahead of `reports`. Event handlers are called in subscription order, so a
        // plain invocation of the event would stop at this one and `reports` would stay empty.
        Promise.UnhandledException += broken;
        try
        {
            using var reports = new UnhandledReports();
            var source = new Promise();
            var laterRan = false;
            source.Done();
            // Attached after `Done`, so it runs only if the failing subscriber did not interrupt
            // the remaining handlers.
            source.Catch(_ => laterRan = true);

            source.Reject(_boom);

            Assert.True(laterRan);
            Assert.Equal([_boom], reports.Exceptions);
            // Although `reports` received the rejection, it must be logged too, next to the
            // subscriber's own error.
            Assert.Contains("Unhandled promise rejection: " + _boom, log.Texts(LogLevel.Error));
            Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("subscriber bug"));
        }
        finally
        {
            // The event is static, so a handler left behind would throw during later tests.
            Promise.UnhandledException -= broken;
        }
    }

    public void Dispose() => Log.Use(null);

    private static MemoryLogSink UseMemoryLog()
    {
        var sink = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(sink);
        Log.Use(logger);
        return sink;
    }

    /// <summary>
    /// Keeping the promise's own static type lets one helper serve the plain and the value promises
    /// with their different `Done` overloads.
    /// </summary>
    private static TPromise Ending<TPromise>(TPromise promise, Action<TPromise> end)
    {
        end(promise);
        return promise;
    }
}
