using System.IO.Enumeration;
using System.Text;

namespace Kavrin.Engine.Storage;

/// <summary>
/// The one way the app replaces a file: the content goes to a unique temp file beside the target, is
/// flushed to disk and renamed over the target, so a crash at any moment leaves the old file or the new
/// one, never a mix. A failed write removes its temp file; one killed mid-write is removed at the next
/// start by <see cref="RemoveStale"/>. Links are never written through.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ends every temp file of ours: <c>NAME.GUID.kavrin-tmp</c>.</summary>
    public const string TempSuffix = ".kavrin-tmp";

    /// <summary>A temp file younger than this may belong to another instance still writing it, so it is left alone.</summary>
    public static readonly TimeSpan StaleAge = TimeSpan.FromMinutes(2);

    private const int GuidLength = 32;

    // the names earlier versions gave their temp files: NAME.GUID.tmp and the fixed permissions.json.tmp
    private const string OldTempSuffix = ".tmp";
    private const string OldPermissionsTemp = "permissions.json.tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteText(string path, string text, string root, bool overwrite = true) => Write(path, Utf8.GetBytes(text), root, overwrite);

    public static void Write(string path, byte[] bytes, string root, bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes), root, overwrite);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts in the stream. Refused with an
    /// <see cref="IOException"/> when the target is a link or its folder, links resolved, is outside
    /// <paramref name="root"/>; the target's folder is created when missing. Without <paramref name="overwrite"/>
    /// an existing target stays as it is and the write fails with an <see cref="IOException"/>.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string root, bool overwrite = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(root);

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"{full} cannot be written: it names no file");
        CheckTarget(full, root);
        Directory.CreateDirectory(folder);
        // the folder may have been made of links that only exist now, so it is checked again once it is there
        CheckTarget(full, root);

        var temp = TempNameFor(full);
        try
        {
            // CreateNew fails on anything already at the name, a planted link included, instead of following it
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            // rename replaces the directory entry: a link put at the target since the check is replaced, not followed
            File.Move(temp, full, overwrite);
        }
        catch
        {
            SafePath.TryDelete(temp, root);
            throw;
        }
    }

    /// <summary>A fresh temp name beside <paramref name="path"/> in the pattern <see cref="RemoveStale"/> knows.</summary>
    public static string TempNameFor(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

    /// <summary>True for names of our temp files, the current pattern and the ones earlier versions left.</summary>
    public static bool IsTempName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName == OldPermissionsTemp)
        {
            return true;
        }

        var suffix = fileName.EndsWith(TempSuffix, StringComparison.Ordinal) ? TempSuffix
            : fileName.EndsWith(OldTempSuffix, StringComparison.Ordinal) ? OldTempSuffix
            : null;
        if (suffix is null)
        {
            return false;
        }

        // NAME "." 32 hex digits SUFFIX, with a name in front
        var end = fileName.Length - suffix.Length;
        var start = end - GuidLength;
        return start >= 2 && fileName[start - 1] == '.' && IsHex(fileName.AsSpan(start, GuidLength));
    }

    /// <summary>
    /// Removes temp files of ours older than <paramref name="olderThan"/> in <paramref name="folder"/> and its
    /// sub-folders; linked folders are not entered and links are removed as themselves. Returns how many went.
    /// </summary>
    public static int RemoveStale(string folder, TimeSpan olderThan)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!Directory.Exists(folder) || SafePath.IsLink(folder))
        {
            return 0;
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = 0,
            MatchType = MatchType.Simple,
        };
        var before = DateTime.UtcNow - olderThan;
        var removed = 0;
        try
        {
            var found = new FileSystemEnumerable<(string Path, bool Link, DateTime Written)>(
                folder,
                (ref FileSystemEntry entry) => (entry.ToFullPath(), entry.Attributes.HasFlag(FileAttributes.ReparsePoint), entry.LastWriteTimeUtc.UtcDateTime),
                options)
            {
                ShouldIncludePredicate = (ref FileSystemEntry entry) =>
                    (!entry.IsDirectory || entry.Attributes.HasFlag(FileAttributes.ReparsePoint)) && IsTempName(entry.FileName.ToString()),
                // a linked folder may lead anywhere: only real sub-folders are searched
                ShouldRecursePredicate = (ref FileSystemEntry entry) => !entry.Attributes.HasFlag(FileAttributes.ReparsePoint),
            };
            foreach (var (path, link, written) in found.ToList())
            {
                if ((link || written < before) && SafePath.TryDelete(path, folder))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // what could not be listed now is tried again at the next start
        }

        return removed;
    }

    private static bool IsHex(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static void CheckTarget(string full, string root)
    {
        if (SafePath.Problem(root, full) is { } problem)
        {
            throw new IOException($"{full} is not written: {problem}");
        }
    }
}
