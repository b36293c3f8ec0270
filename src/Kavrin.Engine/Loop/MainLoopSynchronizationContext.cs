using System.Collections.Concurrent;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Loop;

/// <summary>
/// Brings continuations of asynchronous work back onto the main loop: posts are queued from any
/// thread and run in the frame step, so <c>await</c> in system code lands on the loop. Once the loop has
/// ended (<see cref="Close"/>) nothing is queued any more: a late post runs on a worker, so whoever awaits
/// it is answered instead of waiting for a frame that never comes.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Logger _logger;
    private int _mainThreadId;
    private volatile bool _ending;
    private volatile bool _closed;

    public MainLoopSynchronizationContext(Logger logger)
    {
        _logger = logger;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public int PendingCount => _queue.Count;

    /// <summary>Worker jobs whose results are still to be posted here (see <see cref="RunOnWorker{T}"/>).</summary>
    public WorkInFlight Work { get; } = new();

    /// <summary>Whether the loop is ending or has ended: code resuming now is answered, not continued.</summary>
    public bool IsClosed => _ending;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (_closed)
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => Run(d, state), null);
            return;
        }

        _queue.Enqueue((d, state));

        // a post racing with Close may have missed the final drain
        if (_closed && _queue.TryDequeue(out var late))
        {
            ThreadPool.UnsafeQueueUserWorkItem(_ => Run(late.Callback, late.State), null);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker, counted in <see cref="Work"/>, and ends the returned task on
    /// the main loop, so code awaiting it resumes in a frame like any other continuation.
    /// </summary>
    public Task<T> RunOnWorker<T>(Func<T> work, string what)
    {
        var done = new TaskCompletionSource<T>();
        var job = Work.BeginQueued(what);
        Task.Run(() =>
        {
            job.Running();
            try
            {
                var result = work();
                Post(_ => done.TrySetResult(result), null);
            }
            catch (Exception e)
            {
                Post(_ => done.TrySetException(e), null);
            }
            finally
            {
                job.End();
            }
        });
        return done.Task;
    }

    /// <summary>A task that ends in the next frame, for code on the loop that checks on something once a frame.</summary>
    public Task NextFrame()
    {
        var next = new TaskCompletionSource();
        Post(static state => ((TaskCompletionSource)state!).TrySetResult(), next);
        return next.Task;
    }

    /// <summary>
    /// Ends the loop: <paramref name="settle"/> runs first (cancelling what is still in flight), then what is
    /// queued runs now, on this thread (and what that posts in turn, for a bounded number of rounds); every
    /// later post runs on a worker. <see cref="IsClosed"/> is true from the start, so what resumes knows.
    /// </summary>
    public void Close(Action? settle = null)
    {
        _ending = true;
        settle?.Invoke();
        for (var round = 0; round < 64 && !_queue.IsEmpty; round++)
        {
            Drain();
        }

        _closed = true;
        while (_queue.TryDequeue(out var item))
        {
            var (callback, state) = item;
            ThreadPool.UnsafeQueueUserWorkItem(_ => Run(callback, state), null);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; posts made while draining wait for the next frame.</summary>
    public void Drain() => Drain(int.MaxValue);

    /// <summary>Runs at most <paramref name="limit"/> of the oldest posts queued before this call.</summary>
    public void Drain(int limit)
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        var count = Math.Min(limit, _queue.Count);
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            Run(item.Callback, item.State);
        }
    }

    private void Run(SendOrPostCallback callback, object? state)
    {
        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            _logger.Exception(e, _closed ? "in a continuation that arrived after the main loop ended" : "in a continuation on the main loop");
        }
    }
}
