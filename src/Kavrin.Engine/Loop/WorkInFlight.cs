using System.Diagnostics;

namespace Kavrin.Engine.Loop;

/// <summary>
/// Worker jobs whose results the main loop is still to receive. A job ends once its result is posted to
/// the loop, so a run on a fixed clock can hold the next frame until every job started before it has
/// answered, and a slow machine plays the same frames as a fast one.
/// </summary>
public sealed class WorkInFlight
{
    /// <summary>How long a frame waits for one job at most, so a stalled download cannot hold a run.</summary>
    public static readonly TimeSpan FrameWaitCap = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly List<Job> _open = [];

    /// <summary>Jobs begun and not yet ended.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _open.Count;
            }
        }
    }

    /// <summary>Starts counting a job; end it right after its result is posted to the loop.</summary>
    public Job Begin(string what)
    {
        var job = new Job(this, what, Stopwatch.GetTimestamp());
        lock (_gate)
        {
            _open.Add(job);
        }

        return job;
    }

    /// <summary>
    /// Blocks until every open job has ended, but waits for none longer than <paramref name="cap"/> of wall-clock
    /// time from its start (a stalled download must not hold every frame). False when a job was given up on.
    /// </summary>
    public bool WaitForAll(TimeSpan cap)
    {
        lock (_gate)
        {
            while (true)
            {
                var now = Stopwatch.GetTimestamp();
                var latest = long.MinValue;
                foreach (var job in _open)
                {
                    var due = job.Started + (long)(cap.TotalSeconds * Stopwatch.Frequency);
                    if (due > now)
                    {
                        latest = Math.Max(latest, due);
                    }
                }

                if (_open.Count == 0)
                {
                    return true;
                }

                if (latest == long.MinValue)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromSeconds((double)(latest - now) / Stopwatch.Frequency));
            }
        }
    }

    private void End(Job job)
    {
        lock (_gate)
        {
            if (_open.Remove(job))
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>One counted job; ending it twice is harmless.</summary>
    public sealed class Job : IDisposable
    {
        private readonly WorkInFlight _owner;

        internal Job(WorkInFlight owner, string what, long started)
        {
            _owner = owner;
            What = what;
            Started = started;
        }

        public string What { get; }

        internal long Started { get; }

        public void End() => _owner.End(this);

        public void Dispose() => End();
    }
}
