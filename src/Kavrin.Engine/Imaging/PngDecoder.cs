/*
 * Decoding runs in two passes over the file's bytes. `TryReadLayout` first walks the chunks up to
 * IEND, checks lengths and CRCs, and gathers the sample format, palette, transparent colour and
 * the offset of the first IDAT chunk into a `Layout`. `TryDecode` then inflates the pixel data
 * from that offset through `PngDataStream`, one row at a time; `Unfilter` restores each row in
 * place with the help of the row above, and `Expand` writes it out as RGBA. Between calls the
 * class keeps just its CRC table.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Kavrin.Engine.Imaging;

/// <summary>
/// Reads the PNG files textures are made of (8- and 16-bit grey, grey with alpha, RGB and RGBA, palettes
/// and 1, 2 and 4-bit grey, not interlaced) straight into an RGBA32 buffer, rows from the bottom up, so a
/// texture's pixels are written once and never copied. Anything else, and anything damaged, is declined:
/// the general image decoder then reads the file and says what is wrong with it. Samples come out as that
/// decoder gives them: 16-bit samples keep their high byte, low grey depths are scaled to 0..255, palette
/// indices are not, and a transparent colour (tRNS) gets alpha 0.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// Four bytes each for width and height, then one each for bit depth, colour type, compression,
    /// filter method and interlacing.
    /// </summary>
    private const int HeaderBytes = 13;

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Width and height from the header chunk, or false when the bytes do not open like a PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> file, out uint width, out uint height)
    {
        width = height = 0;
        // 24 bytes reach to the end of the height: signature 8, chunk length 4, type 4, width 4,
        // height 4. The header's CRC and the range of the two numbers are not looked at here.
        if (file.Length < 24 || !file[..8].SequenceEqual(PngEncoder.Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        width = BinaryPrimitives.ReadUInt32BigEndian(file[16..]);
        height = BinaryPrimitives.ReadUInt32BigEndian(file[20..]);
        return true;
    }

    /// <summary>
    /// Decodes <paramref name="file"/>, whose header says <paramref name="width"/> x <paramref name="height"/>,
    /// into <paramref name="bottomUpRgba"/> (four bytes a pixel). False, with the buffer's content undefined,
    /// when the file is of a kind left to the general decoder or is not whole and sound.
    /// </summary>
    public static bool TryDecode(ReadOnlyMemory<byte> file, int width, int height, Span<byte> bottomUpRgba)
    {
        // A buffer of the wrong size is the caller's mistake, not a property of the file, so it
        // throws instead of returning false. The checked product throws as well when the size does
        // not fit an int.
        if (bottomUpRgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA32, got {bottomUpRgba.Length}", nameof(bottomUpRgba));
        }

        if (!TryReadLayout(file.Span, width, height, out var layout))
        {
            return false;
        }

        // Rows start on a byte boundary, so the bits are rounded up: 5 pixels of 2-bit grey are 10
        // bits, (10 + 7) / 8 = 2 bytes. The long keeps the bit count from overflowing for very
        // wide images.
        var stride = (int)(((long)width * layout.Channels * layout.Depth + 7) / 8);
        // One rented array holds two rows. The pool may hand out a longer array with old content,
        // hence the exact slices below and the clearing of `previous`: the filters treat the row
        // above the first one as zeros.
        var rows = ArrayPool<byte>.Shared.Rent(2 * stride);
        try
        {
            var previous = rows.AsSpan(0, stride);
            var current = rows.AsSpan(stride, stride);
            previous.Clear();
            using var pixels = new ZLibStream(new PngDataStream(file, layout.FirstData), CompressionMode.Decompress);
            Span<byte> filter = stackalloc byte[1];
            for (var y = 0; y < height; y++)
            {
                // Each row is one filter byte followed by `stride` bytes. A single read may return
                // less than asked, so `ReadAtLeast` is used, and a short result means the data
                // ended early. The last argument is the distance in bytes to the same sample of
                // the pixel on the left: 8 for 16-bit RGBA, and at least 1 where several pixels
                // share a byte.
                if (pixels.ReadAtLeast(filter, 1, throwOnEndOfStream: false) != 1
                    || pixels.ReadAtLeast(current, stride, throwOnEndOfStream: false) != stride
                    || !Unfilter(filter[0], current, previous, Math.Max(1, layout.Channels * layout.Depth / 8)))
                {
                    return false;
                }

                // The file's top row goes to the end of the buffer: with a height of 3, row 0
                // lands in slot 2 and row 2 in slot 0.
                Expand(current, bottomUpRgba.Slice((height - 1 - y) * width * 4, width * 4), width, layout);
                // The restored row becomes the row above for the next pass, and the older one is
                // overwritten. This works because `Expand` reads `current` without changing it.
                var swap = previous;
                previous = current;
                current = swap;
            }

            // the rest of the stream must inflate too, as the general decoder inflates it whole
            Span<byte> rest = stackalloc byte[256];
            // Surplus bytes are dropped without complaint, but a stream error raised here still
            // turns the result into false, although the buffer is already filled by then.
            while (pixels.Read(rest) > 0)
            {
            }

            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rows);
        }
    }

    /// <summary>The header's fields and the colour tables, checked the way the general decoder checks them.</summary>
    private static bool TryReadLayout(ReadOnlySpan<byte> file, int width, int height, out Layout layout)
    {
        layout = default;
        if (!TryReadSize(file, out var headerWidth, out var headerHeight) || headerWidth != width || headerHeight != height
            || BinaryPrimitives.ReadUInt32BigEndian(file[8..]) != HeaderBytes)
        {
            return false;
        }

        var header = file.Slice(16, HeaderBytes);
        // A chunk's CRC covers its type and data but not its length field: here 17 bytes from
        // offset 12, with the stored value right after them at offset 29.
        if (BinaryPrimitives.ReadUInt32BigEndian(file[(16 + HeaderBytes)..]) != Crc(file.Slice(12, 4 + HeaderBytes)))
        {
            return false;
        }

        int depth = header[8], colour = header[9];
        if (header[10] != 0 || header[11] != 0 || header[12] != 0)
        {
            // another compression or filter method, or interlacing
            return false;
        }

        // Samples per pixel for each colour type: grey or palette index 1, RGB 3, grey with alpha
        // 2, RGBA 4. Zero marks a type that does not exist.
        var channels = colour switch
        {
            0 or 3 => 1,
            2 => 3,
            4 => 2,
            6 => 4,
            _ => 0,
        };
        if (channels == 0)
        {
            return false;
        }

        // Only single-sample pixels may be narrower than a byte, which is why `ExpandPacked` has
        // just grey and palette images to deal with. Palette indices stop at 8 bits.
        var depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthFits)
        {
            return false;
        }

        var palette = new Palette();
        var paletteLength = 0;
        var transparent = new Transparent();
        var hasTransparent = false;
        var firstData = -1;
        // The first chunk after the header starts at 33: signature 8, chunk framing 12, header
        // data 13.
        var offset = 8 + 12 + HeaderBytes;
        while (true)
        {
            // Twelve bytes are the smallest chunk: length, type and CRC with no data. A file that
            // runs out before IEND is declined here.
            if (file.Length - offset < 12)
            {
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(file[offset..]);
            // The check above keeps the right-hand side from going negative, so the cast is exact.
            // Passing this test also makes the later int casts of `length` fit, and
            // `PngDataStream` depends on it because it does not check the lengths again.
            if (length > (uint)(file.Length - offset - 12))
            {
                return false;
            }

            var type = file.Slice(offset + 4, 4);
            var data = file.Slice(offset + 8, (int)length);

            // a damaged chunk goes to the general decoder, so damage is met the way it always was
            if (BinaryPrimitives.ReadUInt32BigEndian(file[(offset + 8 + (int)length)..]) != Crc(file.Slice(offset + 4, 4 + (int)length)))
            {
                return false;
            }

            if (type.SequenceEqual("IDAT"u8))
            {
                if (length == 0)
                {
                    // the general decoder stops at an empty data chunk
                    return false;
                }

                // Only the first data chunk is remembered; `PngDataStream` finds the ones that
                // follow it by itself.
                if (firstData < 0)
                {
                    firstData = offset;
                }
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            else if (firstData >= 0 && (type[0] & 0x20) == 0)
            {
                // a critical chunk after the pixel data (a late palette, say) is left to the general decoder
                return false;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // A second palette, an empty one, one that is not whole RGB triples or one above
                // 256 entries (768 bytes) is declined.
                if (paletteLength > 0 || length % 3 != 0 || length > 768 || length == 0)
                {
                    return false;
                }

                paletteLength = (int)length / 3;
                for (var i = 0; i < paletteLength; i++)
                {
                    // Entries are widened from RGB to RGBA and start opaque; a tRNS chunk may
                    // lower their alpha afterwards.
                    palette[i * 4] = data[i * 3];
                    palette[i * 4 + 1] = data[i * 3 + 1];
                    palette[i * 4 + 2] = data[i * 3 + 2];
                    palette[i * 4 + 3] = 255;
                }
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // For palette images the order matters: a tRNS before PLTE finds `paletteLength`
                // still 0 and is refused.
                if (hasTransparent || !TryReadTransparent(colour, depth, data, paletteLength, ref palette, ref transparent))
                {
                    return false;
                }

                hasTransparent = true;
            }
            else if ((type[0] & 0x20) == 0 || type.SequenceEqual("CgBI"u8))
            {
                // a critical chunk this reader does not know, or the altered format some phones write
                return false;
            }

            // Optional chunks with no branch of their own arrive here and are skipped, though
            // their CRC had to match.
            offset += 12 + (int)length;
        }

        if (firstData < 0 || (colour == 3 && paletteLength == 0))
        {
            return false;
        }

        layout = new Layout(colour, depth, channels, firstData, palette, hasTransparent, transparent);
        return true;
    }

    /// <summary>
    /// Stores transparency in one of two places: palette images get alpha values in `palette`, grey
    /// and RGB images get one colour to compare with in `transparent`.
    /// </summary>
    private static bool TryReadTransparent(int colour, int depth, ReadOnlySpan<byte> data, int paletteLength, ref Palette palette, ref Transparent transparent)
    {
        switch (colour)
        {
            case 3:
                // Fewer alpha values than palette entries are fine, and the remaining entries stay
                // at 255; more are refused.
                if (paletteLength == 0 || data.Length > paletteLength)
                {
                    return false;
                }

                for (var i = 0; i < data.Length; i++)
                {
                    palette[i * 4 + 3] = data[i];
                }

                return true;
            case 0 or 2:
                var samples = colour == 0 ? 1 : 3;
                if (data.Length != samples * 2)
                {
                    return false;
                }

                for (var k = 0; k < samples; k++)
                {
                    // The scaling has to match what `ExpandPacked` does to samples: at depth 2 a
                    // stored 2 becomes 2 * 0x55 = 170, the value `Grey` will see.
                    var value = BinaryPrimitives.ReadUInt16BigEndian(data[(k * 2)..]);

                    // compared as the decoder compares them: 16-bit samples whole, the others as their scaled low byte
                    transparent[k] = depth == 16 ? value : (byte)((value & 255) * Scale(depth));
                }

                return true;
            default:
                // an image with an alpha channel has no transparent colour
                return false;
        }
    }

    // compiled fully optimised on first use (the start-up warm-up), so the first texture does not run slow code
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var table = CrcTable;
        // Starts from all ones and is inverted at the end, as standard CRC-32 requires; the ASCII
        // digits 123456789 give 0xCBF43926.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = table[(int)((crc ^ b) & 0xFF)] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Entry n is the CRC effect of the byte n, worked out bit by bit from the lowest. For n = 128
    /// seven shifts leave 1, and the eighth step yields 0xEDB88320.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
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

    /// <summary>
    /// The factor that stretches the largest sample to 255: 1 * 255, 3 * 85, 15 * 17. Deeper
    /// samples are left as they are.
    /// </summary>
    private static int Scale(int depth) => depth switch
    {
        1 => 0xFF,
        2 => 0x55,
        4 => 0x11,
        _ => 1,
    };

    /// <summary>
    /// Undoes one row's filter in place. The loops must run left to right, since `row[i - bpp]` has
    /// to be restored already when it is used, and `above` must hold restored bytes too. The
    /// additions wrap modulo 256 by design of the format.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first pixel has no left neighbour, which counts as zero, so its bytes stay
                // unchanged.
                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                return true;
            case 2:
                for (var i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }

                return true;
            case 3:
                for (var i = 0; i < bpp; i++)
                {
                    row[i] += (byte)(above[i] >> 1);
                }

                for (var i = bpp; i < row.Length; i++)
                {
                    // The sum is taken as an int, so it keeps its ninth bit: (200 + 101) >> 1 =
                    // 150.
                    row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                }

                return true;
            case 4:
                // With left and upper left both zero the predictor always comes out as the byte
                // above, so `Paeth` need not be called.
                for (var i = 0; i < bpp; i++)
                {
                    row[i] += above[i];
                }

                for (var i = bpp; i < row.Length; i++)
                {
                    row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left is nearest to a + b - c. For 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and 20 wins. Ties must go to a, then b, then
    /// c, or rows decode differently from how they were encoded.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>One unfiltered row of samples to RGBA32.</summary>
    private static void Expand(ReadOnlySpan<byte> row, Span<byte> rgba, int width, in Layout layout)
    {
        if (layout.Depth == 8)
        {
            Expand8(row, rgba, width, layout);
        }
        else if (layout.Depth == 16)
        {
            Expand16(row, rgba, width, layout);
        }
        else
        {
            ExpandPacked(row, rgba, width, layout);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Expand8(ReadOnlySpan<byte> row, Span<byte> rgba, int width, in Layout layout)
    {
        switch (layout.Colour)
        {
            case 6:
                row[..(width * 4)].CopyTo(rgba);
                break;
            case 2:
                for (int x = 0, s = 0, d = 0; x < width; x++, s += 3, d += 4)
                {
                    byte r = row[s], g = row[s + 1], b = row[s + 2];
                    rgba[d] = r;
                    rgba[d + 1] = g;
                    rgba[d + 2] = b;
                    // A pixel turns transparent only when all three samples match the tRNS colour;
                    // its RGB values are kept.
                    rgba[d + 3] = layout.HasTransparent && r == layout.Transparent[0] && g == layout.Transparent[1] && b == layout.Transparent[2] ? (byte)0 : (byte)255;
                }

                break;
            case 4:
                for (int x = 0, s = 0, d = 0; x < width; x++, s += 2, d += 4)
                {
                    var v = row[s];
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = v;
                    rgba[d + 3] = row[s + 1];
                }

                break;
            case 0:
                for (int x = 0, d = 0; x < width; x++, d += 4)
                {
                    Grey(rgba, d, row[x], layout);
                }

                break;
            // Colour type 3, the one left after the layout checks: each byte is a palette index.
            default:
                for (int x = 0, d = 0; x < width; x++, d += 4)
                {
                    FromPalette(rgba, d, row[x], layout);
                }

                break;
        }
    }

    /// <summary>
    /// Samples are big-endian, so `row[s]` is the high byte that is kept. The transparent colour is
    /// compared on all 16 bits: 0x1234 and 0x1235 both come out as 0x12, yet only the exact match
    /// gets alpha 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Expand16(ReadOnlySpan<byte> row, Span<byte> rgba, int width, in Layout layout)
    {
        var channels = layout.Channels;
        for (int x = 0, s = 0, d = 0; x < width; x++, s += channels * 2, d += 4)
        {
            switch (layout.Colour)
            {
                case 6:
                    rgba[d] = row[s];
                    rgba[d + 1] = row[s + 2];
                    rgba[d + 2] = row[s + 4];
                    rgba[d + 3] = row[s + 6];
                    break;
                case 4:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = row[s];
                    rgba[d + 3] = row[s + 2];
                    break;
                case 2:
                    rgba[d] = row[s];
                    rgba[d + 1] = row[s + 2];
                    rgba[d + 2] = row[s + 4];
                    rgba[d + 3] = layout.HasTransparent
                        && BinaryPrimitives.ReadUInt16BigEndian(row[s..]) == layout.Transparent[0]
                        && BinaryPrimitives.ReadUInt16BigEndian(row[(s + 2)..]) == layout.Transparent[1]
                        && BinaryPrimitives.ReadUInt16BigEndian(row[(s + 4)..]) == layout.Transparent[2] ? (byte)0 : (byte)255;
                    break;
                default:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = row[s];
                    rgba[d + 3] = layout.HasTransparent && BinaryPrimitives.ReadUInt16BigEndian(row[s..]) == layout.Transparent[0] ? (byte)0 : (byte)255;
                    break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ExpandPacked(ReadOnlySpan<byte> row, Span<byte> rgba, int width, in Layout layout)
    {
        var depth = layout.Depth;
        var mask = (1 << depth) - 1;
        var scale = Scale(depth);
        for (int x = 0, d = 0; x < width; x++, d += 4)
        {
            var bit = x * depth;
            // The leftmost pixel sits in the highest bits. At depth 2, pixel 5 starts at bit 10:
            // byte 1, shifted right by 8 - 2 - 2 = 4. Depths 1, 2 and 4 divide 8, so no sample
            // crosses a byte.
            var sample = (row[bit >> 3] >> (8 - depth - (bit & 7))) & mask;
            if (layout.Colour == 3)
            {
                FromPalette(rgba, d, sample, layout);
            }
            else
            {
                Grey(rgba, d, (byte)(sample * scale), layout);
            }
        }
    }

    /// <summary>
    /// Expects `v` already scaled to 0..255, as `Transparent[0]` is.
    /// </summary>
    private static void Grey(Span<byte> rgba, int d, byte v, in Layout layout)
    {
        rgba[d] = rgba[d + 1] = rgba[d + 2] = v;
        rgba[d + 3] = layout.HasTransparent && v == layout.Transparent[0] ? (byte)0 : (byte)255;
    }

    private static void FromPalette(Span<byte> rgba, int d, int index, in Layout layout)
    {
        // an index past the palette reads as the decoder's untouched entries: transparent black
        var i = index * 4;
        rgba[d] = layout.Palette[i];
        rgba[d + 1] = layout.Palette[i + 1];
        rgba[d + 2] = layout.Palette[i + 2];
        rgba[d + 3] = layout.Palette[i + 3];
    }

    /// <summary>
    /// 256 entries of four RGBA bytes, held inside the struct without a heap array. An index of 255
    /// ends at byte 1023, so any 8-bit index stays within it.
    /// </summary>
    [InlineArray(1024)]
    private struct Palette
    {
        private byte _element;
    }

    /// <summary>
    /// One value per colour sample; grey images use the first alone. Ints, because 16-bit samples
    /// are kept whole.
    /// </summary>
    [InlineArray(3)]
    private struct Transparent
    {
        private int _element;
    }

    /// <summary>
    /// Carries the palette by value and is thus over 1 KB, which is why the row methods take it by
    /// `in` instead of copying it for every row or pixel.
    /// </summary>
    private readonly struct Layout(int colour, int depth, int channels, int firstData, Palette palette, bool hasTransparent, Transparent transparent)
    {
        public readonly int Colour = colour;
        public readonly int Depth = depth;
        public readonly int Channels = channels;
        public readonly int FirstData = firstData;
        public readonly Palette Palette = palette;
        public readonly bool HasTransparent = hasTransparent;
        public readonly Transparent Transparent = transparent;
    }
}
