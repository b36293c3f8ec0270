namespace Kavrin.EndToEnd.Tests;

/// <summary>Busy threads that keep the machine's cores loaded until disposed, so a run can be played on a busy machine.</summary>
public sealed class CpuHog : IDisposable
{
    private readonly List<Thread> _threads = [];
    private volatile bool _stopped;
    private long _rounds;

    public CpuHog(int threads)
    {
        for (var i = 0; i < threads; i++)
        {
            var thread = new Thread(Spin) { IsBackground = true, Name = $"cpu hog {i}", Priority = ThreadPriority.Normal };
            _threads.Add(thread);
            thread.Start();
        }
    }

    /// <summary>Batches of busy work done so far, over all the threads.</summary>
    public long Rounds => Interlocked.Read(ref _rounds);

    public void Dispose()
    {
        _stopped = true;
        foreach (var thread in _threads)
        {
            thread.Join();
        }
    }

    private void Spin()
    {
        var x = (ulong)Environment.CurrentManagedThreadId;
        while (!_stopped)
        {
            for (var i = 0; i < 100_000; i++)
            {
                x = x * 6364136223846793005UL + 1442695040888963407UL;
            }

            // the result is kept so the loop is not optimised away
            Interlocked.Add(ref _rounds, (long)(x & 1) + 1);
        }
    }
}
