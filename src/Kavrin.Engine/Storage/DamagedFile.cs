using System.Globalization;

namespace Kavrin.Engine.Storage;

/// <summary>
/// Keeps a file that could not be read beside it as <c>NAME.corrupt</c>; when that name is taken, an earlier
/// backup is never overwritten: the next one gets <c>NAME.corrupt.STAMP</c> (then <c>-2</c>, <c>-3</c>...).
/// </summary>
public static class DamagedFile
{
    public const string Suffix = ".corrupt";

    /// <summary>The first backup name beside <paramref name="path"/> that nothing holds yet.</summary>
    public static string BackupName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var backup = path + Suffix;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; File.Exists(backup) || Directory.Exists(backup) || SafePath.IsLink(backup); n++)
        {
            backup = $"{path}{Suffix}.{stamp}" + (n == 1 ? "" : $"-{n}");
        }

        return backup;
    }

    /// <summary>
    /// Renames <paramref name="path"/> (a link as itself) to its backup name and returns that name. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be moved, and
    /// an <see cref="IOException"/> when its folder, links resolved, leads out of <paramref name="root"/>:
    /// nothing outside the app's own folder is ever renamed.
    /// </summary>
    public static string SetAside(string path, string root)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (SafePath.Problem(root, path, asItself: true) is { } problem)
        {
            throw new IOException($"{Path.GetFullPath(path)} is not moved: {problem}");
        }

        var backup = BackupName(path);

        // no overwrite: a backup that appeared since the name was chosen stays as it is
        File.Move(path, backup, overwrite: false);
        return backup;
    }
}
