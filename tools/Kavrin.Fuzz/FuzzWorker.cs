using Kavrin.Engine.Logging;

namespace Kavrin.Fuzz;

/// <summary>
/// A thread that runs one input at a time. A run that outlives its time limit cannot be stopped, so the
/// worker is given up (its thread left to finish in the background) and the runner starts a new one.
/// </summary>
internal sealed class FuzzWorker : IDisposable
{
    private readonly FuzzTarget _target;
    private readonly FuzzContext _context;
    private readonly SemaphoreSlim _start = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private readonly Thread _thread;
    private byte[] _input = [];
    private volatile bool _stopping;

    public FuzzWorker(FuzzTarget target)
    {
        _target = target;
        _context = new FuzzContext(Directory.CreateTempSubdirectory("kavrin-fuzz-").FullName, new MemoryLogSink());

        // the default stack, as the app's loading tasks have: deep nesting is among the mutations
        _thread = new Thread(Loop) { IsBackground = true, Name = "fuzz " + target.Name };
        _thread.Start();
    }

    public FuzzOutcome? Outcome { get; private set; }

    public Exception? Error { get; private set; }

    /// <summary>The error lines the last input logged.</summary>
    public string RefusalLog => string.Join(" / ", _context.Log.Texts(LogLevel.Error));

    /// <summary>Managed bytes the last input allocated on the worker's thread, garbage included.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Runs one input; false when it did not finish within <paramref name="limit"/>.</summary>
    public bool Run(byte[] input, TimeSpan limit)
    {
        _input = input;
        Outcome = null;
        Error = null;
        _start.Release();
        return _done.Wait(limit);
    }

    public void Dispose()
    {
        _stopping = true;
        _start.Release();
        if (_thread.Join(TimeSpan.FromSeconds(1)))
        {
            TryDeleteScratch();
        }
    }

    private void Loop()
    {
        var logger = new Logger();
        logger.AddSink(_context.Log);
        Log.Use(logger);
        while (true)
        {
            _start.Wait();
            if (_stopping)
            {
                return;
            }

            _context.Log.Clear();
            ClearScratch();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                Outcome = _target.Run(_input, _context);
            }
            catch (Exception e)
            {
                Error = e;
            }

            AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            _done.Release();
        }
    }

    private void ClearScratch()
    {
        foreach (var file in Directory.EnumerateFileSystemEntries(_context.ScratchFolder))
        {
            if (Directory.Exists(file))
            {
                Directory.Delete(file, recursive: true);
            }
            else
            {
                File.Delete(file);
            }
        }
    }

    private void TryDeleteScratch()
    {
        try
        {
            Directory.Delete(_context.ScratchFolder, recursive: true);
        }
        catch (IOException)
        {
            // a temp folder left behind is harmless
        }
    }
}
