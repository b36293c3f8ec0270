namespace Kavrin.Engine.Assets;

/// <summary>
/// What the content store sent in this run, counted from any thread: files it answered unchanged (304, no
/// body), files downloaded whole and their bytes. One per world, shared by the asset downloads and the config
/// documents fetched from the store.
/// </summary>
public sealed class StoreTraffic
{
    private int _unchanged;
    private int _downloaded;
    private long _bytes;

    public int Unchanged => Volatile.Read(ref _unchanged);

    public int Downloaded => Volatile.Read(ref _downloaded);

    public long DownloadedBytes => Interlocked.Read(ref _bytes);

    /// <summary>Whether anything was asked of a store in this run.</summary>
    public bool Used => Unchanged > 0 || Downloaded > 0;

    internal void CountUnchanged() => Interlocked.Increment(ref _unchanged);

    internal void CountDownload(long bytes)
    {
        Interlocked.Increment(ref _downloaded);
        Interlocked.Add(ref _bytes, bytes);
    }

    /// <summary>The run's line for the log, e.g. "Content store: 2 files unchanged (304), 0 files downloaded (0 bytes)".</summary>
    public string Summary() =>
        $"Content store: {Unchanged} {Files(Unchanged)} unchanged (304), {Downloaded} {Files(Downloaded)} downloaded ({DownloadedBytes:N0} bytes)";

    private static string Files(int count) => count == 1 ? "file" : "files";
}
