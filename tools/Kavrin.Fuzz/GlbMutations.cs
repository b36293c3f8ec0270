using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;

namespace Kavrin.Fuzz;

/// <summary>Mutations that keep a .glb's container whole: the JSON chunk, the header lengths, the node tree.</summary>
public static class GlbMutations
{
    private const uint JsonChunk = 0x4E4F534A;

    public static byte[] Mutate(byte[] glb, Random random)
    {
        if (Split(glb) is not var (json, rest))
        {
            return Mutator.Bytes(glb, [glb], random);
        }

        switch (random.Next(4))
        {
            case 0:
                return Lengths(glb, random);
            case 1:
                return Join(Mutator.Json(json, random), rest);
            case 2:
                return Join(Mutator.Bytes(json, [json], random), rest);
            default:
                return Nodes(json, rest, random) ?? Lengths(glb, random);
        }
    }

    /// <summary>The JSON chunk's text and everything after it, or null when the header is not a glb's.</summary>
    private static (byte[] Json, byte[] Tail)? Split(byte[] glb)
    {
        if (glb.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(16)) != JsonChunk)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        if (length > glb.Length - 20)
        {
            return null;
        }

        return (glb[20..(20 + (int)length)], glb[(20 + (int)length)..]);
    }

    /// <summary>A glb with this JSON chunk, padded with spaces as the format asks, the lengths made to match.</summary>
    private static byte[] Join(byte[] json, byte[] rest)
    {
        var padded = (json.Length + 3) & ~3;
        var result = new byte[20 + padded + rest.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(result, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(8), (uint)result.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), (uint)padded);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(16), JsonChunk);
        json.CopyTo(result, 20);
        result.AsSpan(20 + json.Length, padded - json.Length).Fill((byte)' ');
        rest.CopyTo(result, 20 + padded);
        return result;
    }

    private static byte[] Lengths(byte[] glb, Random random)
    {
        var result = (byte[])glb.Clone();
        int[] fields = [8, 12];
        var binHeader = 20 + (int)BinaryPrimitives.ReadUInt32LittleEndian(glb.AsSpan(12));
        var at = random.Next(3) == 2 && binHeader + 4 <= glb.Length ? binHeader : fields[random.Next(fields.Length)];
        var old = BinaryPrimitives.ReadUInt32LittleEndian(result.AsSpan(at));
        uint[] values = [0, 1, 3, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, old + 4, old - 4, old + 1, old * 2, (uint)random.Next()];
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(at), values[random.Next(values.Length)]);
        return result;
    }

    /// <summary>The node tree replaced by a chain, a cycle, a self-parent or a node listed twice.</summary>
    private static byte[]? Nodes(byte[] json, byte[] rest, Random random)
    {
        try
        {
            return Chain(json, rest, random);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            // an earlier mutation left JSON the node model cannot take (it reads lazily); another mutation is used
            return null;
        }
    }

    private static byte[]? Chain(byte[] json, byte[] rest, Random random)
    {
        if (JsonNode.Parse(json) is not JsonObject root || root["nodes"] is not JsonArray nodes || nodes.Count == 0)
        {
            return null;
        }

        int[] lengths = [2, 100, 255, 256, 257, 1000, 5000, 30_000, 50_000];
        var count = lengths[random.Next(lengths.Length)];
        var shape = random.Next(4);
        var chain = new JsonArray();
        for (var i = 0; i < count; i++)
        {
            var node = new JsonObject { ["name"] = "n" + i };
            int? child = shape switch
            {
                0 => i + 1 < count ? i + 1 : null,
                1 => (i + 1) % count,
                2 => i == count - 1 ? i : i + 1,
                _ => i + 1 < count ? i + 1 : 0,
            };
            if (child is { } c)
            {
                node["children"] = shape == 3 && i == 0 ? new JsonArray(c, c) : new JsonArray(c);
            }

            chain.Add(node);
        }

        // the mesh stays on the last node, so the reader has to walk the whole chain to find it
        if (nodes[0] is JsonObject first && first["mesh"] is { } mesh)
        {
            ((JsonObject)chain[count - 1]!)["mesh"] = mesh.DeepClone();
        }

        root["nodes"] = chain;
        root["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) });
        root["scene"] = 0;
        return Join(Encoding.UTF8.GetBytes(root.ToJsonString()), rest);
    }
}
