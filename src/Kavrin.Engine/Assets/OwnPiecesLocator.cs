namespace Kavrin.Engine.Assets;

/// <summary>
/// Pieces the user brought in, under <c>&lt;data folder&gt;/my-pieces/</c>: <c>ADDRESS.glb</c> for a model and
/// <c>ADDRESS.png</c> for a picture (a piece's preview). Only plain file names are looked up, and nothing is
/// read through a link that leads out of the data folder.
/// </summary>
public sealed class OwnPiecesLocator : IResourceLocator
{
    public const string Id = "MyPieces";
    public const string FolderName = "my-pieces";

    private readonly string _dataRoot;

    internal OwnPiecesLocator(string dataDirectory)
    {
        _dataRoot = Path.GetFullPath(dataDirectory);
        Root = Path.Combine(_dataRoot, FolderName);
    }

    public string LocatorId => Id;

    /// <summary>The full path of the my-pieces folder.</summary>
    public string Root { get; }

    /// <summary>The data folder it lies in, which nothing read from it may leave.</summary>
    public string DataRoot => _dataRoot;

    public bool Locate(string key, Type assetType) =>
        AssetKind.For(assetType) is { } kind && AssetPaths.CheckAddress(key) is null && TryResolve(kind, key, out _);

    /// <summary>The file of a piece's model or picture, by the kind's extension; false when it is not here.</summary>
    internal bool TryResolve(AssetKind kind, string address, out string path)
    {
        path = Path.Combine(Root, address + kind.Extension);
        return File.Exists(path);
    }
}
