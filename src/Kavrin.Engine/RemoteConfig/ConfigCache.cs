using Kavrin.Engine.Storage;

namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// The last good fetch of each environment, kept as <c>&lt;data dir&gt;/remote-config/&lt;environment id&gt;.json</c>.
/// A folder or file there that is a link out of the data folder is neither read nor written through.
/// Problems are returned rather than logged: this runs off the main loop and the log sinks are written from the loop only.
/// </summary>
internal sealed class ConfigCache
{
    // the data folder: the cache folder itself may be a link, so it is no root to check against
    private readonly string _root;

    public ConfigCache(string dataDirectory)
    {
        _root = Path.GetFullPath(dataDirectory);
        Folder = Path.Combine(_root, RemoteConfigService.FolderName);
    }

    public string Folder { get; }

    // the id is checked by the service before it gets here, so it cannot lead out of the folder
    public string FileFor(string environmentId) => Path.Combine(Folder, environmentId + ".json");

    /// <summary>
    /// Replaces the saved document atomically: a crash or a full disk leaves the old one or the whole new one.
    /// Gives null, or why it could not be saved.
    /// </summary>
    public string? Save(string environmentId, string document)
    {
        var file = FileFor(environmentId);
        try
        {
            AtomicFile.WriteText(file, document, _root);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"it could not be saved to {file}: {e.Message}";
        }
    }

    /// <summary>The saved config, or null when there is none or it cannot be used (then <paramref name="problem"/> says why).</summary>
    public RuntimeConfig? Load(string environmentId, out string? problem)
    {
        problem = null;
        var file = FileFor(environmentId);
        string text;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            if (SafePath.Problem(_root, file) is { } outside)
            {
                problem = $"the saved config {file} is not used: {outside}";
                return null;
            }

            var length = new FileInfo(file).Length;
            if (length > RemoteConfigService.MaxDocumentBytes)
            {
                problem = $"the saved config {file} is {length / 1024} KB, larger than a config may be, and is not used";
                return null;
            }

            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the saved config {file} could not be read: {e.Message}";
            return null;
        }

        if (!RuntimeConfig.TryParse(text, environmentId, ConfigOrigin.Cached, out var config, out var error))
        {
            // left in place: the next good fetch replaces it
            problem = $"the saved config {file} is damaged and is not used: {error}";
            return null;
        }

        return config;
    }
}
