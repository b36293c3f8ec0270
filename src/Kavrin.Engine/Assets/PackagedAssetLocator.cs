namespace Kavrin.Engine.Assets;

/// <summary>
/// Assets shipped with the app under <c>&lt;content root&gt;/Assets/</c>: a file from catalog.json, or
/// <c>Models/ADDRESS.glb</c> / <c>Textures/ADDRESS.png</c> when the catalog has no entry. Entries that
/// would leave the folder are refused.
/// </summary>
public sealed class PackagedAssetLocator : IResourceLocator
{
    public const string Id = "Packaged";
    public const string FolderName = "Assets";

    private readonly AssetCatalog _catalog;

    internal PackagedAssetLocator(string root, AssetCatalog catalog)
    {
        Root = Path.GetFullPath(root);
        _catalog = catalog;
    }

    public string LocatorId => Id;

    /// <summary>The full path of the Assets folder.</summary>
    public string Root { get; }

    public bool Locate(string key, Type assetType) =>
        AssetKind.For(assetType) is { } kind && AssetPaths.CheckAddress(key) is null && TryResolve(kind, key, out _, out _);

    /// <summary>
    /// True with the full path when the file is here. False with <paramref name="refusal"/> set when the
    /// catalog entry is unsafe, false with it null when this folder simply does not have the file.
    /// </summary>
    internal bool TryResolve(AssetKind kind, string address, out string path, out string? refusal)
    {
        path = "";
        var segments = _catalog.FileOf(kind, address, out refusal);
        if (segments is null)
        {
            return false;
        }

        var full = AssetPaths.Inside(Root, segments);
        if (full is null)
        {
            refusal = $"{kind.Noun} \"{address}\" is refused: its file \"{string.Join('/', segments)}\" would be outside the {FolderName} folder";
            return false;
        }

        path = full;
        return File.Exists(full);
    }
}
