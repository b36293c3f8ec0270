using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Module2;

/// <summary>
/// A wall's box with holes cut through it, in the unit cube's coordinates the wall's box is scaled from (x along
/// the wall, from its second corner's end at +0.5 to its first corner's at -0.5 as the box is turned; y up; z
/// across): both faces around the holes, the jambs, heads and sills inside them, the top, the ends and the
/// bottom between door holes, every face lit with its own normal. One per wall: a corner dragged cuts it again
/// every frame, so its lists and the mesh's arrays are refilled rather than made anew.
/// </summary>
public sealed class WallMesh
{
    private readonly List<WallHole> _sorted = [];
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector4> _tangents = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _triangles = [];

    // the one holder of the mesh's triangle list, so handing it over allocates nothing
    private readonly int[][] _subMeshes = [[]];
    private float _length;
    private float _height;
    private float _width;

    /// <param name="length">The box's length: the centre line and a wall's width.</param>
    /// <param name="holes">Holes along the centre line, which starts half a width in from the box's end; they must not overlap.</param>
    /// <param name="into">The mesh to refill (its arrays are reused when their sizes stay); a new one when null.</param>
    public Mesh Build(float length, float height, float width, IReadOnlyList<WallHole> holes, Mesh? into = null)
    {
        ArgumentNullException.ThrowIfNull(holes);
        (_length, _height, _width) = (length, height, width);
        _vertices.Clear();
        _normals.Clear();
        _tangents.Clear();
        _uvs.Clear();
        _triangles.Clear();
        Sort(holes, length, height, width / 2f);

        var half = width / 2f;
        var u = 0f;
        for (var i = 0; i < _sorted.Count; i++)
        {
            var hole = _sorted[i];
            var start = MathF.Max(hole.Start, u);
            Faces(u, start, 0f, height, half);
            Faces(start, hole.End, 0f, hole.Bottom, half);
            Faces(start, hole.End, hole.Top, height, half);

            // the faces inside the hole: jambs facing along the wall, the head facing down, the sill up
            Add(new Vector3(start, hole.Bottom, -half), new Vector3(start, hole.Top, half), Vector3.UnitX);
            Add(new Vector3(hole.End, hole.Bottom, -half), new Vector3(hole.End, hole.Top, half), -Vector3.UnitX);
            Add(new Vector3(start, hole.Top, -half), new Vector3(hole.End, hole.Top, half), -Vector3.UnitY);
            if (hole.Bottom > 0f)
            {
                Add(new Vector3(start, hole.Bottom, -half), new Vector3(hole.End, hole.Bottom, half), Vector3.UnitY);
            }

            u = hole.End;
        }

        Faces(u, length, 0f, height, half);
        Add(new Vector3(0f, height, -half), new Vector3(length, height, half), Vector3.UnitY);
        Add(new Vector3(0f, 0f, -half), new Vector3(0f, height, half), -Vector3.UnitX);
        Add(new Vector3(length, 0f, -half), new Vector3(length, height, half), Vector3.UnitX);

        // the bottom, except where a door goes down to the floor
        u = 0f;
        for (var i = 0; i < _sorted.Count; i++)
        {
            var hole = _sorted[i];
            if (hole.Bottom <= 0f)
            {
                Add(new Vector3(u, 0f, -half), new Vector3(MathF.Max(u, hole.Start), 0f, half), -Vector3.UnitY);
                u = MathF.Max(u, hole.End);
            }
        }

        Add(new Vector3(u, 0f, -half), new Vector3(length, 0f, half), -Vector3.UnitY);
        return ToMesh(into);
    }

    // the holes on the centre line, clamped into the box, empty ones left out, in order along it
    private void Sort(IReadOnlyList<WallHole> holes, float length, float height, float inset)
    {
        _sorted.Clear();
        for (var i = 0; i < holes.Count; i++)
        {
            var h = holes[i];
            var hole = new WallHole(Math.Clamp(h.Start + inset, 0f, length), Math.Clamp(h.End + inset, 0f, length), Math.Clamp(h.Bottom, 0f, height), Math.Clamp(h.Top, 0f, height));
            if (hole.End <= hole.Start || hole.Top <= hole.Bottom)
            {
                continue;
            }

            // a stable insertion: a handful of holes, and holes that start together keep their order
            var at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].Start > hole.Start)
            {
                at--;
            }

