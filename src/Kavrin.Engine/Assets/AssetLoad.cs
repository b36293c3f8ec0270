namespace Kavrin.Engine.Assets;

/// <summary>
/// One caller's hold on an asset being loaded by address. Loads of one address share the asset; hand
/// each back with <see cref="AssetAddressSystem.Release"/> when done, and the last one frees it.
/// Failures never throw from the call that started the load: they fault <see cref="Task"/>.
/// </summary>
public abstract class AssetLoad
{
    private readonly DownloadProgress _progress;

    private protected AssetLoad(string address, Task task, DownloadProgress progress, LoadOperation? operation)
    {
        Address = address;
        Task = task;
        _progress = progress;
        Operation = operation;
    }

    public string Address { get; }

    /// <summary>Ends once the asset is ready (on the main loop) or the load failed.</summary>
    public Task Task { get; }

    public bool IsDone => Task.IsCompleted;

    /// <summary>Why the load failed, once it has; null while running and after success.</summary>
    public Exception? Error => Task.IsFaulted ? Task.Exception!.InnerException ?? Task.Exception : Task.IsCanceled ? new OperationCanceledException($"The load of \"{Address}\" was released before it finished") : null;

    /// <summary>Null for a load refused before it started.</summary>
    internal LoadOperation? Operation { get; }

    /// <summary>
    /// Bytes read so far. A packaged or already cached file counts as downloaded whole (total = downloaded
    /// = its length) as soon as it is found; a download from the content store counts bytes as they arrive.
    /// </summary>
    public DownloadStatus GetDownloadStatus() => _progress.Snapshot();
}
