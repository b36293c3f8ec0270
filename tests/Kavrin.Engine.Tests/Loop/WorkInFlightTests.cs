/*
 * Tests how a thread waits, up to a cap, for background jobs that have begun and not yet ended.
 * Jobs are registered on one thread and ended on another, and the count must return to zero
 * whether or not a wait gave up on them. The last test follows the same mechanism through the
 * frame loop, where the wait happens between two steps.
 */
using System.Diagnostics;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Loop;

public sealed class WorkInFlightTests
{
    [Fact]
    public void A_wait_returns_once_every_job_begun_before_it_has_ended()
    {
        var work = new WorkInFlight();
        var first = work.Begin("first");
        var second = work.Begin("second");
        var ended = 0;
        var ender = new Thread(() =>
        {
            // the jobs end a while after the wait has begun, one after the other
            Thread.Sleep(50);
            // The counter goes up before the job ends. In the other order the wait could return
            // while the count still read 1, and the test would fail by chance.
            Interlocked.Increment(ref ended);
            first.End();
            Thread.Sleep(20);
            Interlocked.Increment(ref ended);
            second.End();
        });
        ender.Start();

        Assert.True(work.WaitForAll(TimeSpan.FromSeconds(30)));

        Assert.Equal(2, Volatile.Read(ref ended));
        Assert.Equal(0, work.Count);
        ender.Join();
    }

    /// <summary>
    /// The job waits 300 ms for a worker, longer than the 200 ms cap, then runs for 50 ms. The wait
    /// succeeds because the cap is measured from the call to Running; counted from the start of the
    /// wait it would expire after 200 ms.
    /// </summary>
    [Fact]
    public void A_job_still_queued_for_a_worker_gets_its_whole_cap_once_a_worker_begins_on_it()
    {
        var work = new WorkInFlight();
        var queued = work.BeginQueued("a decode behind other work");
        var worker = new Thread(() =>
        {
            // no worker free for longer than the cap, then a short job
            Thread.Sleep(300);
            queued.Running();
            Thread.Sleep(50);
            queued.End();
        });
        worker.Start();

        Assert.True(work.WaitForAll(TimeSpan.FromMilliseconds(200)));

        Assert.Equal(0, work.Count);
        worker.Join();
    }

    [Fact]
    public void A_job_that_outlives_the_cap_is_given_up_on_and_ending_it_twice_is_harmless()
    {
        var work = new WorkInFlight();
        var stalled = work.Begin("a stalled download");

        var clock = Stopwatch.StartNew();
        Assert.False(work.WaitForAll(TimeSpan.FromMilliseconds(100)));
        // Leaves 10 ms of slack below the cap for timer granularity.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(90), $"gave up after {clock.ElapsedMilliseconds} ms");

        // the stalled job holds no later frame at all
        clock.Restart();
        // The job is still open, so the answer stays false although the wait has already given up
        // on it once.
        Assert.False(work.WaitForAll(TimeSpan.FromMilliseconds(100)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5));

        stalled.End();
        // A second End must not lower the count again, or it would drop below zero and hide
        // another job.
        stalled.End();
        Assert.Equal(0, work.Count);
        Assert.True(work.WaitForAll(TimeSpan.FromMilliseconds(100)));
    }

    [Fact]
    public void A_frame_that_awaits_work_gets_the_result_of_a_job_begun_in_the_frame_before()
    {
        using var app = new HeadlessApp { AwaitWorkBetweenFrames = true };
        var context = app.World.SynchronizationContext;
        string? seen = null;
        // The post runs in the first step and starts the worker there. What follows the await is
        // queued for the loop once the worker is done, so seen is set in the second step, provided
        // the app waited for the job in between.
        context.Post(async _ => seen = await context.RunOnWorker(() =>
        {
            // longer than a frame takes
            Thread.Sleep(100);
            return "decoded";
        }, "a slow decode"), null);
        app.Step();
        Assert.Null(seen);

        app.Step();

        Assert.Equal("decoded", seen);
        Assert.Equal(0, context.Work.Count);
    }
}
