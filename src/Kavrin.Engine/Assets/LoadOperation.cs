namespace Kavrin.Engine.Assets;

/// <summary>The shared work behind every load of one address: counted holds, progress and a way to stop it.</summary>
internal abstract class LoadOperation(AssetKind kind, string address)
{
    public AssetKind Kind { get; } = kind;

    public string Address { get; } = address;

    /// <summary>How the asset is named in messages, e.g. <c>Model "Sofa01"</c>.</summary>
    public string What => $"{Kind.Noun} \"{Address}\"";

    public (Type, string) Key => (Kind.AssetType, Address);

    public DownloadProgress Progress { get; } = new();

    /// <summary>Cancelled when the last hold is released before the asset is ready.</summary>
    public CancellationTokenSource Cancellation { get; } = new();

    /// <summary>Loads not yet released; changed under the system's lock.</summary>
    public int References { get; set; }

    /// <summary>Frees the asset if it was made; called once the last hold is released.</summary>
    public abstract void FreeAsset();

    /// <summary>Ends the load as cancelled unless it has already ended (the world is going away).</summary>
    public abstract void Abandon();
}
