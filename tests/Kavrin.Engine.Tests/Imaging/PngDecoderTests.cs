/*
 * Checks PngDecoder.TryDecode and ImageDecoder against StbImageSharp, whose output serves as the
 * expected result throughout. The tests read the packaged textures from disk or build files with
 * PngFile, then pass the same bytes to both decoders and compare RGBA. General flips the library's
 * rows first, because the engine's decoders return the bottom row first. Files that TryDecode
 * refuses go on to ImageDecoder, which must match the library's pixels or raise its own error
 * where the library throws.
 */
using System.Buffers.Binary;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Imaging;
using Kavrin.Fuzz;
using StbImageSharp;

namespace Kavrin.Engine.Tests.Imaging;

/// <summary>
/// The direct PNG reader against the general image decoder it stands in for: the same pixels for every file
/// it reads, and everything it declines left to that decoder, so nothing a texture looks like changes.
/// </summary>
public sealed class PngDecoderTests
{
    /// <summary>
    /// Label handed to ImageDecoder; a refusal must carry it at the start of its message.
    /// </summary>
    private const string What = "Texture \"Test\"";

    /// <summary>
    /// Colour type, bit depth, and whether a tRNS chunk is added. Types 4 and 6 appear only without
    /// one, since they store alpha in the pixels.
    /// </summary>
    public static TheoryData<int, int, bool> Layouts => new()
    {
        { 0, 1, false }, { 0, 2, true }, { 0, 4, false }, { 0, 8, true }, { 0, 16, true },
        { 2, 8, false }, { 2, 8, true }, { 2, 16, true },
        { 3, 1, false }, { 3, 2, true }, { 3, 4, false }, { 3, 8, true },
        { 4, 8, false }, { 4, 16, false },
        { 6, 8, false }, { 6, 16, false },
    };

