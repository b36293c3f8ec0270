namespace Kavrin.Engine.Assets;

/// <summary>
/// One address of catalog.json: its file relative to the content folder and, in a published store's catalog,
/// the file's size in bytes and its SHA-256 digest, against which a download is checked before it is cached.
/// An older catalog gives only the file.
/// </summary>
internal sealed record CatalogEntry(string File, long? Size, byte[]? Sha256)
{
    public const int DigestBytes = 32;

    /// <summary>What is wrong with <paramref name="bytes"/> as this entry's file, or null when size and digest agree (or are not given).</summary>
    public string? Mismatch(ReadOnlySpan<byte> bytes)
    {
        if (Size is { } size && bytes.Length != size)
        {
            return $"is {bytes.Length:N0} bytes, and the store's catalog says {size:N0}";
        }

        if (Sha256 is { } digest && !System.Security.Cryptography.SHA256.HashData(bytes).AsSpan().SequenceEqual(digest))
        {
            return $"has the SHA-256 digest {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))}, and the store's catalog says {Convert.ToHexStringLower(digest)}";
        }

        return null;
    }
}
