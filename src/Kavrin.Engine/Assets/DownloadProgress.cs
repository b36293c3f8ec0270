namespace Kavrin.Engine.Assets;

/// <summary>Byte counts written by the thread doing the reading and read by the main loop.</summary>
internal sealed class DownloadProgress
{
    private long _total;
    private long _downloaded;
    private int _done;

    public static DownloadProgress Finished()
    {
        var progress = new DownloadProgress();
        progress.MarkDone();
        return progress;
    }

    public DownloadStatus Snapshot() =>
        new(Interlocked.Read(ref _total), Interlocked.Read(ref _downloaded), Volatile.Read(ref _done) != 0);

    public void Start(long total) => Interlocked.Exchange(ref _total, Math.Max(0, total));

    public void Add(long bytes) => Interlocked.Add(ref _downloaded, bytes);

    /// <summary>A file that was at hand whole: every byte of it is in.</summary>
    public void Complete(long length)
    {
        Interlocked.Exchange(ref _total, length);
        Interlocked.Exchange(ref _downloaded, length);
        MarkDone();
    }

    public void MarkDone() => Volatile.Write(ref _done, 1);
}
