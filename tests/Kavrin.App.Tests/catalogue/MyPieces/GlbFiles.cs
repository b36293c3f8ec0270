using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Kavrin.App.Tests;

namespace Kavrin.App.Tests.Catalogue.MyPieces;

/// <summary>glTF binaries for the import tests: a packaged piece, and containers made from JSON text.</summary>
internal static class GlbFiles
{
    /// <summary>A small packaged piece: one model, its materials, about 0.5 m across.</summary>
    public static byte[] Packaged(string model = "Nightstand01") =>
        File.ReadAllBytes(Path.Combine(ShellApp.ContentRoot, "Assets", "Models", model + ".glb"));

    /// <summary>A glTF binary of <paramref name="json"/> and an optional BIN chunk, padded as glTF asks.</summary>
    public static byte[] Container(string json, byte[]? bin = null)
    {
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        var jsonLength = (jsonBytes.Length + 3) & ~3;
        var binLength = bin is null ? 0 : (bin.Length + 3) & ~3;
        var total = 12 + 8 + jsonLength + (bin is null ? 0 : 8 + binLength);
        var file = new byte[total];
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 0x4E4F534A);
        file.AsSpan(20, jsonLength).Fill((byte)' ');
        jsonBytes.CopyTo(file, 20);
        if (bin is not null)
        {
            var at = 20 + jsonLength;
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), (uint)binLength);
            BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 4), 0x004E4942);
            bin.CopyTo(file, at + 8);
        }

        return file;
    }

    /// <summary>A packaged piece whose every material has the base colour <paramref name="rgba"/>, as a file of the user's own would.</summary>
    public static byte[] Coloured(float[] rgba, string model = "Nightstand01")
    {
        var file = Packaged(model);
        var jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12));
        var json = JsonNode.Parse(file.AsSpan(20, jsonLength))!;
        foreach (var material in json["materials"]!.AsArray())
        {
            material!["pbrMetallicRoughness"]!["baseColorFactor"] = new JsonArray([.. rgba.Select(c => (JsonNode)c)]);
        }

        var binAt = 20 + jsonLength;
        var binLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(binAt));
        return Container(json.ToJsonString(), file.AsSpan(binAt + 8, binLength).ToArray());
    }

    /// <summary>One triangle list whose POSITION accessor claims <paramref name="vertices"/> vertices (no data: all zeros).</summary>
    public static byte[] Claiming(int vertices) => Container(
        "{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[0]}],\"nodes\":[{\"mesh\":0}],"
        + "\"meshes\":[{\"primitives\":[{\"attributes\":{\"POSITION\":0}}]}],"
        + $"\"accessors\":[{{\"componentType\":5126,\"count\":{vertices},\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[0,0,0]}}]}}");
}