    [Fact]
    public void Every_packaged_texture_is_read_directly_into_the_pixels_the_general_decoder_gives()
    {
        var files = Directory.GetFiles(Path.Combine(ReaderTargets.FindContentRoot(), "Assets", "Textures"), "*.png");
        // Without this an empty folder would let the loop pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var file = File.ReadAllBytes(path);
            var expected = General(file, out var width, out var height);

            // TryDecode fills a buffer the caller has sized, four bytes per pixel, so the
            // dimensions must be known beforehand; here they come from the general decoder.
            var pixels = new byte[width * height * 4];
            Assert.True(PngDecoder.TryDecode(file, width, height, pixels), $"{Path.GetFileName(path)} was left to the general decoder");
            Assert.True(expected.AsSpan().SequenceEqual(pixels), $"{Path.GetFileName(path)} decodes to other pixels");
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_colour_type_and_depth_gives_the_general_decoders_pixels(int colourType, int depth, bool transparent)
    {
        // Seeded from the layout, so a failing case repeats with the same bytes on the next run.
        var random = new Random(colourType * 100 + depth);
        // Thirteen pixels leave spare bits at the end of a row below 8 bits: at depth 1 the stride
        // is (13 + 7) / 8 = 2 bytes, with 3 bits unused. Seven rows take PngFile through its five
        // filters and back to filters 0 and 1.
        const int width = 13, height = 7;
        var stride = PngFile.Stride(width, colourType, depth);
        var rows = Enumerable.Range(0, height).Select(_ => RandomBytes(random, stride)).ToArray();
        var png = new PngFile(width, height, colourType, depth, rows);
        if (colourType == 3)
        {
            // a palette shorter than the indices can reach, so indices past it are met too
            var entries = Math.Max(1, (1 << depth) - 3);
            png.Chunk("PLTE", RandomBytes(random, entries * 3));
            if (transparent)
            {
                // Covers about half the palette, so the later entries have no alpha of their own
                // and both cases are met.
                png.Chunk("tRNS", RandomBytes(random, Math.Max(1, entries / 2)));
            }
        }
        else if (transparent)
        {
            // the first pixel is the transparent colour
            var samples = colourType == 0 ? 1 : 3;
            var key = new byte[samples * 2];
            for (var k = 0; k < samples; k++)
            {
                // A key holds 16 bits per sample whatever the depth. Below 8 bits the first pixel
                // sits in the high bits of the first byte, so at depth 2 a byte of 0xB1 shifted
                // right by 6 gives 2.
                var value = depth == 16 ? BinaryPrimitives.ReadUInt16BigEndian(rows[0].AsSpan(k * 2)) : depth == 8 ? rows[0][k] : rows[0][0] >> (8 - depth);
                BinaryPrimitives.WriteUInt16BigEndian(key.AsSpan(k * 2), (ushort)value);
            }

            png.Chunk("tRNS", key);
        }

        // Three chunks cut the compressed stream at arbitrary points, so the decoder has to carry
        // on from one IDAT into the next.
        var file = png.ToBytes(dataChunks: 3);
        var expected = General(file, out _, out _);

        var pixels = new byte[width * height * 4];
        Assert.True(PngDecoder.TryDecode(file, width, height, pixels));
        Assert.Equal(expected, pixels);
        if (transparent && colourType != 3)
        {
            // the top row is the last one kept
            Assert.Equal(0, pixels[(height - 1) * width * 4 + 3]);
        }
    }

    /// <summary>
    /// Each kind spoils one property of an otherwise plain 8-bit RGBA file. TryDecode must return
    /// false for it, and the outcome of ImageDecoder must then follow the general decoder's.
    /// </summary>
    [Theory]
    [InlineData("interlaced")]
    [InlineData("damaged chunk")]
    [InlineData("empty data chunk")]
    [InlineData("unknown critical chunk")]
    [InlineData("cut pixel stream")]
    public void A_file_it_declines_decodes_or_fails_as_the_general_decoder_says(string kind)
    {
        var random = new Random(3);
        const int width = 9, height = 5;
        var rows = Enumerable.Range(0, height).Select(_ => RandomBytes(random, width * 4)).ToArray();
        var png = new PngFile(width, height, 6, 8, rows, interlace: kind == "interlaced" ? 1 : 0);
        if (kind == "unknown critical chunk")
        {
            png.Chunk("ZZZZ", [1, 2, 3]);
        }

        var file = png.ToBytes(dataChunks: kind == "cut pixel stream" ? 2 : 1);
        // Offset of the chunk's type. Its length field starts 4 bytes earlier and its data 4 bytes
        // later.
        var data = IndexOf(file, "IDAT");
        switch (kind)
        {
            case "damaged chunk":
                // Flips one bit in the fifth data byte and leaves the stored CRC as it was, so the
                // two no longer agree.
                file[data + 8] ^= 0x40;
                break;
            case "empty data chunk":
                // Inserted ahead of the first IDAT's length field, hence the cut at data - 4: a
                // zero length, the type, no data, then the four CRC bytes.
                file = [.. file[..(data - 4)], 0, 0, 0, 0, .. "IDAT"u8, 0x35, 0xAF, 0x06, 0x1E, .. file[(data - 4)..]];
                break;
            case "cut pixel stream":
                // the second data chunk, CRC and all, taken out: a sound file whose pixels stop early
                var second = IndexOf(file, "IDAT", data + 4);
                // The cut runs from the length field to the end of the CRC, length + 12 bytes in
                // all, so the chunks on either side still join up.
                var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(second - 4));
                file = [.. file[..(second - 4)], .. file[(second + 8 + length)..]];
                break;
        }

        Assert.False(PngDecoder.TryDecode(file, width, height, new byte[width * height * 4]));

        // The library's result is recorded rather than assumed, so the test doesn't fix which
        // kinds it accepts.
        byte[]? expected = null;
        Exception? refusal = null;
        try
        {
            expected = General(file, out _, out _);
        }
        catch (Exception e)
        {
            refusal = e;
        }

        if (refusal is null)
        {
            Assert.Equal(expected, ImageDecoder.Decode(file, What).Rgba);
        }
        else
        {
            var error = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(file, What));
            Assert.StartsWith($"{What} is ", error.Message);
        }
    }

    [Fact]
    public void A_texture_is_decoded_in_place_from_a_buffer_longer_than_its_file()
    {
        var random = new Random(11);
        var rows = Enumerable.Range(0, 6).Select(_ => RandomBytes(random, 10 * 3)).ToArray();
        var file = new PngFile(10, 6, 2, 8, rows).ToBytes();
        // The tail holds random bytes, so a decoder that went by the array's length instead of the
        // memory's would run into rubbish.
        var pooled = new byte[file.Length + 100];
        file.CopyTo(pooled, 0);
        random.NextBytes(pooled.AsSpan(file.Length));

        var texture = ImageDecoder.DecodeTexture(pooled.AsMemory(0, file.Length), What, "Oak");

        Assert.Equal(("Oak", 10, 6), (texture.Name, texture.Width, texture.Height));
        Assert.Equal(General(file, out _, out _), texture.GetRawData());

        // marked changed once, as a texture filled with LoadRawData is, so the backend uploads it
        Assert.Equal(1, texture.Version);
    }

    /// <summary>What the general decoder makes of the file, turned bottom row first as textures keep it.</summary>
    private static byte[] General(byte[] file, out int width, out int height)
    {
        var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        (width, height) = (image.Width, image.Height);
        var stride = width * 4;
        // The library returns the top row first; with a height of 7, row 0 is copied to row 6.
        var flipped = new byte[image.Data.Length];
        for (var y = 0; y < height; y++)
        {
            image.Data.AsSpan(y * stride, stride).CopyTo(flipped.AsSpan((height - 1 - y) * stride));
        }

        return flipped;
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Starts past the 8-byte signature by default and returns an offset into the whole file. An
    /// absent type gives from - 1 rather than -1, so callers must look only for a type that is
    /// there.
    /// </summary>
    private static int IndexOf(byte[] file, string type, int from = 8) =>
        file.AsSpan(from).IndexOf(System.Text.Encoding.ASCII.GetBytes(type)) + from;
}
