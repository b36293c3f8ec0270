using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.ContentGenerator.Geometry;

/// <summary>
/// Finished triangle geometry in the engine's own space: left-handed, +Y up, metres, front faces wound
/// clockwise, texture v growing upwards (bottom-up images). The builders lay a piece out with its front
/// facing -Z; <see cref="Catalogue.PieceModel"/> holds it <see cref="HalfTurned"/>, facing +Z.
/// </summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices, (int Start, int Count)[] patches)
        : this(positions, normals, uvs, colors, indices, patches, null)
    {
    }

    private MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices, (int Start, int Count)[] patches, Vector4[]? tangents)
    {
        Positions = positions;
        Normals = normals;
        UVs = uvs;
        Colors = colors;
        Indices = indices;
        Patches = patches;
        // the engine's own tangent pass, so the model files and the previews agree on the frame
        Tangents = tangents ?? ToEngineMesh("tangents").Tangents;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] UVs { get; }

    /// <summary>xyz the tangent, w the sign that makes cross(normal, tangent) * w point along +v.</summary>
    public Vector4[] Tangents { get; }

    public Color[] Colors { get; }

    public int[] Indices { get; }

    /// <summary>
    /// Vertex ranges whose texture coordinates come from one flat projection (a face of a box, the side
    /// or a cap of a cylinder): each can be moved or squeezed on its own without tearing the texture.
    /// </summary>
    public (int Start, int Count)[] Patches { get; }

    public int VertexCount => Positions.Length;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>A copy with every position multiplied (units other than metres).</summary>
    public MeshData Scaled(float factor) =>
        new([.. Positions.Select(p => p * factor)], Normals, UVs, Colors, Indices, Patches);

    /// <summary>
    /// A copy turned half a turn about the vertical axis through the origin: x and z change sign in
    /// positions, normals and tangents. A rotation keeps the winding and the frames' handedness, and the
    /// texture stays where it was on each face, so the indices, coordinates and tangent signs stay too.
    /// </summary>
    public MeshData HalfTurned() =>
        new([.. Positions.Select(Turn)], [.. Normals.Select(Turn)], UVs, Colors, Indices, Patches,
            [.. Tangents.Select(t => new Vector4(-t.X, t.Y, -t.Z, t.W))]);

    /// <summary>A copy with other texture coordinates; the tangents follow them.</summary>
    public MeshData WithUVs(Vector2[] uvs) => new(Positions, Normals, uvs, Colors, Indices, Patches);

    /// <summary>
    /// A copy whose every vertex samples the same point. It keeps the tangents of its projection, as
    /// none can be derived from a single point and the file still needs a frame per vertex.
    /// </summary>
    public MeshData WithSingleUV(Vector2 uv) =>
        new(Positions, Normals, [.. Enumerable.Repeat(uv, VertexCount)], Colors, Indices, [(0, VertexCount)], Tangents);

    public Mesh ToEngineMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = Positions,
            Normals = Normals,
            UV = UVs,
            Colors = Colors,
            Triangles = Indices,
        };
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }

    private static Vector3 Turn(Vector3 v) => new(-v.X, v.Y, -v.Z);
}
