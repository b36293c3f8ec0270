/*
 * Builds glTF binaries in memory for tests, in two ways. An instance holds one model and one
 * scene: callers add meshes, hang them on scene nodes, and call ToGlb last to serialize the whole.
 * The static Container instead wraps any JSON text in the binary layout without checking it. Mesh
 * methods funnel their arrays through Vertices, which copies them into the model's buffers, and
 * Box supplies ready geometry in the shape AddMesh takes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>glTF binaries written with the schema API, in glTF's own right-handed terms.</summary>
internal sealed class GlbBuilder
{
    public GlbBuilder()
    {
        Model = ModelRoot.CreateModel();
        Scene = Model.UseScene("Scene");
    }

    public ModelRoot Model { get; }

    public Scene Scene { get; }

    /// <summary>
    /// Replaces the node's whole local transform, so a part left null goes back to its identity
    /// value instead of keeping what was set before. The node is returned to allow chaining.
    /// </summary>
    public static Node Place(Node node, Vector3? translation = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        node.LocalTransform = new AffineTransform(scale, rotation, translation);
        return node;
    }

    /// <summary>
    /// The mesh belongs to the model but is drawn nowhere until a node's Mesh is set to it.
    /// Normals, uvs and tangents must have one element per position, as glTF requires of the
    /// attributes of one primitive.
    /// </summary>
    public Mesh AddMesh(
        string name,
        Vector3[] positions,
        int[] indices,
        Vector3[]? normals = null,
        Vector2[]? uvs = null,
        Vector4[]? tangents = null,
        Vector4? baseColor = null,
        AlphaMode alpha = AlphaMode.OPAQUE)
    {
        var mesh = Model.CreateMesh(name);
        var primitive = AddPrimitive(mesh, positions, indices);
        // An attribute that is null is left out of the file altogether, which is different from
        // writing zeros: a reader sees that it is absent.
        if (normals is not null)
        {
            primitive.SetVertexAccessor("NORMAL", Vertices(normals, DimensionType.VEC3));
        }

        if (uvs is not null)
        {
            primitive.SetVertexAccessor("TEXCOORD_0", Vertices(uvs, DimensionType.VEC2));
        }

        if (tangents is not null)
        {
            primitive.SetVertexAccessor("TANGENT", Vertices(tangents, DimensionType.VEC4));
        }

        var material = Model.CreateMaterial(name + "Material");
        material.InitializePBRMetallicRoughness();
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.Color = baseColor ?? Vector4.One;
        material.Alpha = alpha;
        primitive.Material = material;
        return mesh;
    }

    /// <summary>Another triangle primitive of <paramref name="mesh"/>, with positions only and no material.</summary>
    public MeshPrimitive AddPrimitive(Mesh mesh, Vector3[] positions, int[] indices)
    {
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Vertices(positions, DimensionType.VEC3));
        // The ints are reinterpreted as bytes and stored as unsigned 32-bit indices. The bits are
        // the same for values from zero up; a negative index would read as a huge one. Nothing
        // checks the indices against the number of positions.
        var indexView = Model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = Model.CreateAccessor();
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        return primitive;
    }

    /// <summary>
    /// COLOR_0 for <paramref name="primitive"/>: RGB or RGBA (by <paramref name="dimensions"/>) as floats or
    /// as normalised unsigned bytes or shorts, the encodings glTF allows.
    /// </summary>
    public void AddColors(MeshPrimitive primitive, Vector4[] colors, DimensionType dimensions, EncodingType encoding)
    {
        // Anything but VEC3 is written with four channels. For VEC3 the W of each colour is
        // dropped.
        var channels = dimensions == DimensionType.VEC3 ? 3 : 4;
        var values = colors.SelectMany(c => new[] { c.X, c.Y, c.Z, c.W }.Take(channels)).ToArray();
        // Integer encodings expect channels from 0 to 1 and scale them to the full range: 0.5
        // becomes 128 as a byte and 32768 as a short, since halves round to the even number.
        byte[] bytes = encoding switch
        {
            EncodingType.FLOAT => MemoryMarshal.AsBytes(values.AsSpan()).ToArray(),
            EncodingType.UNSIGNED_SHORT => MemoryMarshal.AsBytes(values.Select(v => (ushort)MathF.Round(v * 65535f)).ToArray().AsSpan()).ToArray(),
            EncodingType.UNSIGNED_BYTE => [.. values.Select(v => (byte)MathF.Round(v * 255f))],
            _ => throw new ArgumentOutOfRangeException(nameof(encoding), encoding, "glTF has no such colour encoding"),
        };
        var view = Model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = Model.CreateAccessor();
        // The normalised flag is set for the integer encodings, so that 255 or 65535 reads back as
        // 1. Floats are stored as they are.
        accessor.SetVertexData(view, 0, colors.Length, new AttributeFormat(dimensions, encoding, encoding != EncodingType.FLOAT));
        primitive.SetVertexAccessor("COLOR_0", accessor);
    }

    /// <summary>One mesh whose primitives all draw the same <paramref name="verticesEach"/> points: a large count from a small file.</summary>
    public Mesh AddRepeatedMesh(string name, int verticesEach, int primitives)
    {
        var positions = new Vector3[verticesEach];
        for (var i = 0; i < positions.Length; i++)
        {
            // Integer division spreads the points over a grid 100 wide and 100 high, with a new
            // layer every 10,000. Point 12,345 lies at (45, 23, 1), and no two points coincide.
            positions[i] = new Vector3(i % 100, i / 100 % 100, i / 10_000);
        }

        // One accessor is shared by all the primitives, so the data is stored once. 1,000 points
        // in 50 primitives count as 50,000 vertices but take 12,000 bytes.
        var accessor = Vertices(positions, DimensionType.VEC3);
        var mesh = Model.CreateMesh(name);
        for (var p = 0; p < primitives; p++)
        {
            var primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", accessor);
        }

        return mesh;
    }

    public byte[] ToGlb() => Model.WriteGLB().ToArray();

    /// <summary>
    /// A .glb around <paramref name="json"/> and <paramref name="bin"/> written by hand, for documents the
    /// schema API would not write (cycles, long chains, indices out of range).
    /// </summary>
    public static byte[] Container(string json, byte[]? bin = null)
    {
        var text = Encoding.UTF8.GetBytes(json);
        // Chunks must be a multiple of four bytes long, so lengths are rounded up: 5 becomes 8 and
        // 8 stays 8.
        var jsonLength = (text.Length + 3) & ~3;
        var binLength = bin is null ? 0 : (bin.Length + 3) & ~3;
        // A 12-byte file header, then 8 bytes of chunk header before each chunk. JSON of 5 bytes
        // with 2 bytes of binary gives 12 + 8 + 8 + 8 + 4 = 40. A null bin leaves the second chunk
        // out, while an empty one still writes its header with length zero.
        var glb = new byte[12 + 8 + jsonLength + (bin is null ? 0 : 8 + binLength)];
        BinaryPrimitives.WriteUInt32LittleEndian(glb, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        // The length covers the entire file, headers and padding included.
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);

        // the JSON chunk is padded with spaces, the binary one with zeros
        glb.AsSpan(20, jsonLength).Fill((byte)' ');
        text.CopyTo(glb, 20);
        if (bin is not null)
        {
            // The binary chunk starts right after the padded JSON, at 28 in the example of 5
            // bytes. The new array is already zeroed, so its padding needs no filling.
            var at = 20 + jsonLength;
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at), (uint)binLength);
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at + 4), 0x004E4942);
            bin.CopyTo(glb, at + 8);
        }

        return glb;
    }

    /// <summary>A box of the given size around the origin, faces wound counter-clockwise seen from outside.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices) Box(Vector3 size)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        // Each face gets four vertices of its own, 24 in all, because a corner shared between
        // faces could hold only one normal. The Y faces need another u below, as the cross product
        // of Y with itself is zero.
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // u x v = n in glTF's right-handed terms, so corners in u-then-v order go round counter-clockwise from outside
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX * MathF.Sign(n.Y) : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var start = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The corner is first found on a cube from -1 to 1, then halved and scaled per
                // axis. For the +X face u is -Z and v is +Y, so the first corner of a unit box is
                // (0.5, -0.5, 0.5).
                positions.Add((n + su * u + sv * v) * 0.5f * size);
                normals.Add(n);
                // The second coordinate is flipped because glTF puts the texture's origin at the
                // top left: the low edge, sv = -1, gets 1 and the high edge gets 0.
                uvs.Add(new Vector2((su + 1f) / 2f, (1f - sv) / 2f));
            }

            // Two triangles share the diagonal from the first corner to the third. The second
            // face, starting at 4, gives 4, 5, 6 and 4, 6, 7.
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return ([.. positions], [.. normals], [.. uvs], [.. indices]);
    }

    /// <summary>
    /// The dimensions must match T, such as VEC3 for Vector3, as the elements are taken as packed
    /// floats without a check. The array is copied, so later changes to it do not reach the model.
    /// </summary>
    private Accessor Vertices<T>(T[] data, DimensionType dimensions)
        where T : unmanaged
    {
        var view = Model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = Model.CreateAccessor();
        accessor.SetVertexData(view, 0, data.Length, new AttributeFormat(dimensions));
        // glTF requires minimum and maximum on position accessors, so the bounds are worked out
        // once the data is in place.
        accessor.UpdateBounds();
        return accessor;
    }
}
