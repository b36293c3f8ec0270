/*
 * Builds a PNG in memory as signature, IHDR, a single IDAT and IEND. The texture overload flips
 * the rows and hands over to the span overload, which compresses them and frames every part
 * through `WriteChunk`. `WriteChunk` is also open to callers that prepare their own data, and they
 * must then keep the chunk order themselves.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kavrin.Engine.Imaging;

/// <summary>Writes 8-bit RGBA images as PNG (rows top to bottom), compressed with the framework's zlib.</summary>
public static class PngEncoder
{
    /// <summary>The eight bytes every PNG file starts with.</summary>
    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A texture as PNG; textures keep their rows bottom up, PNG top down.</summary>
    public static byte[] Encode(Rendering.Texture2D texture)
    {
        var stride = texture.Width * 4;
        var pixels = texture.GetRawData();
        var topDown = new byte[pixels.Length];
        for (var y = 0; y < texture.Height; y++)
        {
            // Copies into a new array, so the texture's own bytes are not reordered. With a height
            // of 3, output row 0 comes from stored row 2.
            pixels.AsSpan((texture.Height - 1 - y) * stride, stride).CopyTo(topDown.AsSpan(y * stride, stride));
        }

        return Encode(topDown, texture.Width, texture.Height);
    }

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels ({width * height * 4} bytes), got {rgba.Length} bytes");
        }

        using var output = new MemoryStream();
        output.Write(Signature);

        // Bytes 10 to 12 (compression, filter method, interlacing) are not assigned and must be
        // zero, which relies on `stackalloc` memory being cleared.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // The inner block has to close before the length is read, because disposing the zlib
            // stream writes its last data and checksum; `leaveOpen` keeps `compressed` usable
            // after that.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter
                    zlib.Write(rgba.Slice(y * stride, stride));
                }
            }

            // `GetBuffer` avoids a copy but may be longer than the content, hence the cut to
            // `Length`.
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>Writes one chunk: length, type, data and its CRC (for encoders that filter their own rows).</summary>
    public static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The running CRC passes from type to data as if they were one block; the length field is
        // left out, and the final inversion happens here, not in `Crc`.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
