using System.Security.Cryptography;
using System.Text;

namespace Kavrin.Engine.Assets;

/// <summary>
/// The name a store file gets in its kind's cache folder: its whole path on the store, so files of one
/// name in different folders never share an entry. The folders stay flat (what clears the cache clears
/// files, not folders). Distinct paths always give distinct names:
/// <list type="bullet">
/// <item><c>Models/Sofa01.glb</c> → <c>Sofa01.glb</c>: the kind's own folder is implied;</item>
/// <item><c>Models/Oak/Seat.glb</c> → <c>Oak%2FSeat.glb</c>: the rest of the path, percent-escaped;</item>
/// <item><c>Seat.glb</c> → <c>%2FSeat.glb</c>: a path outside the kind's folder, escaped from the store's root
/// (no escaped path starts with %2F, since no segment is empty);</item>
/// <item>a name that would be too long for a file system → <c>#</c> and a hash of the path (escaping never writes '#').</item>
/// </list>
/// </summary>
internal static class DownloadCacheName
{
    /// <summary>Longer escaped names are hashed, leaving room for a download's temporary suffix within 255 bytes.</summary>
    public const int MaxLength = 160;

    private const string RootMark = "%2F";
    private const char HashMark = '#';

    public static string Of(AssetKind kind, IReadOnlyList<string> segments)
    {
        var inFolder = segments.Count > 1 && segments[0] == kind.Folder;
        var path = string.Join('/', inFolder ? segments.Skip(1) : segments);
        var name = (inFolder ? "" : RootMark) + Uri.EscapeDataString(path);
        if (name.Length <= MaxLength)
        {
            return name;
        }

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('/', segments)));
        return HashMark + Convert.ToHexStringLower(hash.AsSpan(0, 16)) + kind.Extension;
    }
}
