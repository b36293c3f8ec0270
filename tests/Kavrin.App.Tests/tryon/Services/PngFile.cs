/*
 * Decodes a saved PNG into plain RGBA bytes so that tests can compare single pixels. Read walks
 * the chunks, takes the size from IHDR, joins and inflates the IDAT data, and strips the filter
 * byte from each row. The rows stay in file order, top first, which Pixel relies on. Other pixel
 * formats, interlacing and filtered rows fail an assertion.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kavrin.App.Tests.TryOn.ServicesTests;

/// <summary>Just enough of a PNG reader to check a saved picture: signature, header size and the unfiltered RGBA rows.</summary>
internal sealed record PngFile(int Width, int Height, byte[] TopDownRgba)
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngFile Read(string path)
    {
        var file = File.ReadAllBytes(path);
        Assert.True(file.AsSpan(0, 8).SequenceEqual(Signature), $"{path} has no PNG signature");
        int? width = null, height = null;
        using var idat = new MemoryStream();
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8, colour type 6 (RGBA), no interlacing: the four bytes per pixel used
                // below depend on it.
                Assert.Equal([8, 6, 0, 0, 0], data[8..13].ToArray());
            }
            else if (type == "IDAT")
            {
                // All IDAT chunks together hold one zlib stream, so they are joined before
                // inflating.
                idat.Write(data);
            }

            // The 12 covers the length, type and CRC fields of four bytes each.
            at += 12 + length;
        }

        Assert.True(width is > 0 && height is > 0, $"{path} has no image header");
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var stride = width!.Value * 4;
        // A 4 x 3 picture has a stride of 16, so 3 * 17 = 51 bytes.
        Assert.Equal(height!.Value * (stride + 1), rows.Length);
        var pixels = new byte[height.Value * stride];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (stride + 1)]);
            rows.AsSpan(y * (stride + 1) + 1, stride).CopyTo(pixels.AsSpan(y * stride));
        }

        return new PngFile(width.Value, height.Value, pixels);
    }

    public byte[] Pixel(int x, int rowFromTop) => TopDownRgba.AsSpan((rowFromTop * Width + x) * 4, 4).ToArray();
}