            _sorted.Insert(at, hole);
        }
    }

    // the two faces of the wall over one stretch of it
    private void Faces(float from, float to, float bottom, float top, float half)
    {
        if (to - from <= 1e-5f || top - bottom <= 1e-5f)
        {
            return;
        }

        Add(new Vector3(from, bottom, half), new Vector3(to, top, half), Vector3.UnitZ);
        Add(new Vector3(from, bottom, -half), new Vector3(to, top, -half), -Vector3.UnitZ);
    }

    /// <summary>The rectangle between two opposite corners (u along from the first corner's end, v up, w across, metres), lying flat in the plane across <paramref name="normal"/>.</summary>
    private void Add(Vector3 min, Vector3 max, Vector3 normal)
    {
        Vector3 a, b, c, d;
        if (normal.X != 0f)
        {
            (a, b, c, d) = (new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(min.X, min.Y, max.Z));
        }
        else if (normal.Y != 0f)
        {
            (a, b, c, d) = (new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z));
        }
        else
        {
            (a, b, c, d) = (new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z));
        }

        if ((a - b).LengthSquared() < 1e-10f || (a - d).LengthSquared() < 1e-10f)
        {
            return;
        }

        var n = ToUnitDirection(normal);
        var start = _vertices.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            _vertices.Add(ToUnit(p));
            _normals.Add(n);
            _uvs.Add(Uv(p, normal));
        }

        // front faces turn so that the cross product of their edges points along the normal
        var ua = _vertices[start];
        var front = Vector3.Dot(Vector3.Cross(_vertices[start + 1] - ua, _vertices[start + 2] - ua), n) > 0f;
        ReadOnlySpan<int> order = front ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        foreach (var i in order)
        {
            _triangles.Add(start + i);
        }

        AddTangents(start, order);
    }

    // the mesh's own tangents from the UV layout, worked out over this quad's two triangles (its four vertices are its own)
    private void AddTangents(int start, ReadOnlySpan<int> order)
    {
        Span<Vector3> tan = stackalloc Vector3[4];
        Span<Vector3> bitan = stackalloc Vector3[4];
        for (var i = 0; i < order.Length; i += 3)
        {
            int i0 = order[i], i1 = order[i + 1], i2 = order[i + 2];
            var e1 = _vertices[start + i1] - _vertices[start + i0];
            var e2 = _vertices[start + i2] - _vertices[start + i0];
            var d1 = _uvs[start + i1] - _uvs[start + i0];
            var d2 = _uvs[start + i2] - _uvs[start + i0];
            var det = (d1.X * d2.Y) - (d2.X * d1.Y);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var r = 1f / det;
            var t = ((e1 * d2.Y) - (e2 * d1.Y)) * r;
            var b = ((e2 * d1.X) - (e1 * d2.X)) * r;
            tan[i0] += t;
            tan[i1] += t;
            tan[i2] += t;
            bitan[i0] += b;
            bitan[i1] += b;
            bitan[i2] += b;
        }

        var n = _normals[start];
        for (var i = 0; i < 4; i++)
        {
            var t = tan[i] - (n * Vector3.Dot(n, tan[i]));
            t = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            _tangents.Add(new Vector4(t, w));
        }
    }

    private Mesh ToMesh(Mesh? into)
    {
        var mesh = into ?? new Mesh { Name = "Cut wall" };

        // the same holes at another length keep the counts, so the arrays are refilled in place
        var triangles = _subMeshes[0];
        if (triangles.Length != _triangles.Count || !ReferenceEquals(mesh.GetTriangles(0), triangles))
        {
            triangles = new int[_triangles.Count];
            _subMeshes[0] = triangles;
        }

        _triangles.CopyTo(triangles);
        mesh.Vertices = Refill(mesh.Vertices, _vertices);
        mesh.Normals = Refill(mesh.Normals, _normals);
        mesh.UV = Refill(mesh.UV, _uvs);
        mesh.Tangents = Refill(mesh.Tangents, _tangents);
        mesh.SetSubMeshes(_subMeshes);
        mesh.RecalculateBounds();
        return mesh;
    }

    private static T[] Refill<T>(T[] array, List<T> values)
    {
        if (array.Length != values.Count)
        {
            array = new T[values.Count];
        }

        values.CopyTo(array);
        return array;
    }

    // the box is turned so that its +x runs from the second corner back to the first
    private Vector3 ToUnit(Vector3 p) => new(0.5f - (p.X / _length), (p.Y / _height) - 0.5f, p.Z / _width);

    private static Vector3 ToUnitDirection(Vector3 n) => new(-n.X, n.Y, n.Z);

    private static Vector2 Uv(Vector3 p, Vector3 normal) =>
        normal.X != 0f ? new Vector2(p.Z, p.Y) : normal.Y != 0f ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
}
