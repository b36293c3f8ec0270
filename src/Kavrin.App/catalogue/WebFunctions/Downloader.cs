using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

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
    /// folders themselves stay; a file that cannot be deleted stops the clearing and its error is thrown. A folder
    /// that is a link out of the data folder is left alone with a warning: what it leads to is not the app's.
    /// </summary>
    public void ClearCache()
    {
        if (_baseModelFolder is null || _baseTextureFolder is null)
        {
            throw new InvalidOperationException("The downloader has not started yet, so its cache folders are not known");
        }

        DeleteFilesIn(_baseModelFolder, World.DataDirectory);
        DeleteFilesIn(_baseTextureFolder, World.DataDirectory);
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

    private static void DeleteFilesIn(string folder, string root)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        if (!SafePath.IsInside(root, folder))
        {
            Log.Warning($"The content cache {folder} is not cleared: it leads outside the data folder {root} through a symbolic link");
            return;
        }

        foreach (var file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }
    }
}
