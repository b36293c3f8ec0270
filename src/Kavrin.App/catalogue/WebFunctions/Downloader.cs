using Kavrin.Engine.Core;

namespace WebFunctions;

/// <summary>Owns the download caches of models and textures in the data folder.</summary>
public sealed class Downloader : Behaviour
{
    private string? _baseModelFolder;
    private string? _baseTextureFolder;

    public static Downloader? Instance { get; private set; }

    internal static void ResetStatics() => Instance = null;

    /// <summary>
    /// Deletes the files directly in the model cache, then those in the texture cache. Subfolders and the
    /// folders themselves stay; a file that cannot be deleted stops the clearing and its error is thrown.
    /// </summary>
    public void ClearCache()
    {
        if (_baseModelFolder is null || _baseTextureFolder is null)
        {
            throw new InvalidOperationException("The downloader has not started yet, so its cache folders are not known");
        }

        DeleteFilesIn(_baseModelFolder);
        DeleteFilesIn(_baseTextureFolder);
    }

    protected override void Start()
    {
        Instance = this;

        // the folders are made by the downloads that need them
        _baseModelFolder = Path.Combine(World.DataDirectory, "Models");
        _baseTextureFolder = Path.Combine(World.DataDirectory, "Textures");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static void DeleteFilesIn(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }
    }
}
