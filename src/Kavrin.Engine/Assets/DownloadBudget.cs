using System.Buffers.Binary;
using Kavrin.Engine.Imaging;

namespace Kavrin.Engine.Assets;

/// <summary>
/// The most bytes a download of a piece may bring, so that one larger than any piece can be is cut while it
/// streams, not once it is held whole. Each kind has a budget from the largest piece it allows, and the file's
/// own header, once it has arrived, narrows it to what that file can take:
/// <list type="bullet">
/// <item>A texture is a PNG of at most <see cref="ImageDecoder.MaxPixels"/> pixels (4096 x 4096), a side at
/// most <see cref="ImageDecoder.MaxSide"/>. Its filtered rows hold at most 8 bytes a pixel (16-bit RGBA) and a
/// filter byte a row, at most 15/8 of the rows once more for the seven passes of an interlaced image; the
/// compressed stream is at most zlib's bound for any setting (<c>deflateBound</c>: n + n/8 + n/64 + 5, and 6 for
/// the zlib wrapper), cut in chunks of at least 4 KiB (12 bytes of framing each), and 64 KiB are left for the
/// signature, the header, the text and colour-profile chunks. With the header in, the same bound is taken for
/// the image's own size, bit depth, colour type and interlacing.</item>
/// <item>A model is a glTF binary of at most <see cref="GlbReader.MaxVertices"/> vertices. A vertex takes at
/// most <see cref="VertexBytes"/> bytes in the largest layout written for it: position and normal (12 each), a
/// tangent (16), two sets of texture coordinates (8 each), a colour (16), joints (8) and weights (16). Its
/// triangles take at most <see cref="IndexBytesPerVertex"/> bytes: a closed mesh has fewer than two triangles a
/// vertex, of three 32-bit indices each. <see cref="ModelOverheadBytes"/> cover the JSON chunk, the headers and
/// padding. With the header in, the length it states is the limit: a whole file has exactly that many bytes.</item>
/// </list>
/// </summary>
internal static class DownloadBudget
{
    public const int VertexBytes = 12 + 12 + 16 + 8 + 8 + 16 + 8 + 16;

    public const int IndexBytesPerVertex = 2 * 3 * 4;

    public const long ModelOverheadBytes = 8L * 1024 * 1024;

    /// <summary>Signature, header, end and ancillary chunks of a PNG, besides its pixel data.</summary>
    public const long PngOverheadBytes = 64 * 1024;

    /// <summary>Bytes of PNG header that give the image's size and format: signature, and the IHDR chunk up to its interlace byte.</summary>
    public const int PngHeadBytes = 29;

    public const int GlbHeadBytes = 12;

    private const int MinIdatChunk = 4096;
    private const int PngChunkOverhead = 12;
    private const uint GlbMagic = 0x46546C67; // "glTF"

    // Adam7: first column and row, and the steps between them, of each of the seven passes
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
    private static readonly (int X, int Y, int Dx, int Dy)[] WholeImage = [(0, 0, 1, 1)];

    /// <summary>The most bytes a texture download may have: a 4096 x 4096 PNG of 16-bit RGBA, the worst case above.</summary>
    public static long TextureBytes { get; } = PngBytes(CompressedBound(((long)ImageDecoder.MaxPixels * 8) + (2L * ImageDecoder.MaxSide)));

    /// <summary>The most bytes a model download may have, from its vertex cap.</summary>
    public static long ModelBytes { get; } = ((long)GlbReader.MaxVertices * (VertexBytes + IndexBytesPerVertex)) + ModelOverheadBytes;

    /// <summary>The budget of a kind before anything of the file is known.</summary>
    public static Limit For(AssetKind kind) => kind == AssetKind.Model
        ? new Limit(ModelBytes, $"the most a model of {GlbReader.MaxVertices:N0} vertices takes")
        : new Limit(TextureBytes, "the most a 4096x4096 PNG image takes");

