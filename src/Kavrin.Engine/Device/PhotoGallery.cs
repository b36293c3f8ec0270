using Kavrin.Engine.Logging;

namespace Kavrin.Engine.Device;

/// <summary>
/// The photo gallery: PNG files in the user's pictures folder, one sub-folder per album. Writing
/// needs the folder to be writable; that is what the write permission reports.
/// </summary>
public sealed class PhotoGallery
{
    public const string PicturesEnvironmentVariable = "KAVRIN_PICTURES_DIR";

    public PhotoGallery(string picturesRoot) => Root = Path.GetFullPath(picturesRoot);

    public string Root { get; }

    /// <summary><c>$KAVRIN_PICTURES_DIR</c>, else <c>$XDG_PICTURES_DIR</c>, else <c>~/Pictures</c>.</summary>
    public static string DefaultRoot(Func<string, string?> getEnv)
    {
        foreach (var name in new[] { PicturesEnvironmentVariable, "XDG_PICTURES_DIR" })
        {
            var value = getEnv(name);
            if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
            {
                return value;
            }
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
    }

    public PermissionState CheckWritePermission() =>
        Storage.DataFolder.EnsureWritable(Root, out _) ? PermissionState.Granted : PermissionState.Denied;

    /// <summary>There is no dialog for the gallery on the desktop: the answer is whether the folder can be written.</summary>
    public PermissionState RequestWritePermission() => CheckWritePermission();

    /// <summary>
    /// Saves PNG bytes as <c>ROOT/ALBUM/NAME.png</c> (".png" added to a name without extension) and reports
    /// (success, path) through <paramref name="callback"/>. Returns the write permission it found.
    /// </summary>
    public PermissionState SaveImage(byte[] png, string album, string fileName, Action<bool, string>? callback)
    {
        if (!IsPlainName(album) || !IsPlainName(fileName))
        {
            Log.Error($"Refused to save \"{fileName}\" in album \"{album}\": names may not contain folders");
            callback?.Invoke(false, "");
            return PermissionState.Denied;
        }

        var name = Path.HasExtension(fileName) ? fileName : fileName + ".png";
        var path = Path.Combine(Root, album, name);
        var permission = CheckWritePermission();
        if (permission != PermissionState.Granted)
        {
            callback?.Invoke(false, path);
            return permission;
        }

        try
        {
            // an album folder that is a link out of the pictures folder is refused, and a picture is never overwritten
            Storage.AtomicFile.Write(path, png, Root, overwrite: false);
            callback?.Invoke(true, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The picture could not be saved to {path}: {e.Message}");
            callback?.Invoke(false, path);
        }

        return permission;
    }

    private static bool IsPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(['/', '\\', '\0']) < 0 && name != "." && name != "..";
}
