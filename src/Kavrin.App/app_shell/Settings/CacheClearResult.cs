using System.Globalization;

namespace Kavrin.App.Settings;

/// <summary>What clearing the download caches did: the bytes and files it removed, and what stopped it, in plain words.</summary>
public sealed record CacheClearResult(long FreedBytes, int FilesRemoved, IReadOnlyList<string> Problems)
{
    public bool Succeeded => Problems.Count == 0;

    /// <summary>The line the settings page shows: "Freed 12.4 MB", "Nothing to clear", or what went wrong.</summary>
    public string Message
    {
        get
        {
            var freed = FilesRemoved == 0 ? "Nothing to clear" : "Freed " + Size(FreedBytes);
            return Succeeded ? freed : $"{string.Join(" ", Problems)} {(FilesRemoved == 0 ? "Nothing was removed." : freed + " from the rest.")}";
        }
    }

    /// <summary>A size in bytes as a person reads it: "512 bytes", "12.4 kB", "12.4 MB", "1.2 GB" (powers of 1000).</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1000 => string.Format(CultureInfo.InvariantCulture, "{0} {1}", bytes, bytes == 1 ? "byte" : "bytes"),
        < 1_000_000 => string.Format(CultureInfo.InvariantCulture, "{0:0.0} kB", bytes / 1e3),
        < 1_000_000_000 => string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB", bytes / 1e6),
        _ => string.Format(CultureInfo.InvariantCulture, "{0:0.0} GB", bytes / 1e9),
    };
}