    /// <summary>
    /// What the first bytes of a download say of its size. Null while too few have arrived to tell; a refusal in
    /// <paramref name="problem"/> (words that follow "the download from URL") when they show it cannot be a
    /// file of its kind within the budget, e.g. "is not a PNG image (...)".
    /// </summary>
    public static Limit? FromHead(AssetKind kind, ReadOnlySpan<byte> head, out string? problem)
    {
        problem = null;
        return kind == AssetKind.Model ? GlbHead(head, ref problem) : PngHead(head, ref problem);
    }

    /// <summary>The most bytes a PNG of this size and format takes, as worked out above.</summary>
    public static long PngBytes(int width, int height, int bitDepth, int colourType, bool interlaced)
    {
        var channels = colourType switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            _ => 4,
        };

        // an unknown depth or type is refused by the decoder; until then it is given the widest there is
        var bits = (long)channels * (bitDepth is 1 or 2 or 4 or 8 or 16 ? bitDepth : 16);
        long filtered = 0;
        foreach (var pass in interlaced ? Passes : WholeImage)
        {
            long columns = (width - pass.X + pass.Dx - 1) / pass.Dx;
            long rows = (height - pass.Y + pass.Dy - 1) / pass.Dy;
            if (columns > 0 && rows > 0)
            {
                filtered += rows * (1 + ((columns * bits) + 7) / 8);
            }
        }

        return PngBytes(CompressedBound(filtered));
    }

    private static long CompressedBound(long raw) => raw + ((raw + 7) >> 3) + ((raw + 63) >> 6) + 5 + 6;

    private static long PngBytes(long compressed) =>
        compressed + (PngChunkOverhead * ((compressed + MinIdatChunk - 1) / MinIdatChunk)) + PngOverheadBytes;

    private static Limit? PngHead(ReadOnlySpan<byte> head, ref string? problem)
    {
        var signature = PngEncoder.Signature;
        var known = Math.Min(head.Length, signature.Length);
        if (!head[..known].SequenceEqual(signature[..known]))
        {
            problem = $"is not a PNG image ({DownloadCheck.Preview(head)})";
            return null;
        }

        if (head.Length < PngHeadBytes)
        {
            return null;
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 13 || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            problem = "is a damaged PNG image: it does not open with its header chunk";
            return null;
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (width <= 0 || height <= 0)
        {
            problem = "is a damaged PNG image: its header gives no size";
            return null;
        }

        if (width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide || (long)width * height > ImageDecoder.MaxPixels)
        {
            problem = $"is an image of {width}x{height} pixels, and a texture may have at most {ImageDecoder.MaxPixels:N0} (4096x4096), a side at most {ImageDecoder.MaxSide}";
            return null;
        }

        return new Limit(PngBytes(width, height, head[24], head[25], head[28] == 1), $"the most a {width}x{height} PNG image takes");
    }

    private static Limit? GlbHead(ReadOnlySpan<byte> head, ref string? problem)
    {
        Span<byte> magic = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(magic, GlbMagic);
        var known = Math.Min(head.Length, magic.Length);
        if (!head[..known].SequenceEqual(magic[..known]))
        {
            problem = $"is not a glTF binary ({DownloadCheck.Preview(head)})";
            return null;
        }

        if (head.Length < GlbHeadBytes)
        {
            return null;
        }

        var version = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
        if (version != 2)
        {
            problem = $"is glTF version {version}, and only 2 is read";
            return null;
        }

        var declared = BinaryPrimitives.ReadUInt32LittleEndian(head[8..]);
        if (declared > ModelBytes)
        {
            problem = $"says it is {declared:N0} bytes, more than the {ModelBytes:N0} a model of {GlbReader.MaxVertices:N0} vertices takes";
            return null;
        }

        return new Limit(declared, "the length its glTF header gives");
    }

    /// <summary>At most <see cref="Bytes"/> may arrive; <see cref="Reason"/> says why, e.g. "the most a 512x512 PNG image takes".</summary>
    public readonly record struct Limit(long Bytes, string Reason);
}
