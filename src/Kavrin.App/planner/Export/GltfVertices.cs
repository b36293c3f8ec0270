using System.Numerics;

namespace Module2;

/// <summary>
/// A mesh's vertices in glTF's terms, through a bake matrix: z mirrored on positions, normals and tangents, the
/// tangent's w turned for the mirror, v as 1 - v, colours linear bytes. An attribute is null when the mesh has
/// none, or when one of its normals or tangents has no direction to write (readers then make their own).
/// </summary>
internal sealed class GltfVertices
{
    private GltfVertices(Vector3[] positions, Vector3[]? normals, Vector4[]? tangents, Vector2[]? uv, byte[]? colors, bool mirrored)
    {
        Positions = positions;
        Normals = normals;
        Tangents = tangents;
        UV = uv;
        Colors = colors;
        Mirrored = mirrored;
    }

    public Vector3[] Positions { get; }

    public Vector3[]? Normals { get; }

    public Vector4[]? Tangents { get; }

    public Vector2[]? UV { get; }

    /// <summary>RGBA, four bytes a vertex, linear.</summary>
    public byte[]? Colors { get; }

    /// <summary>Whether the bake mirrors, which turns the faces once more.</summary>
    public bool Mirrored { get; }

    public static GltfVertices Of(ExportMesh source, Matrix4x4 bake)
    {
        var count = source.Positions.Length;
        var mirrored = bake.GetDeterminant() < 0f;
        var normalMatrix = Matrix4x4.Invert(bake, out var inverse) ? Matrix4x4.Transpose(inverse) : bake;

        var positions = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            positions[i] = Mirror(Vector3.Transform(source.Positions[i], bake));
        }

        return new GltfVertices(positions, NormalsOf(source.Normals, normalMatrix, count), TangentsOf(source.Tangents, bake, mirrored, count), UVsOf(source.UV, count), ColorsOf(source.Colors, count), mirrored);
    }

    /// <summary>The vertices whose <paramref name="remap"/> entry is not -1, at that index.</summary>
    public GltfVertices Gather(int[] remap, int used) => new(
        Pick(Positions, remap, used)!,
        Pick(Normals, remap, used),
        Pick(Tangents, remap, used),
        Pick(UV, remap, used),
        Colors is null ? null : PickColors(Colors, remap, used),
        Mirrored);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The engine's shaders decode colours with a plain 2.2 power; the reader's inverse matches it.</summary>
    public static float ToLinear(float v) => MathF.Pow(Math.Clamp(v, 0f, 1f), 2.2f);

    private static Vector3[]? NormalsOf(Vector3[] source, Matrix4x4 normalMatrix, int count)
    {
        if (source.Length != count)
        {
            return null;
        }

        var normals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var n = Vector3.TransformNormal(source[i], normalMatrix);
            var length = n.Length();
            if (!(length > 1e-6f) || !float.IsFinite(length))
            {
                return null;
            }

            normals[i] = Mirror(n / length);
        }

        return normals;
    }

    // the reader's tangent is (x, y, -z, -w) of the file's: the mirror flips the bitangent's handedness, and
    // glTF's bitangent points up the image, where v grows here once it is turned over
    private static Vector4[]? TangentsOf(Vector4[] source, Matrix4x4 bake, bool mirrored, int count)
    {
        if (source.Length != count)
        {
            return null;
        }

        var tangents = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            var t = source[i];
            var direction = Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), bake);
            var length = direction.Length();
            if (!(length > 1e-6f) || !float.IsFinite(length))
            {
                return null;
            }

            var w = t.W < 0f ? -1f : 1f;
            tangents[i] = new Vector4(Mirror(direction / length), mirrored ? w : -w);
        }

        return tangents;
    }

    private static Vector2[]? UVsOf(Vector2[] source, int count)
    {
        if (source.Length != count)
        {
            return null;
        }

        var uvs = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            uvs[i] = new Vector2(source[i].X, 1f - source[i].Y);
        }

        return uvs;
    }

    private static byte[]? ColorsOf(Kavrin.Engine.Core.Color[] source, int count)
    {
        if (source.Length != count)
        {
            return null;
        }

        var colors = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            var c = source[i];
            colors[i * 4] = ToByte(ToLinear(c.R));
            colors[(i * 4) + 1] = ToByte(ToLinear(c.G));
            colors[(i * 4) + 2] = ToByte(ToLinear(c.B));
            colors[(i * 4) + 3] = ToByte(c.A);
        }

        return colors;
    }

    private static T[]? Pick<T>(T[]? all, int[] remap, int used)
    {
        if (all is null)
        {
            return null;
        }

        var picked = new T[used];
        for (var i = 0; i < remap.Length; i++)
        {
            if (remap[i] >= 0)
            {
                picked[remap[i]] = all[i];
            }
        }

        return picked;
    }

    private static byte[] PickColors(byte[] all, int[] remap, int used)
    {
        var picked = new byte[used * 4];
        for (var i = 0; i < remap.Length; i++)
        {
            if (remap[i] >= 0)
            {
                all.AsSpan(i * 4, 4).CopyTo(picked.AsSpan(remap[i] * 4, 4));
            }
        }

        return picked;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
