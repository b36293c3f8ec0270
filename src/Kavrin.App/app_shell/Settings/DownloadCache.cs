using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.App.Settings;

/// <summary>
/// Empties the content caches in the data folder (the pieces' models and textures downloaded from a content
/// store). The folders are flat and stay; only the files directly in them go. Nothing that leads out of the
/// data folder is followed: a cache folder that is a link is left alone, and a file that is a link is removed
/// as a link, never what it points to.
/// </summary>
public static class DownloadCache
{
    /// <summary>The cache folders' names, as the downloads name them.</summary>
    public static readonly IReadOnlyList<string> Folders = ["Models", "Textures"];

    public static CacheClearResult Clear(string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var root = Path.GetFullPath(dataDirectory);
        var problems = new List<string>();
        long freed = 0;
        var removed = 0;
        var failed = 0;
        foreach (var name in Folders)
        {
            var folder = Path.Combine(root, name);
            if (SafePath.IsLink(folder) || (Directory.Exists(folder) && !SafePath.IsInside(root, folder)))
            {
                problems.Add($"The {name} folder leads out of the data folder, so nothing in it was touched.");
                continue;
            }

            if (!Directory.Exists(folder))
            {
                continue;
            }

            string[] files;
            try
            {
                files = Directory.GetFiles(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add($"The {name} folder could not be read ({e.Message}).");
                continue;
            }

            foreach (var file in files)
            {
                var size = SizeOf(file);
                if (SafePath.TryDelete(file, root))
                {
                    freed += size;
                    removed++;
                }
                else
                {
                    failed++;
                }
            }
        }

        if (failed > 0)
        {
            problems.Add(failed == 1
                ? "One file could not be removed; the data folder may be read-only."
                : $"{failed} files could not be removed; the data folder may be read-only.");
        }

        var result = new CacheClearResult(freed, removed, problems);
        if (result.Succeeded)
        {
            Log.Info($"Cleared the downloaded content: {removed} {(removed == 1 ? "file" : "files")}, {CacheClearResult.Size(freed)}");
        }
        else
        {
            Log.Warning($"Clearing the downloaded content in {root}: {result.Message}");
        }

        return result;
    }

    /// <summary>What the caches hold now, for the settings page: "12.4 MB downloaded" or "Nothing downloaded yet".</summary>
    public static string Describe(string dataDirectory)
    {
        var root = Path.GetFullPath(dataDirectory);
        long bytes = 0;
        var files = 0;
        foreach (var name in Folders)
        {
            var folder = Path.Combine(root, name);
            if (SafePath.IsLink(folder) || !Directory.Exists(folder) || !SafePath.IsInside(root, folder))
            {
                continue;
            }

            try
            {
                foreach (var file in Directory.EnumerateFiles(folder))
                {
                    bytes += SizeOf(file);
                    files++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an unreadable folder is explained when clearing it is tried
            }
        }

        return files == 0 ? "Nothing downloaded yet" : CacheClearResult.Size(bytes) + " downloaded";
    }

    // a link frees only itself, which is next to nothing; its target is not ours to count
    private static long SizeOf(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.LinkTarget is null ? info.Length : 0L;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0L;
        }
    }
}
