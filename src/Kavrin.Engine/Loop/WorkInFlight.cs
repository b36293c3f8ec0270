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

    // a job still queued for a worker (a busy machine's thread pool) is waited for this many caps from its begin
    private const int QueuedCaps = 5;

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
    public Job Begin(string what) => Begin(what, queued: false);

    /// <summary>
    /// Starts counting a job that waits for a worker first: until it says <see cref="Job.Running"/> a frame waits
    /// for it up to five caps, and from then on one cap, so a busy machine's queue is not taken from its time.
    /// </summary>
    public Job BeginQueued(string what) => Begin(what, queued: true);

    private Job Begin(string what, bool queued)
    {
        var job = new Job(this, what, Stopwatch.GetTimestamp(), queued);
        lock (_gate)
        {
            _open.Add(job);
        }

        return job;
    }

    /// <summary>
    /// Blocks until every open job has ended, but waits for none longer than <paramref name="cap"/> of wall-clock
    /// time from its start (a stalled download must not hold every frame); a job begun as queued is waited for up to
    /// five caps from its begin until a worker starts it, one cap from then on. False when a job was given up on.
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
                    var ticks = (long)(cap.TotalSeconds * Stopwatch.Frequency);
                    var due = job.Queued ? job.Begun + (QueuedCaps * ticks) : job.Started + ticks;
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

    private void Pulse()
    {
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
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

        private long _started;
        private volatile bool _queued;

        internal Job(WorkInFlight owner, string what, long begun, bool queued)
        {
            _owner = owner;
            What = what;
            Begun = begun;
            _started = begun;
            _queued = queued;
        }

        public string What { get; }

        internal long Begun { get; }

        /// <summary>When a worker began on it (its begin until then).</summary>
        internal long Started => Interlocked.Read(ref _started);

        /// <summary>Whether it still waits for a worker to begin on it.</summary>
        internal bool Queued => _queued;

        /// <summary>
        /// Says a worker has begun on the job: the frame's wait for it counts from now, so time spent queued behind
        /// other work on a busy machine is not taken from it.
        /// </summary>
        public void Running()
        {
            Interlocked.Exchange(ref _started, Stopwatch.GetTimestamp());
            _queued = false;
            _owner.Pulse();
        }

        public void End() => _owner.End(this);

        public void Dispose() => End();
    }
}
