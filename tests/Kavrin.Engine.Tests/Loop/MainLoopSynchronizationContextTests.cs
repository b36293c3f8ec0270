/*
 * Checks on which thread, in which frame and at which point of the frame work handed to the main
 * loop's synchronization context runs. Two tests go through a headless app, whose steps drain the
 * context, and the last drives a bare context by calling its drain directly. Together they hold
 * the rule that a post waits for a later drain, even when it is made during a frame or by another
 * continuation.
 */
using System.Diagnostics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Loop;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Core;

namespace Kavrin.Engine.Tests.Loop;

public sealed class MainLoopSynchronizationContextTests
{
    /// <summary>
    /// InFrame is true from the input poll until rendering, so code that reads it can tell whether
    /// it runs inside that part of a step.
    /// </summary>
    private sealed class FrameBracket : IFrameBackend
    {
        public bool InFrame { get; private set; }

        public void PollInput(World world) => InFrame = true;

        public void Render(World world) => InFrame = false;
    }

    private sealed class Loader(FrameBracket frame) : Behaviour
    {
        public Task? Work { get; private set; }

        public int StartedOnFrame { get; private set; }

        public int ResumedOnFrame { get; private set; }

        public int WorkerThread { get; private set; }

        public int ResumedThread { get; private set; }

        public SynchronizationContext? ResumedContext { get; private set; }

        public bool ResumedBeforeRender { get; private set; }

        protected override void Start() => Work = LoadAsync();

        private async Task LoadAsync()
        {
            StartedOnFrame = World.Time.FrameCount;
            // The await captures the loop's context because nothing opts out of it. The worker's
            // thread id comes back as the result, and the lines below are posted to the loop,
            // where they record where and when they resumed.
            WorkerThread = await Task.Run(() => Environment.CurrentManagedThreadId);
            ResumedOnFrame = World.Time.FrameCount;
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedContext = SynchronizationContext.Current;
            ResumedBeforeRender = frame.InFrame;
        }
    }

    [Fact]
    public void An_await_started_in_a_frame_resumes_on_the_loop_in_a_later_step()
    {
        using var app = new HeadlessApp();
        var frame = new FrameBracket();
        app.World.Backend = frame;
        var loader = new GameObject(app.World, "loader").AddComponent(new Loader(frame));
        var loopThread = Environment.CurrentManagedThreadId;

        app.Step();
        var clock = Stopwatch.StartNew();
        // Start has run in the step above, so Work is set. Stepping goes on because the
        // continuation needs another drain, and the ten-second limit turns a lost continuation
        // into a failed assertion instead of a hang.
        while (!loader.Work!.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            app.Step();
        }

        Assert.True(loader.Work.IsCompletedSuccessfully);
        Assert.NotEqual(loopThread, loader.WorkerThread);
        Assert.Equal(loopThread, loader.ResumedThread);
        Assert.Same(app.World.SynchronizationContext, loader.ResumedContext);
        Assert.True(loader.ResumedOnFrame > loader.StartedOnFrame);
        // Resuming on the right thread is not enough: the continuation must also run before that
        // frame is rendered.
        Assert.True(loader.ResumedBeforeRender);
    }

    [Fact]
    public void A_post_made_during_a_frame_runs_after_Update_in_the_next_frame()
    {
        using var app = new HeadlessApp();
        var calls = new List<string>();
        var posted = false;
        app.World.AddProbe("a", calls, stage =>
        {
            // The flag limits the probe to one post. Without it the second frame's Update would
            // post again.
            if (stage == "Update" && !posted)
            {
                posted = true;
                SynchronizationContext.Current!.Post(_ => calls.Add("continuation"), null);
            }
        });

        app.Step();
        Assert.DoesNotContain("continuation", calls);
        // Drops the first frame's entries so that the comparison below covers the second frame
        // alone.
        calls.Clear();

        app.Step();
        Assert.Equal(["a.Update", "continuation", "a.LateUpdate"], calls);
    }

    [Fact]
    public void Posts_run_in_the_next_drain_and_posts_made_while_draining_wait_for_the_one_after()
    {
        var logger = new Logger();
        var log = new MemoryLogSink();
        logger.AddSink(log);
        var context = new MainLoopSynchronizationContext(logger);
        var calls = new List<string>();
        // The nested post lands while the queue is being drained. It must wait for the next drain,
        // otherwise a continuation that keeps posting could hold the loop in one frame.
        context.Post(_ =>
        {
            calls.Add("first");
            context.Post(_ => calls.Add("posted while draining"), null);
        }, null);
        // Placed between two working posts to show that an exception is logged and does not stop
        // the ones queued behind it.
        context.Post(_ => throw new InvalidOperationException("broken continuation"), null);
        context.Post(_ => calls.Add("after the failure"), null);
        Assert.Empty(calls);

        context.Drain();
        Assert.Equal(["first", "after the failure"], calls);
        // Assert.Single also demands that the failure is logged exactly once.
        Assert.Contains("InvalidOperationException in a continuation on the main loop: broken continuation", Assert.Single(log.Texts(LogLevel.Error)));

        context.Drain();
        Assert.Equal(["first", "after the failure", "posted while draining"], calls);
    }
}
