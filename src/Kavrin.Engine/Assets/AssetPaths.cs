using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Checks that turn addresses and catalog entries into file paths and URLs without ever leaving the
/// folder (or content store) they belong to.
/// </summary>
internal static class AssetPaths
{
    public const int MaxAddressLength = 128;

    /// <summary>Null when <paramref name="address"/> is a plain name of [A-Za-z0-9_.-], else why it is not.</summary>
    public static string? CheckAddress(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return "an address cannot be empty";
        }

        if (address.Length > MaxAddressLength)
        {
            return $"an address is at most {MaxAddressLength} characters";
        }

        foreach (var c in address)
        {
            if (!IsNameChar(c))
            {
                return "an address may only hold letters, digits, '_', '.' and '-'";
            }
        }

        // "." and ".." (and any run of dots, which some file systems trim to nothing) name folders, not files
        return address.All(c => c == '.') ? "an address cannot be made of dots only" : null;
    }

    /// <summary>
    /// The '/'-separated segments of a catalog file entry, or null when the entry is not a plain relative
    /// path (rooted, a drive, a backslash, an empty, "." or ".." segment). <paramref name="error"/> says why.
    /// </summary>
    public static string[]? SplitEntry(string? entry, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(entry))
        {
            error = "its file entry is empty";
            return null;
        }

        if (entry.Contains('\0') || entry.Contains('\\') || entry.Contains(':') || entry.StartsWith('/') || Path.IsPathRooted(entry))
        {
            error = $"its file entry \"{entry}\" is not a relative path with '/' separators";
            return null;
        }

        var segments = entry.Split('/');
        if (segments.Any(s => s.Length == 0 || s.All(c => c == '.') || s.Any(char.IsControl)))
        {
            error = $"its file entry \"{entry}\" has an empty, \".\" or \"..\" part";
            return null;
        }

        return segments;
    }

    /// <summary>
    /// The full path of <paramref name="segments"/> under <paramref name="root"/>, or null when it would land
    /// outside, by its name or through a symbolic link along the way (the root itself may be a link).
    /// </summary>
    public static string? Inside(string root, IEnumerable<string> segments)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        try
        {
            var full = Path.GetFullPath(Path.Combine([fullRoot, .. segments]));
            return full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && SafePath.IsInside(fullRoot, full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>A URL under <paramref name="baseUrl"/> built from each segment escaped on its own.</summary>
    public static Uri? UrlInside(Uri baseUrl, IEnumerable<string> segments)
    {
        var root = baseUrl.GetLeftPart(UriPartial.Path);
        root = root.EndsWith('/') ? root : root + "/";
        var url = new Uri(root + string.Join('/', segments.Select(Uri.EscapeDataString)));

        // escaping keeps every segment inside; this is the last word should a segment still normalise away
        return url.AbsoluteUri.StartsWith(root, StringComparison.Ordinal) ? url : null;
    }

    private static bool IsNameChar(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '.' or '-';
}
