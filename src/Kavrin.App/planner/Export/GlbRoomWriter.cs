using System.Numerics;
using System.Runtime.InteropServices;
using Kavrin.Engine.Imaging;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfTexture = SharpGLTF.Schema2.Texture;
using GltfWrap = SharpGLTF.Schema2.TextureWrapMode;

namespace Module2;

/// <summary>
/// Turns a <see cref="RoomSnapshot"/> into a glTF 2.0 binary (safe off the main loop: it reads only the snapshot).
/// <para>
/// glTF is right-handed with +Z towards the viewer and counter-clockwise front faces, and puts texture v = 0 at
/// the top of the image; the engine's reader mirrors everything across the XY plane on the way in. This is its
/// inverse: positions, normals and node translations get z negated, tangents (x, y, -z, -w), node rotations
/// (-x, -y, z, w), each triangle's last two corners swap, v becomes 1 - v and images are stored top row first.
/// Colours are gamma-encoded here and linear in glTF (vertex colours and factors), so they are decoded with the
/// engine's own 2.2 power; images stay as they are (glTF reads colour images as sRGB).
/// </para>
/// <para>
/// The Standard shader's metal map holds metallic in red and smoothness in alpha, and its roughness is
/// 1 - smoothness squared into the GGX width, as glTF's is; so the metallic-roughness image is blue = red and
/// green = 255 - alpha, with both factors 1.
/// </para>
/// </summary>
public sealed class GlbRoomWriter
{
    private readonly ModelRoot _model = ModelRoot.CreateModel();
    private readonly Dictionary<ExportMesh, GltfMesh?> _meshes = [];
    private readonly Dictionary<ExportMaterial, Material> _materials = [];
    private readonly Dictionary<(ExportImage Image, bool MetalGloss), GltfTexture> _textures = [];

    private GlbRoomWriter()
    {
    }

    /// <exception cref="InvalidOperationException">A mesh in the snapshot has a triangle corner past its vertices.</exception>
    public static byte[] Write(RoomSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var writer = new GlbRoomWriter();
        var scene = writer._model.UseScene("Room");

        // named as the default: without it a viewer may show nothing, as glTF allows for a file with no scene
        writer._model.DefaultScene = scene;
        writer.Fill(scene.CreateNode(snapshot.Root.Name), snapshot.Root);

        using var stream = new MemoryStream();
        writer._model.WriteGLB(stream);
        return stream.ToArray();
    }

    private void Fill(Node node, ExportNode source)
    {
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(
            scale: source.Scale,
            rotation: Quaternion.Normalize(new Quaternion(-source.Rotation.X, -source.Rotation.Y, source.Rotation.Z, source.Rotation.W)),
            translation: GltfVertices.Mirror(source.Position));
        if (source.Mesh is { } mesh && MeshOf(mesh, source.MeshTransform) is { } written)
        {
            node.Mesh = written;
        }

        foreach (var child in source.Children)
        {
            Fill(node.CreateNode(child.Name), child);
        }
    }

    private GltfMesh? MeshOf(ExportMesh source, Matrix4x4 bake)
    {
        var shared = bake.IsIdentity;
        if (shared && _meshes.TryGetValue(source, out var done))
        {
            return done;
        }

        var written = Convert(source, bake);
        if (shared)
        {
            _meshes[source] = written;
        }

        return written;
    }

