/*
 * Encodes 8-bit RGB or RGBA pixels as a complete PNG in memory. The main Encode writes the
 * signature and header, filters each row in the way that scores best, compresses all rows as one
 * zlib stream and closes with the end chunk; the chunks must keep this order. The Image overload
 * only converts its pixels to bytes and passes them on.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kavrin.Engine.Imaging;

namespace Kavrin.ContentGenerator.Textures;

/// <summary>
/// PNG files as small as deflate makes them: each row takes whichever of the five filters leaves the
/// smallest residue. The engine's encoder favours speed; shipped content favours size.
/// </summary>
internal static class PngWriter
{

    /// <param name="pixels">Rows top first, <paramref name="channels"/> bytes a pixel (3 RGB, 4 RGBA).</param>
    public static byte[] Encode(byte[] pixels, int width, int height, int channels)
    {
        // The length must match exactly: a 2x2 RGB picture needs 12 bytes.
        if (channels is not (3 or 4) || pixels.Length != width * height * channels)
        {
            throw new ArgumentException($"Expected {width}x{height} pixels of {channels} bytes");
        }

        using var output = new MemoryStream();
        output.Write(PngEncoder.Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel, then colour type 6 for RGBA or 2 for RGB. The last three bytes
        // stay zero: deflate, the standard filter set, no interlacing.
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        PngEncoder.WriteChunk(output, "IHDR", header);

        var stride = width * channels;
        // Each row is preceded by one byte naming its filter, so a row of 4 RGB pixels takes 13
        // bytes.
        var filtered = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * stride, stride);
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            var bestFilter = 0;
            var bestScore = long.MaxValue;
            for (var filter = 0; filter < 5; filter++)
            {
                long score = 0;
                for (var x = 0; x < stride; x++)
                {
                    // Neighbours are the same channel one pixel left, above, and above left,
                    // counted as 0 outside the picture. They come from the unfiltered pixels,
                    // which is what a decoder has restored by then.
                    int a = x >= channels ? row[x - channels] : 0;
                    int b = y > 0 ? above[x] : 0;
                    int c = x >= channels && y > 0 ? above[x - channels] : 0;
                    var predicted = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        _ => Paeth(a, b, c),
                    };
                    // The difference wraps modulo 256 and a decoder's addition undoes it: 3 - 5 is
                    // stored as 254. The score treats it as signed, so 254 costs 2.
                    var value = (byte)(row[x] - predicted);
                    candidate[x] = value;
                    score += value < 128 ? value : 256 - value;
                }

                // Ties keep the lower filter number. The row is copied because the next filter
                // overwrites candidate.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = filter;
                    candidate.CopyTo(best, 0);
                }
            }

            filtered[y * (stride + 1)] = (byte)bestFilter;
            best.CopyTo(filtered, y * (stride + 1) + 1);
        }

        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its final block and checksum, so this scope must
            // end before the bytes are taken.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                zlib.Write(filtered);
            }

            PngEncoder.WriteChunk(output, "IDAT", compressed.ToArray());
        }

        PngEncoder.WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static byte[] Encode(Image image, int channels) => Encode(image.ToBytesTopDown(channels), image.Width, image.Height, channels);

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 10, 20, 12 the estimate is 18, the distances
    /// are 8, 2 and 6, and 20 is chosen. Ties go to a, then b; decoders rely on that order.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
