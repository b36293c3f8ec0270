using System.Collections.Concurrent;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Loop;

/// <summary>
/// Brings continuations of asynchronous work back onto the main loop: posts are queued from any
/// thread and run in the frame step, so <c>await</c> in system code lands on the loop.
/// </summary>
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Logger _logger;
    private int _mainThreadId;

    public MainLoopSynchronizationContext(Logger logger)
    {
        _logger = logger;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException("A call sent to the main loop failed", failure);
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
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _logger.Exception(e, $"in a continuation on the main loop");
            }
        }
    }
}
