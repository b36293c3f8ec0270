/*
 * Checks that ImageDecoder turns down a PNG for its pixel count before spending memory on it, and
 * that images exactly at the limit still decode. SolidPng writes complete, valid files of the
 * claimed size, so the refusal cannot be blamed on damaged data. The refused sizes keep each side
 * within 8192, which leaves the pixel total as the reason.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Imaging;
using Xunit.Abstractions;

namespace Kavrin.Engine.Tests.Assets;

public sealed class PngBudgetTests(ITestOutputHelper output)
{
    private const string What = "Texture \"Bomb\"";

    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(4097, 4096)]
    [InlineData(8192, 2049)]
    public void A_small_png_claiming_too_many_pixels_is_refused_before_decoding(int width, int height)
    {
        var png = SolidPng(width, height);
        output.WriteLine($"{width}x{height}: {png.Length:N0} bytes of file");

        // The counter covers the current thread, so the measurement holds for work Decode does on
        // the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var error = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(png, What));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{width}x{height}: refused in {watch.Elapsed.TotalMilliseconds:F2} ms, {allocated:N0} bytes allocated");

        Assert.StartsWith($"{What} is refused: it is {width}x{height} pixels", error.Message);
        // The limit is on the product of the sides: 4097 x 4096 is 16,781,312 pixels, just 4,096
        // too many, while 8192 x 2048 is exactly 16,777,216 and passes.
        Assert.Contains("at most 16,777,216 (4096x4096)", error.Message);

        // decoding would take width x height x 4 bytes; the refusal needs next to nothing
        Assert.True(allocated < 2L * 1024 * 1024, $"{allocated:N0} bytes allocated before the refusal");
    }

    [Theory]
    [InlineData(4096, 4096)]
    [InlineData(8192, 2048)]
    public void A_png_within_the_budget_decodes(int width, int height)
    {
        var png = SolidPng(width, height);

        var image = ImageDecoder.Decode(png, What);

        Assert.Equal((width, height), (image.Width, image.Height));
        Assert.Equal((long)width * height * 4, image.Rgba.Length);
        // The last pixel shows that decoding reached the end of the final row, that a one-bit 1
        // widens to 255, and that alpha is filled in as opaque.
        Assert.Equal([255, 255, 255, 255], image.Rgba[^4..]);
    }

    /// <summary>
    /// A one-bit greyscale PNG, every pixel white: rows of ones compress to almost nothing, so the file
    /// is a few kilobytes whatever the size it claims.
    /// </summary>
    private static byte[] SolidPng(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 1; // bit depth; colour type 0 (grey), deflate, no filter method beyond 0, not interlaced

        // One filter byte, then eight pixels to a byte, rounded up: a width of 4097 gives 1 + 513
        // = 514 bytes.
        var row = new byte[1 + ((width + 7) / 8)];
        // Filling starts after the filter byte, which must stay 0 (no filter) for the ones to be
        // read as plain pixels.
        row.AsSpan(1).Fill(0xFF);
        using var pixels = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, because that writes the last
        // block and the checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                deflate.Write(row);
            }
        }

        using var file = new MemoryStream();
        file.Write(PngEncoder.Signature);
        PngEncoder.WriteChunk(file, "IHDR", header);
        PngEncoder.WriteChunk(file, "IDAT", pixels.ToArray());
        PngEncoder.WriteChunk(file, "IEND", []);
        return file.ToArray();
    }
}
