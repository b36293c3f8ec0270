namespace Kavrin.Engine.Assets;

/// <summary>A load of an asset of type <typeparamref name="T"/>.</summary>
public sealed class AssetLoad<T> : AssetLoad
    where T : class
{
    internal AssetLoad(string address, Task<T> task, DownloadProgress progress, LoadOperation? operation)
        : base(address, task, progress, operation)
    {
        Task = task;
    }

    public new Task<T> Task { get; }

    /// <summary>The asset once loaded, else null.</summary>
    public T? Result => Task.IsCompletedSuccessfully ? Task.Result : null;
}
