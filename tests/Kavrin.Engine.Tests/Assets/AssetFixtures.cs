using System.Buffers.Binary;
using System.Numerics;
using Kavrin.Engine.Imaging;
using SharpGLTF.Schema2;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>Models and images made in code for the asset tests.</summary>
internal static class AssetFixtures
{
    public static readonly Vector3 BodySize = new(2f, 1f, 1f);
    public static readonly Vector4 BodyColor = new(0.8f, 0.1f, 0.1f, 1f);
    public static readonly Vector4 GlassColor = new(0.6f, 0.8f, 1f, 0.3f);

    /// <summary>
    /// A root "Sofa" (moved to (1, 0, 2)) with a child "Body", a 2x1x1 box turned 30° about Y and
    /// raised 0.5, and a child "Glass", a see-through quad in the z = +1 plane facing +Z with tangents.
    /// </summary>
    public static GlbBuilder Sofa(string rootName = "Sofa")
    {
        var glb = new GlbBuilder();
        var root = GlbBuilder.Place(glb.Scene.CreateNode(rootName), translation: new Vector3(1f, 0f, 2f));

        var box = GlbBuilder.Box(BodySize);
        var body = GlbBuilder.Place(root.CreateNode("Body"), new Vector3(0f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f));
        body.Mesh = glb.AddMesh("BodyMesh", box.Positions, box.Indices, box.Normals, box.Uvs, baseColor: BodyColor);

        var glass = GlbBuilder.Place(root.CreateNode("Glass"), new Vector3(0f, 1f, 0.5f));
        glass.Mesh = glb.AddMesh(
            "GlassMesh",
            [new(-0.5f, 0f, 1f), new(0.5f, 0f, 1f), new(0.5f, 1f, 1f), new(-0.5f, 1f, 1f)],
            [0, 1, 2, 0, 2, 3],
            normals: [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            // glTF's v runs down the image: the bottom edge is v = 1
            uvs: [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)],
            // u grows along +X and the image's up is +Y = cross(+Z, +X): handedness +1
            tangents: [new(1f, 0f, 0f, 1f), new(1f, 0f, 0f, 1f), new(1f, 0f, 0f, 1f), new(1f, 0f, 0f, 1f)],
            baseColor: GlassColor,
            alpha: AlphaMode.BLEND);
        return glb;
    }

    public static int SofaVertexCount => 24 + 4;

    /// <summary>A PNG of <paramref name="rows"/> given top row first, as the file stores them.</summary>
    public static byte[] Png(byte[][] rows, int width)
    {
        var rgba = rows.SelectMany(r => r).ToArray();
        return PngEncoder.Encode(rgba, width, rows.Length);
    }

    /// <summary>2x2: red top-left, green top-right, blue bottom-left, white bottom-right.</summary>
    public static byte[] FourColourPng() => Png(
        [
            [255, 0, 0, 255, 0, 255, 0, 255],
            [0, 0, 255, 255, 255, 255, 255, 255],
        ],
        2);

    public static byte[] SolidPng(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(i / 4 % 251);
            rgba[i + 1] = 128;
            rgba[i + 2] = (byte)(i / 4 / width % 253);
            rgba[i + 3] = 255;
        }

        return PngEncoder.Encode(rgba, width, height);
    }

    /// <summary>A PNG signature, a header claiming the size and the end chunk: no pixel data at all.</summary>
    public static byte[] PngHeaderOnly(int width, int height)
    {
        var png = PngEncoder.Encode(new byte[4], 1, 1);
        byte[] header = [.. png[..(8 + 8 + 13 + 4)], .. png[^12..]];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);

        // the chunk's CRC covers type and data
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(29), Crc32(header.AsSpan(12, 17)));
        return header;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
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
