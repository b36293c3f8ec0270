namespace Kavrin.Engine.Assets;

/// <summary>A <see cref="LoadOperation"/> that ends in a <typeparamref name="T"/>.</summary>
internal sealed class LoadOperation<T>(AssetKind kind, string address, Action<T> free) : LoadOperation(kind, address)
    where T : class
{
    // continuations of awaiting callers run in their own context, never inside the frame step that completes this
    public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override void Abandon() => Completion.TrySetCanceled();

    public override void FreeAsset()
    {
        if (Completion.Task.IsCompletedSuccessfully)
        {
            free(Completion.Task.Result);
        }
    }
}
