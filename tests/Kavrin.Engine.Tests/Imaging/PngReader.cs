/*
 * Parses a PNG into its chunk types, header, row filters and pixels so tests can inspect what was
 * encoded. Read walks the chunks once, checking each CRC and gathering the IDAT data, then
 * decompresses the whole and splits every row into its filter byte and its samples. It assumes
 * four bytes per pixel and does not undo filters, so Pixels holds true colours only where
 * RowFilters is 0.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kavrin.Engine.Tests.Imaging;

/// <summary>
/// Reads back what the encoder writes, written from the PNG layout rather than from the encoder: the
/// signature, every chunk with its CRC, the header, and 8-bit RGBA rows without interlacing.
/// </summary>
internal sealed class PngReader
{
    public static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Private, so an instance comes only from Read, after the checks there have passed.
    /// </summary>
    private PngReader(List<string> chunkTypes, int width, int height, byte[] header, byte[] rowFilters, byte[] pixels)
    {
        ChunkTypes = chunkTypes;
        Width = width;
        Height = height;
        Header = header;
        RowFilters = rowFilters;
        Pixels = pixels;
    }

    /// <summary>
    /// In file order with repeats kept, so a test can see how many IDAT chunks there were.
    /// </summary>
    public IReadOnlyList<string> ChunkTypes { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The 13 bytes of IHDR.</summary>
    public byte[] Header { get; }

    public byte[] RowFilters { get; }

    /// <summary>RGBA, top row first, as the file stores them.</summary>
    public byte[] Pixels { get; }

    public static PngReader Read(byte[] file)
    {
        // Min keeps the slice within a file shorter than 8 bytes, which then fails the comparison
        // and gets the same error as a wrong signature.
        if (!file.AsSpan(0, Math.Min(8, file.Length)).SequenceEqual(Signature))
        {
            throw new InvalidDataException("No PNG signature");
        }

        var types = new List<string>();
        byte[]? header = null;
        using var idat = new MemoryStream();
        var at = 8;
        while (at < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            // The CRC covers the type and the data together, so they are sliced as one. A chunk
            // that claims more bytes than the file has left makes AsSpan throw.
            var typeAndData = file.AsSpan(at + 4, 4 + length);
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            if (stored != Crc32(typeAndData))
            {
                throw new InvalidDataException($"Bad CRC in {type}");
            }

            types.Add(type);
            if (type == "IHDR")
            {
                header = data.ToArray();
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks hold pieces of a single zlib stream, so they are joined before
                // anything is decompressed.
                idat.Write(data);
            }

            // Length, type and CRC take 4 bytes each on top of the data; after the 13-byte IHDR at
            // offset 8 the next chunk starts at 33.
            at += 12 + length;
        }

        // Also catches a file with no IHDR at all, where header is still null.
        if (header is not { Length: 13 })
        {
            throw new InvalidDataException("No 13-byte IHDR");
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(header);
        var height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        // Writing left the position at the end; without the rewind there would be nothing to
        // decompress.
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * 4;
        // Each row carries one filter byte before its samples, so 3 by 2 pixels need 2 * (12 + 1)
        // = 26 bytes. A file with another pixel size normally stops here.
        if (bytes.Length != height * (stride + 1))
        {
            throw new InvalidDataException($"Expected {height * (stride + 1)} image bytes, got {bytes.Length}");
        }

        var filters = new byte[height];
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // The filter byte is only recorded, and the samples after it are copied just as
            // stored.
            filters[y] = bytes[y * (stride + 1)];
            bytes.AsSpan(y * (stride + 1) + 1, stride).CopyTo(pixels.AsSpan(y * stride));
        }

        return new PngReader(types, width, height, header, filters, pixels);
    }

    // bit by bit, so it shares nothing with the encoder's table
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
