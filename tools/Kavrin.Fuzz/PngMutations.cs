using System.Buffers.Binary;

namespace Kavrin.Fuzz;

/// <summary>Mutations of a PNG's header size and chunk lengths, with the checksums kept right or not.</summary>
public static class PngMutations
{
    public static byte[] Mutate(byte[] png, Random random)
    {
        if (png.Length < 33)
        {
            return Mutator.Bytes(png, [png], random);
        }

        var result = (byte[])png.Clone();
        if (random.Next(2) == 0)
        {
            uint[] sides = [0, 1, 4096, 4097, 8192, 8193, 16384, 65535, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, (uint)random.Next(1, 20000)];
            if (random.Next(3) != 0)
            {
                BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(16), sides[random.Next(sides.Length)]);
            }

            if (random.Next(3) != 0)
            {
                BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(20), sides[random.Next(sides.Length)]);
            }
        }
        else
        {
            var chunks = ChunkStarts(png);
            var at = chunks[random.Next(chunks.Count)];
            var old = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            uint[] values = [0, 1, old + 1, old - 1, old * 2, 0x7FFFFFFF, 0xFFFFFFFF, (uint)random.Next()];
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(at), values[random.Next(values.Length)]);
        }

        // usually the header's checksum is made to match, so readers that check it get past it
        if (random.Next(4) != 0)
        {
            var crc = Crc(result.AsSpan(12, 17));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(29), crc);
        }

        return result;
    }

    // the PNG checksum (CRC-32, reflected 0xEDB88320); a bit at a time is fast enough for 17 bytes
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    private static List<int> ChunkStarts(byte[] png)
    {
        var starts = new List<int>();
        var at = 8;
        while (at + 8 <= png.Length && starts.Count < 1000)
        {
            starts.Add(at);
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > png.Length)
            {
                break;
            }

            at += 12 + (int)length;
        }

        return starts;
    }
}
