/*
 * Checks PngEncoder by encoding pixels and reading the file back through PngReader, which verifies
 * the chunk CRCs and unpacks the rows by its own code. Raw RGBA arrays must come back unchanged, a
 * Texture2D must come out with its rows turned over, and sizes that don't fit the array must be
 * refused.
 */
using Kavrin.Engine.Core;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.Imaging;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public void Encoded_pixels_decode_back_to_the_same_bytes(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        new Random(width * 31 + height).NextBytes(rgba);

        var png = PngReader.Read(PngEncoder.Encode(rgba, width, height));

        // The exact list also pins the pixel data to a single IDAT, even at 64 by 64.
        Assert.Equal(["IHDR", "IDAT", "IEND"], png.ChunkTypes);
        Assert.Equal(width, png.Width);
        Assert.Equal(height, png.Height);
        // 8-bit RGBA, deflate, the standard filter set, no interlacing
        Assert.Equal([8, 6, 0, 0, 0], png.Header[8..]);
        // PngReader copies rows without undoing filters, so the pixel comparison below holds only
        // while the filter bytes are 0.
        Assert.All(png.RowFilters, f => Assert.Equal(0, f));
        Assert.Equal(rgba, png.Pixels);
    }

    [Fact]
    public void A_texture_is_written_with_its_top_row_first()
    {
        // Texture rows count from the bottom, so y = 2 is the file's row 0. Three rows tell a flip
        // apart from a swap of neighbours.
        var texture = new Texture2D(2, 3);
        texture.SetPixel(0, 0, new Color(1f, 0f, 0f));   // bottom left
        texture.SetPixel(1, 2, new Color(0f, 0f, 1f));  // top right
        texture.SetPixel(0, 1, new Color(0f, 1f, 0f, 0.5f));

        var png = PngReader.Read(PngEncoder.Encode(texture));

        Assert.Equal((2, 3), (png.Width, png.Height));
        Assert.Equal(Pixel(0, 0, 255, 255), PixelAt(png, 1, 0));
        // Half alpha is 127.5 of 255 and is expected to round up to 128.
        Assert.Equal(Pixel(0, 255, 0, 128), PixelAt(png, 0, 1));
        Assert.Equal(Pixel(255, 0, 0, 255), PixelAt(png, 0, 2));
        Assert.Equal(Pixel(0, 0, 0, 0), PixelAt(png, 1, 2));
    }

    /// <summary>
    /// Two negative sizes multiply to a matching 16 bytes, and a zero size matches an empty array,
    /// so comparing the product alone would let them through. 15 and 17 sit either side of the
    /// right length.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(-2, -2, 16)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void Sizes_that_do_not_match_the_pixels_are_refused(int width, int height, int bytes)
    {
        var e = Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[bytes], width, height));

        Assert.Contains($"got {bytes} bytes", e.Message);
    }

    private static byte[] Pixel(byte r, byte g, byte b, byte a) => [r, g, b, a];

    private static byte[] PixelAt(PngReader png, int x, int rowFromTop) => png.Pixels.AsSpan((rowFromTop * png.Width + x) * 4, 4).ToArray();
}
