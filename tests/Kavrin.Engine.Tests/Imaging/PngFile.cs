/*
 * Builds PNG files for the decoder tests from rows of already packed samples. The constructor
 * stores IHDR as the first chunk, Chunk appends further ones, and ToBytes filters and compresses
 * the rows, then writes the signature, the stored chunks, the IDAT chunks and IEND. Nothing checks
 * that the arguments make a valid file, so a caller can produce odd ones on purpose.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kavrin.Engine.Tests.Imaging;

/// <summary>
/// PNG files of any colour type, bit depth and chunk layout, written byte by byte from the PNG layout, so the
/// readers can be fed what the engine's own encoder never writes.
/// </summary>
internal sealed class PngFile
{
    /// <summary>
    /// Written in the order added, ahead of the pixel data. IHDR must stay at index 0, where
    /// BytesPerPixel reads the depth and colour type back.
    /// </summary>
    private readonly List<(string Type, byte[] Data)> _chunks = [];

    /// <param name="rows">Each row's samples, packed as the depth says, without the filter byte.</param>
    public PngFile(int width, int height, int colourType, int depth, IReadOnlyList<byte[]> rows, int interlace = 0)
    {
        // Bytes 10 and 11, the compression and filter methods, stay at 0, the only values PNG
        // defines.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colourType, (byte)interlace);
        _chunks.Add(("IHDR", header));
        Rows = rows;
    }

    public IReadOnlyList<byte[]> Rows { get; }

    /// <summary>The bytes per row for these dimensions.</summary>
    public static int Stride(int width, int colourType, int depth) =>
        (width * (colourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 }) * depth + 7) / 8;

    /// <summary>
    /// Takes the type and data only; the length and CRC are worked out when the file is written.
    /// The type should be four ASCII characters, as it is written without a check.
    /// </summary>
    public PngFile Chunk(string type, byte[] data)
    {
        _chunks.Add((type, data));
        return this;
    }

    /// <summary>The file with its rows compressed into <paramref name="dataChunks"/> IDAT chunks, each row under filter <c>row % 5</c>.</summary>
    public byte[] ToBytes(int dataChunks = 1)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < Rows.Count; y++)
        {
            raw.WriteByte((byte)(y % 5));
            // Prediction uses the unfiltered row above, and a row of zeros above the first one, as
            // PNG prescribes.
            raw.Write(Filter(y % 5, Rows[y], y > 0 ? Rows[y - 1] : new byte[Rows[y].Length], BytesPerPixel()));
        }

        var compressed = new MemoryStream();
        // The stream has to be closed before the bytes are taken, because closing writes the last
        // block and the checksum; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        var data = compressed.ToArray();
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, bytes) in _chunks)
        {
            Write(file, type, bytes);
        }

        // Rounded up, so 10 bytes in 3 chunks are cut 4, 4, 2. Very short data can give fewer
        // chunks than asked: 4 bytes in 3 chunks become 2 and 2. dataChunks must be at least 1.
        var size = (data.Length + dataChunks - 1) / dataChunks;
        for (var at = 0; at < data.Length; at += size)
        {
            Write(file, "IDAT", data[at..Math.Min(data.Length, at + size)]);
        }

        Write(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Distance back to the matching byte of the pixel on the left: 6 for 16-bit RGB, and 1 when
    /// several pixels share a byte.
    /// </summary>
    private int BytesPerPixel()
    {
        var header = _chunks[0].Data;
        return Math.Max(1, Stride(1, header[9], header[8]));
    }

    /// <summary>
    /// Stores each byte's difference from its prediction. The cast keeps the low eight bits, so 3
    /// with a prediction of 5 becomes 254, and a reader gets 3 back by adding modulo 256.
    /// </summary>
    private static byte[] Filter(int filter, byte[] row, byte[] above, int bpp)
    {
        var output = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // Bytes of the first pixel have nothing to their left, so left and corner count as 0.
            // Working in int keeps left + up from wrapping before it is halved.
            int left = i >= bpp ? row[i - bpp] : 0, up = above[i], corner = i >= bpp ? above[i - bpp] : 0;
            var predictor = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, corner),
                _ => 0,
            };
            output[i] = (byte)(row[i] - predictor);
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 10
    /// the estimate is 20, so b is chosen; another tie order would disagree with PNG readers.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers the type and the data, which is why
    /// those two are joined first.
    /// </summary>
    private static void Write(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        file.Write(word);
    }

    /// <summary>
    /// CRC-32 taken low bit first, one bit at a time, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
