/*
 * Holds a mesh's vertices and indices in GL buffers and draws them one sub-mesh at a time. Get
 * returns the copy kept in the mesh's GpuHandle while its version matches; otherwise it releases
 * that copy, builds a new one and registers it with GpuResources, which calls Release once the
 * copy is stale. Draw looks up a sub-mesh's range in the one shared element buffer. Uploading,
 * drawing and releasing all call GL, so they belong on the thread that owns the context.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Raylib_cs;
using Color = Kavrin.Engine.Core.Color;
using Mesh = Kavrin.Engine.Rendering.Mesh;

namespace Kavrin.Raylib;

/// <summary>A mesh's vertex array, buffers and sub-mesh index ranges on the GPU.</summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// Filled by Upload and emptied by Release; the element buffer is kept apart, in Ebo.
    /// </summary>
    private readonly List<uint> _buffers = [];

    private GpuMesh(Mesh mesh)
    {
        Version = mesh.Version;
        VertexCount = mesh.Vertices.Length;
        Vao = Rlgl.LoadVertexArray();
        // Stays bound until the element buffer is loaded, because the vertex array records the
        // attribute layouts and the element buffer binding made meanwhile.
        Rlgl.EnableVertexArray(Vao);
        var n = mesh.Vertices.Length;
        Upload(0, mesh.Vertices, 3);
        Upload(1, Filled(mesh.Normals, n, Vector3.UnitY), 3);
        Upload(2, Filled(mesh.UV, n, Vector2.Zero), 2);
        Upload(3, Filled(mesh.Tangents, n, new Vector4(1f, 0f, 0f, 1f)), 4);
        Upload(4, Filled(mesh.Colors, n, Color.White), 4);

        // every sub-mesh in one element buffer, each remembered by its range
        var ranges = new (int First, int Count)[mesh.SubMeshCount];
        var all = new List<uint>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            // First counts indices, not bytes. A trailing partial triangle is dropped: 8 indices
            // give 8 - 8 % 3 = 6.
            ranges[s] = (all.Count, tris.Length - tris.Length % 3);
            for (var i = 0; i < ranges[s].Count; i++)
            {
                var index = tris[i];
                // an index past the vertices would read outside the buffers
                all.Add((uint)index < (uint)n ? (uint)index : 0u);
            }
        }

        SubMeshes = ranges;
        var indices = all.ToArray();
        fixed (uint* p = indices)
        {
            // With no indices p is null, so room for one index is reserved and nothing is copied.
            Ebo = Rlgl.LoadVertexBufferElement(p, Math.Max(indices.Length, 1) * sizeof(uint), false);
        }

        Rlgl.DisableVertexArray();
    }

    public uint Vao { get; private set; }

    public uint Ebo { get; private set; }

    public int Version { get; }

    public int VertexCount { get; }

    public IReadOnlyList<(int First, int Count)> SubMeshes { get; }

    /// <summary>Whether the mesh's GPU copy is there and up to date, so drawing it uploads nothing.</summary>
    public static bool IsCurrent(Mesh mesh) => mesh.GpuHandle is GpuMesh current && current.Version == mesh.Version && current.Vao != 0;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it again when it changed.</summary>
    public static GpuMesh Get(Mesh mesh, GpuResources resources)
    {
        if (mesh.GpuHandle is GpuMesh current && current.Version == mesh.Version && current.Vao != 0)
        {
            return current;
        }

        (mesh.GpuHandle as GpuMesh)?.Release();
        var uploaded = new GpuMesh(mesh);
        mesh.GpuHandle = uploaded;
        // The replaced copy's entry stays tracked until a sweep sees that the handle differs and
        // calls Release on it a second time.
        resources.Track(mesh, uploaded, uploaded.Release);
        return uploaded;
    }

    public void Draw(int subMesh)
    {
        var (first, count) = SubMeshes[subMesh];
        if (count == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(Vao);
        GlNative.DrawTrianglesUInt32(first, count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// May run more than once for the same copy: Vao is set to 0 at the end, and later calls return
    /// on it.
    /// </summary>
    public void Release()
    {
        if (Vao == 0)
        {
            return;
        }

        Rlgl.UnloadVertexArray(Vao);
        foreach (var buffer in _buffers)
        {
            Rlgl.UnloadVertexBuffer(buffer);
        }

        Rlgl.UnloadVertexBuffer(Ebo);
        _buffers.Clear();
        Vao = 0;
        Ebo = 0;
    }

    /// <summary>
    /// Gives exactly one element per vertex, since a shorter buffer would be read past its end.
    /// With 5 vertices and 3 normals, the last two get the fallback; surplus elements are cut. A
    /// matching array is returned itself, not copied.
    /// </summary>
    private static T[] Filled<T>(T[] data, int count, T fallback) where T : struct
    {
        if (data.Length == count)
        {
            return data;
        }

        var filled = new T[count];
        Array.Fill(filled, fallback);
        Array.Copy(data, filled, Math.Min(data.Length, count));
        return filled;
    }

    /// <summary>
    /// Relies on the vertex array being bound and on the new buffer staying bound for the attribute
    /// call. Stride 0 means tightly packed, so T must be exactly that many floats wide.
    /// </summary>
    private void Upload<T>(uint location, T[] data, int components) where T : unmanaged
    {
        fixed (T* p = data)
        {
            var buffer = Rlgl.LoadVertexBuffer(p, Math.Max(data.Length, 1) * sizeof(T), false);
            _buffers.Add(buffer);
        }

        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }
}
