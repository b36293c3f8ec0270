using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Rendering;

/// <summary>
/// Triangle geometry with normals, tangents and UVs, split into sub-meshes (one per material).
/// <see cref="Version"/> changes whenever the data does, so the backend knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[][] _subMeshes = [[]];

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value;
            Changed();
        }
    }

    public Vector3[] Normals { get; set; } = [];

    /// <summary>xyz the tangent, w the sign of the bitangent.</summary>
    public Vector4[] Tangents { get; set; } = [];

    public Vector2[] UV { get; set; } = [];

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>All triangles of all sub-meshes; setting it makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Length == 1 ? _subMeshes[0] : [.. _subMeshes.SelectMany(s => s)];
        set
        {
            _subMeshes = [value];
            Changed();
        }
    }

    public int SubMeshCount => _subMeshes.Length;

    public Bounds Bounds { get; set; }

    public int Version { get; private set; }

    /// <summary>Owned by the drawing backend: its uploaded copy of this mesh.</summary>
    public object? GpuHandle { get; set; }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetSubMeshes(params int[][] subMeshes)
    {
        _subMeshes = subMeshes.Length == 0 ? [[]] : subMeshes;
        Changed();
    }

    /// <summary>Marks the data as changed after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <param name="inPlace">Refill the normals' array when it has the right length rather than make a new one, for a
    /// mesh refilled every frame; nobody may then hold the old array for its values.</param>
    public void RecalculateNormals(bool inPlace = false)
    {
        var normals = inPlace && Normals.Length == _vertices.Length ? Normals : new Vector3[_vertices.Length];
        Array.Clear(normals);
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                // clockwise seen from the front in a left-handed world
                var n = Vector3.Cross(b - a, c - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
        Changed();
    }

    /// <summary>Tangents from the UV layout; needs normals and UVs.</summary>
    public void RecalculateTangents()
    {
        var count = _vertices.Length;
        if (Normals.Length != count || UV.Length != count)
        {
            Tangents = [];
            return;
        }

        var tan = new Vector3[count];
        var bitan = new Vector3[count];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
                var e1 = _vertices[i1] - _vertices[i0];
                var e2 = _vertices[i2] - _vertices[i0];
                var d1 = UV[i1] - UV[i0];
                var d2 = UV[i2] - UV[i0];
                var det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f)
                {
                    continue;
                }

                var r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var b = (e2 * d1.X - e1 * d2.X) * r;
                tan[i0] += t;
                tan[i1] += t;
                tan[i2] += t;
                bitan[i0] += b;
                bitan[i1] += b;
                bitan[i2] += b;
            }
        }

        var tangents = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            var n = Normals[i];
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            t = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : AnyPerpendicular(n);
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }

        Tangents = tangents;
        Changed();
    }

    private static Vector3 AnyPerpendicular(Vector3 n) =>
        Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));

    private void Changed() => Version++;
}