    private GltfMesh? Convert(ExportMesh source, Matrix4x4 bake)
    {
        var count = source.Positions.Length;
        if (count == 0 || !source.SubMeshes.Any(t => t.Length >= 3))
        {
            return null;
        }

        var vertices = GltfVertices.Of(source, bake);
        var mesh = _model.CreateMesh(source.Name);
        VertexAccessors? whole = null;
        for (var s = 0; s < source.SubMeshes.Length; s++)
        {
            var triangles = source.SubMeshes[s];
            if (triangles.Length < 3)
            {
                continue;
            }

            // a sub-mesh that uses only some vertices gets its own copy of them: readers take every vertex of an
            // accessor for each primitive that names it
            var (used, remap) = Used(triangles, count, source.Name);
            VertexAccessors accessors;
            if (used == count)
            {
                whole ??= Accessors(vertices);
                accessors = whole.Value;
            }
            else
            {
                accessors = Accessors(vertices.Gather(remap, used));
                triangles = [.. triangles.Select(i => remap[i])];
            }

            var primitive = mesh.CreatePrimitive();
            primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
            primitive.SetVertexAccessor("POSITION", accessors.Position);
            if (accessors.Normal is { } normal)
            {
                primitive.SetVertexAccessor("NORMAL", normal);
            }

            if (accessors.Tangent is { } tangent)
            {
                primitive.SetVertexAccessor("TANGENT", tangent);
            }

            if (accessors.UV is { } uv)
            {
                primitive.SetVertexAccessor("TEXCOORD_0", uv);
            }

            if (accessors.Color is { } color)
            {
                primitive.SetVertexAccessor("COLOR_0", color);
            }

            primitive.SetIndexAccessor(Indices(triangles, used, rewind: !vertices.Mirrored));
            primitive.Material = MaterialOf(source.Materials[s]);
        }

        return mesh;
    }

    /// <returns>How many vertices the triangles use, and each one's index among them in the mesh's order (-1 for the others).</returns>
    private static (int Used, int[] Remap) Used(int[] triangles, int count, string meshName)
    {
        var remap = new int[count];
        var length = triangles.Length / 3 * 3;
        for (var i = 0; i < length; i++)
        {
            var corner = triangles[i];
            if ((uint)corner >= (uint)count)
            {
                throw new InvalidOperationException($"The mesh \"{meshName}\" has a triangle corner past its {count} vertices");
            }

            remap[corner] = 1;
        }

        var used = 0;
        for (var v = 0; v < count; v++)
        {
            remap[v] = remap[v] == 1 ? used++ : -1;
        }

        return (used, remap);
    }

    private VertexAccessors Accessors(GltfVertices data)
    {
        var count = data.Positions.Length;
        var position = Vertices("POSITION", MemoryMarshal.AsBytes(data.Positions.AsSpan()), count, DimensionType.VEC3, EncodingType.FLOAT, false);
        position.UpdateBounds();
        return new VertexAccessors(
            position,
            data.Normals is { } n ? Vertices("NORMAL", MemoryMarshal.AsBytes(n.AsSpan()), count, DimensionType.VEC3, EncodingType.FLOAT, false) : null,
            data.Tangents is { } t ? Vertices("TANGENT", MemoryMarshal.AsBytes(t.AsSpan()), count, DimensionType.VEC4, EncodingType.FLOAT, false) : null,
            data.UV is { } uv ? Vertices("TEXCOORD_0", MemoryMarshal.AsBytes(uv.AsSpan()), count, DimensionType.VEC2, EncodingType.FLOAT, false) : null,
            data.Colors is { } c ? Vertices("COLOR_0", c, count, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, true) : null);
    }

