namespace Kavrin.Engine.Assets;

/// <summary>A <see cref="LoadOperation"/> that ends in a <typeparamref name="T"/>.</summary>
internal sealed class LoadOperation<T>(AssetKind kind, string address, Action<T> free) : LoadOperation(kind, address)
    where T : class
{
    // ended on the main loop in the frame the result is posted to, where the loop's own awaiting code goes on
    // at once, so a load's result is handed over in the frame it completes rather than in the one after
    public TaskCompletionSource<T> Completion { get; } = new();

    // the world is ending: whoever awaits hears of it on a worker, not inside the ending
    public override void Abandon() => ThreadPool.UnsafeQueueUserWorkItem(static completion => completion.TrySetCanceled(), Completion, preferLocal: false);

    public override void FreeAsset()
    {
        if (Completion.Task.IsCompletedSuccessfully)
        {
            free(Completion.Task.Result);
        }
    }
}
