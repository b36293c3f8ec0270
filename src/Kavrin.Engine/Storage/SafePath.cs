namespace Kavrin.Engine.Storage;

/// <summary>
/// Paths checked against the folder they must stay in, with symbolic links resolved: a link inside the
/// folder that points out of it is as far outside as a "../" would be.
/// </summary>
public static class SafePath
{
    // the same bound the kernel puts on links met while resolving one path
    private const int MaxLinkHops = 40;

    /// <summary>
    /// The physical path of <paramref name="path"/> with every link along it followed; parts that do not
    /// exist yet are kept as written. Null when the links loop or cannot be read.
    /// </summary>
    public static string? Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var full = Path.GetFullPath(path);
            var current = Path.GetPathRoot(full)!;
            var pending = new Queue<string>(Parts(full));
            var hops = 0;
            while (pending.TryDequeue(out var part))
            {
                if (part == ".")
                {
                    continue;
                }

                if (part == "..")
                {
                    current = Path.GetDirectoryName(current) ?? current;
                    continue;
                }

                var next = Path.Combine(current, part);
                var target = LinkTarget(next);
                if (target is null)
                {
                    current = next;
                    continue;
                }

                if (++hops > MaxLinkHops)
                {
                    return null;
                }

                // a link's target is read relative to the folder that holds the link, then the rest of the path follows it
                var joined = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                var rest = pending.ToArray();
                pending.Clear();
                if (Path.IsPathRooted(target))
                {
                    current = Path.GetPathRoot(joined)!;
                }

                foreach (var p in Path.IsPathRooted(target) ? Parts(joined) : Parts(target))
                {
                    pending.Enqueue(p);
                }

                foreach (var p in rest)
                {
                    pending.Enqueue(p);
                }
            }

            return Path.TrimEndingDirectorySeparator(current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="path"/>, links resolved, is <paramref name="root"/> (links resolved) or under it.</summary>
    public static bool IsInside(string root, string path, bool allowRoot = false)
    {
        var realRoot = Resolve(root);
        var realPath = Resolve(path);
        if (realRoot is null || realPath is null)
        {
            return false;
        }

        if (realPath == realRoot)
        {
            return allowRoot;
        }

        var prefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return realPath.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Null when <paramref name="path"/> may be written, renamed or appended to as a file of <paramref name="root"/>:
    /// it is no link itself and its folder, links resolved, is the root or under it. Else why not, as words that
    /// follow "is not written: ", e.g. "it is a symbolic link, and links are never written through". The one
    /// check every file the app keeps in its data folder goes through. With <paramref name="asItself"/> a link at
    /// <paramref name="path"/> is allowed, for a rename or delete that moves the link and never what it points to.
    /// </summary>
    public static string? Problem(string root, string path, bool asItself = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        if (!asItself && IsLink(full))
        {
            return "it is a symbolic link, and links are never written through";
        }

        var folder = Path.GetDirectoryName(full);
        return folder is not null && IsInside(root, folder, allowRoot: true) ? null : $"its folder leads outside {Path.GetFullPath(root)}";
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points to, if anything).</summary>
    public static bool IsLink(string path) => LinkTarget(Path.GetFullPath(path)) is not null;

    /// <summary>
    /// Deletes the file <paramref name="path"/> when its folder, links resolved, is inside <paramref name="root"/>.
    /// A link is removed as itself, never what it points to. False (and nothing deleted) when refused or it failed.
    /// </summary>
    public static bool TryDelete(string path, string root)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(root);
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder is null || !IsInside(root, folder, allowRoot: true))
            {
                return false;
            }

            if (!IsLink(full) && Directory.Exists(full))
            {
                return false;
            }

            // unlink removes the entry itself, so a link's target is never touched
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // null for a plain file or folder and for a path that does not exist
    private static string? LinkTarget(string path) => new FileInfo(path).LinkTarget;

    private static string[] Parts(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        return path[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
    }
}
