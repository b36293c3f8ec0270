using System.Numerics;
using System.Runtime.InteropServices;
using Kavrin.ContentGenerator.Catalogue;
using Kavrin.ContentGenerator.Geometry;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;

namespace Kavrin.ContentGenerator.Export;

/// <summary>
/// Writes a piece as binary glTF 2.0: one root node named after the piece, a child "Body" with every
/// part in one mesh and, for pieces with glass, a child "Glass".
/// <para>
/// The file follows glTF's own conventions, which differ from the engine's: right-handed with +Z
/// towards the viewer, counter-clockwise front faces, texture v from the top of the image down. So
/// on the way out z is negated (a piece's front, at the engine's +Z, lands on glTF -Z), triangles
/// are rewound and v becomes 1 - v. The runtime loader undoes all three, so the front faces the
/// engine's +Z again, the axis the app turns towards the user when it places a piece.
/// </para>
/// <para>
/// TANGENT w is set so that cross(NORMAL, TANGENT.xyz) * w points towards the top of the image
/// (decreasing glTF v), the direction the normal maps' green channel encodes. COLOR_0 carries the
/// per-part tints that multiply the base colour, stored linear as glTF defines it: the tints are
/// given in the engine's gamma-encoded terms (like every colour there), so they are decoded with the
/// engine's own 2.2 on the way out, and the runtime loader encodes them again.
/// </para>
/// </summary>
internal static class GlbExporter
{
    public const string BodyNodeName = "Body";
    public const string GlassNodeName = "Glass";

    public static byte[] Export(Piece piece, PieceModel model)
    {
        var root = ModelRoot.CreateModel();
        var scene = root.UseScene("Scene");
        var node = scene.CreateNode(piece.Id);

        var bodyMaterial = root.CreateMaterial(piece.Id + "_Body");
        bodyMaterial.InitializePBRMetallicRoughness();
        SetMetallicRoughness(bodyMaterial, piece.Surface == SurfaceKind.Metal ? 0.9f : 0f, piece.Surface == SurfaceKind.Fabric ? 0.9f : 0.5f);
        AddMesh(root, node.CreateNode(BodyNodeName), BodyNodeName, Scale(model.Body, piece.UnitsPerMetre), bodyMaterial);

        if (model.Glass is { } glass)
        {
            var glassMaterial = root.CreateMaterial(piece.Id + "_Glass");
            glassMaterial.InitializePBRMetallicRoughness();
            var baseColor = glassMaterial.FindChannel("BaseColor")!.Value;
            baseColor.Color = new Vector4(0.86f, 0.93f, 0.92f, 0.22f);
            SetMetallicRoughness(glassMaterial, 0f, 0.05f);
            glassMaterial.Alpha = AlphaMode.BLEND;
            AddMesh(root, node.CreateNode(GlassNodeName), GlassNodeName, Scale(glass, piece.UnitsPerMetre), glassMaterial);
        }

        using var stream = new MemoryStream();
        root.WriteGLB(stream);
        return stream.ToArray();
    }

    private static MeshData Scale(MeshData mesh, float unitsPerMetre) =>
        unitsPerMetre == 1f ? mesh : mesh.Scaled(unitsPerMetre);

    private static void SetMetallicRoughness(Material material, float metallic, float roughness)
    {
        var channel = material.FindChannel("MetallicRoughness")!.Value;
        channel.SetFactor("MetallicFactor", metallic);
        channel.SetFactor("RoughnessFactor", roughness);
    }

    private static void AddMesh(ModelRoot root, Node node, string name, MeshData data, Material material)
    {
        var count = data.VertexCount;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var tangents = new Vector4[count];
        var uvs = new Vector2[count];
        var colors = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            positions[i] = Flip(data.Positions[i]);
            normals[i] = Flip(data.Normals[i]);
            var t = data.Tangents[i];
            // mirroring z turns the frame's handedness; the bitangent keeps pointing up the image
            tangents[i] = new Vector4(t.X, t.Y, -t.Z, -t.W);
            uvs[i] = new Vector2(data.UVs[i].X, 1f - data.UVs[i].Y);
            var c = data.Colors[i];
            colors[i * 4] = ToByte(ToLinear(c.R));
            colors[i * 4 + 1] = ToByte(ToLinear(c.G));
            colors[i * 4 + 2] = ToByte(ToLinear(c.B));
            colors[i * 4 + 3] = ToByte(c.A);
        }

        var mesh = root.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        primitive.SetVertexAccessor("POSITION", Vertices(root, "POSITION", MemoryMarshal.AsBytes(positions.AsSpan()), count, DimensionType.VEC3, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("NORMAL", Vertices(root, "NORMAL", MemoryMarshal.AsBytes(normals.AsSpan()), count, DimensionType.VEC3, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("TANGENT", Vertices(root, "TANGENT", MemoryMarshal.AsBytes(tangents.AsSpan()), count, DimensionType.VEC4, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("TEXCOORD_0", Vertices(root, "TEXCOORD_0", MemoryMarshal.AsBytes(uvs.AsSpan()), count, DimensionType.VEC2, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("COLOR_0", Vertices(root, "COLOR_0", colors, count, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true));
        primitive.SetIndexAccessor(Indices(root, data.Indices, count));
        primitive.Material = material;
        node.Mesh = mesh;
    }

    private static Accessor Vertices(ModelRoot root, string name, ReadOnlySpan<byte> bytes, int count, DimensionType dimensions, EncodingType encoding, bool normalized)
    {
        var view = root.UseBufferView(bytes.ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = root.CreateAccessor(name);
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, encoding, normalized));
        return accessor;
    }

    private static Accessor Indices(ModelRoot root, int[] indices, int vertexCount)
    {
        // glTF's front faces turn the other way, and so does the mirrored mesh: swap two corners
        var rewound = new int[indices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            rewound[i] = indices[i];
            rewound[i + 1] = indices[i + 2];
            rewound[i + 2] = indices[i + 1];
        }

        byte[] bytes;
        IndexEncodingType encoding;
        if (vertexCount <= ushort.MaxValue)
        {
            bytes = MemoryMarshal.AsBytes(rewound.Select(i => (ushort)i).ToArray().AsSpan()).ToArray();
            encoding = IndexEncodingType.UNSIGNED_SHORT;
        }
        else
        {
            bytes = MemoryMarshal.AsBytes(rewound.AsSpan()).ToArray();
            encoding = IndexEncodingType.UNSIGNED_INT;
        }

        var view = root.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = root.CreateAccessor("indices");
        accessor.SetIndexData(view, 0, indices.Length, encoding);
        return accessor;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The engine's shaders decode colours with a plain 2.2 power; the loader's inverse matches it.</summary>
    private static float ToLinear(float v) => MathF.Pow(Math.Clamp(v, 0f, 1f), 2.2f);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