    private Accessor Vertices(string name, ReadOnlySpan<byte> bytes, int count, DimensionType dimensions, EncodingType encoding, bool normalized)
    {
        var view = _model.UseBufferView(bytes.ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = _model.CreateAccessor(name);
        accessor.SetVertexData(view, 0, count, new AttributeFormat(dimensions, encoding, normalized));
        return accessor;
    }

    private Accessor Indices(int[] triangles, int vertexCount, bool rewind)
    {
        var length = triangles.Length / 3 * 3;
        var ordered = new int[length];
        for (var i = 0; i < length; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            (ordered[i], ordered[i + 1], ordered[i + 2]) = rewind ? (a, c, b) : (a, b, c);
        }

        // glTF keeps the largest value of each index type free (primitive restart)
        byte[] bytes;
        IndexEncodingType encoding;
        if (vertexCount < ushort.MaxValue)
        {
            var shorts = new ushort[length];
            for (var i = 0; i < length; i++)
            {
                shorts[i] = (ushort)ordered[i];
            }

            bytes = MemoryMarshal.AsBytes(shorts.AsSpan()).ToArray();
            encoding = IndexEncodingType.UNSIGNED_SHORT;
        }
        else
        {
            bytes = MemoryMarshal.AsBytes(ordered.AsSpan()).ToArray();
            encoding = IndexEncodingType.UNSIGNED_INT;
        }

        var view = _model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var accessor = _model.CreateAccessor("indices");
        accessor.SetIndexData(view, 0, length, encoding);
        return accessor;
    }

    private Material MaterialOf(ExportMaterial source)
    {
        if (_materials.TryGetValue(source, out var done))
        {
            return done;
        }

        var material = _model.CreateMaterial(source.Name);
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        var c = source.BaseColor;
        baseColor.Color = new Vector4(GltfVertices.ToLinear(c.R), GltfVertices.ToLinear(c.G), GltfVertices.ToLinear(c.B), Math.Clamp(c.A, 0f, 1f));
        if (source.BaseTexture is { } albedo)
        {
            baseColor.SetTexture(0, TextureOf(albedo, metalGloss: false));
        }

        var metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
        if (source.MetalGloss is { } metal)
        {
            metallicRoughness.SetTexture(0, TextureOf(metal, metalGloss: true));
            metallicRoughness.SetFactor("MetallicFactor", 1f);
            metallicRoughness.SetFactor("RoughnessFactor", 1f);
        }
        else
        {
            metallicRoughness.SetFactor("MetallicFactor", Math.Clamp(source.Metallic, 0f, 1f));
            metallicRoughness.SetFactor("RoughnessFactor", Math.Clamp(1f - source.Smoothness, 0f, 1f));
        }

        if (source.NormalMap is { } bump)
        {
            var normal = material.FindChannel("Normal")!.Value;
            normal.SetTexture(0, TextureOf(bump, metalGloss: false));
            normal.SetFactor("NormalScale", source.NormalScale);
        }

        material.Alpha = source.Alpha switch
        {
            ExportAlpha.Blend => AlphaMode.BLEND,
            ExportAlpha.Cutout => AlphaMode.MASK,
            _ => AlphaMode.OPAQUE,
        };
        if (source.Alpha == ExportAlpha.Cutout)
        {
            material.AlphaCutoff = Math.Max(0f, source.AlphaCutoff);
        }

        _materials[source] = material;
        return material;
    }

    private GltfTexture TextureOf(ExportImage source, bool metalGloss)
    {
        if (_textures.TryGetValue((source, metalGloss), out var done))
        {
            return done;
        }

        var pixels = metalGloss ? MetallicRoughness(source.BottomUpRgba) : source.BottomUpRgba;
        var image = _model.CreateImage(metalGloss ? source.Name + " (metallic-roughness)" : source.Name);
        image.Content = new MemoryImage(PngEncoder.Encode(TopDown(pixels, source.Width, source.Height), source.Width, source.Height));
        var wrap = source.Repeats ? GltfWrap.REPEAT : GltfWrap.CLAMP_TO_EDGE;
        var sampler = source.Smooth
            ? _model.UseTextureSampler(wrap, wrap, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.LINEAR)
            : _model.UseTextureSampler(wrap, wrap, TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
        var texture = _model.UseTexture(image, sampler);
        _textures[(source, metalGloss)] = texture;
        return texture;
    }

    /// <summary>Metallic from red and smoothness from alpha, as glTF wants them: metallic in blue, roughness in green.</summary>
    internal static byte[] MetallicRoughness(byte[] metalGloss)
    {
        var result = new byte[metalGloss.Length];
        for (var i = 0; i + 3 < metalGloss.Length; i += 4)
        {
            result[i] = 255;
            result[i + 1] = (byte)(255 - metalGloss[i + 3]);
            result[i + 2] = metalGloss[i];
            result[i + 3] = 255;
        }

        return result;
    }

    private static byte[] TopDown(byte[] bottomUp, int width, int height)
    {
        var stride = width * 4;
        var rows = new byte[bottomUp.Length];
        for (var y = 0; y < height; y++)
        {
            bottomUp.AsSpan((height - 1 - y) * stride, stride).CopyTo(rows.AsSpan(y * stride, stride));
        }

        return rows;
    }

    private readonly record struct VertexAccessors(Accessor Position, Accessor? Normal, Accessor? Tangent, Accessor? UV, Accessor? Color);
}
