using System.Buffers.Binary;
using System.Text.Json;
using Kavrin.Engine.Imaging;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Whether downloaded bytes are a whole file of the kind asked for, checked from the file's own framing
/// before it becomes a cache entry: a PNG's chunks from its header to its end chunk, a glTF binary's
/// header length and chunks, and its JSON chunk's syntax. A login page answered with status 200, a
/// body cut at a short length, or random bytes all fail here; what the framing cannot show (a damaged
/// pixel stream, geometry the reader refuses) is left to the decoder.
/// </summary>
internal static class DownloadCheck
{
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint GlbJsonChunk = 0x4E4F534A; // "JSON"
    private const int GlbHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;
    private const int PngChunkOverhead = 12; // length, type and CRC

    /// <summary>Null when <paramref name="bytes"/> are a whole file of <paramref name="kind"/>, else what is wrong with them, e.g. "is not a PNG image".</summary>
    public static string? Problem(AssetKind kind, ReadOnlySpan<byte> bytes) =>
        bytes.IsEmpty ? "is empty"
        : kind == AssetKind.Model ? GlbProblem(bytes)
        : kind == AssetKind.Texture ? PngProblem(bytes)
        : $"is of a kind ({kind.Noun}) that has no check";

    private static string? PngProblem(ReadOnlySpan<byte> bytes)
    {
        var signature = PngEncoder.Signature;
        if (bytes.Length < signature.Length || !bytes[..signature.Length].SequenceEqual(signature))
        {
            return $"is not a PNG image ({Preview(bytes)})";
        }

        var offset = signature.Length;
        var seenData = false;
        for (var index = 0; ; index++)
        {
            if (bytes.Length - offset < PngChunkOverhead)
            {
                return $"is a PNG image cut short: it ends after {bytes.Length:N0} bytes, before its end chunk";
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[offset..]);
            var type = bytes.Slice(offset + 4, 4);
            if (length > (uint)(bytes.Length - offset - PngChunkOverhead))
            {
                return $"is a PNG image cut short: chunk {index} says {length:N0} bytes and {bytes.Length - offset - PngChunkOverhead:N0} follow";
            }

            if (!IsChunkType(type))
            {
                return $"is a damaged PNG image: chunk {index} at byte {offset:N0} has no valid type";
            }

            if (index == 0 && (!type.SequenceEqual("IHDR"u8) || length != 13))
            {
                return "is a damaged PNG image: it does not open with its header chunk";
            }

            if (index == 0 && (BinaryPrimitives.ReadInt32BigEndian(bytes[(offset + 8)..]) <= 0 || BinaryPrimitives.ReadInt32BigEndian(bytes[(offset + 12)..]) <= 0))
            {
                return "is a damaged PNG image: its header gives no size";
            }

            seenData |= type.SequenceEqual("IDAT"u8);
            offset += PngChunkOverhead + (int)length;
            if (type.SequenceEqual("IEND"u8))
            {
                return !seenData ? "is a PNG image without pixel data"
                    : offset != bytes.Length ? $"is a PNG image followed by {bytes.Length - offset:N0} bytes that are not part of it"
                    : null;
            }
        }
    }

    private static string? GlbProblem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < GlbHeaderBytes + ChunkHeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic)
        {
            return $"is not a glTF binary ({Preview(bytes)})";
        }

        var version = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (version != 2)
        {
            return $"is glTF version {version}, and only 2 is read";
        }

        // a body cut at a short length, or with more after it, shows here
        var declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        if (declared != bytes.Length)
        {
            return $"is not a whole glTF binary: its header says {declared:N0} bytes and {bytes.Length:N0} arrived";
        }

        var offset = GlbHeaderBytes;
        for (var index = 0; offset < bytes.Length; index++)
        {
            if (bytes.Length - offset < ChunkHeaderBytes)
            {
                return $"is a damaged glTF binary: {bytes.Length - offset} stray bytes after chunk {index - 1}";
            }

            var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[offset..]);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 4)..]);
            if (length > (uint)(bytes.Length - offset - ChunkHeaderBytes))
            {
                return $"is a damaged glTF binary: chunk {index} says {length:N0} bytes and {bytes.Length - offset - ChunkHeaderBytes:N0} follow";
            }

            var data = bytes.Slice(offset + ChunkHeaderBytes, (int)length);
            if (index == 0 && (type != GlbJsonChunk || !IsJsonObject(data)))
            {
                return "is a damaged glTF binary: its first chunk is not a JSON object";
            }

            offset += ChunkHeaderBytes + (int)length;
        }

        return null;
    }

    /// <summary>One pass of the reader over the text, allocating nothing: syntax only, the model reader checks the content.</summary>
    private static bool IsJsonObject(ReadOnlySpan<byte> utf8)
    {
        // the chunk is padded to four bytes, with spaces as glTF asks, or with zeros by some writers
        utf8 = utf8.TrimEnd((byte)0);
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (var c in type)
        {
            if (c is not ((>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first bytes as text, so a login or error page answered in a file's place shows what it is.</summary>
    internal static string Preview(ReadOnlySpan<byte> bytes)
    {
        Span<char> text = stackalloc char[24];
        var count = Math.Min(text.Length, bytes.Length);
        for (var i = 0; i < count; i++)
        {
            text[i] = bytes[i] is >= 0x20 and < 0x7F ? (char)bytes[i] : '.';
        }

        return $"{bytes.Length:N0} bytes starting \"{new string(text[..count])}\"";
    }
}
