using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Module2;

/// <summary>
/// A wall's box with holes cut through it, in the unit cube's coordinates the wall's box is scaled from (x along
/// the wall, from its second corner's end at +0.5 to its first corner's at -0.5 as the box is turned; y up; z
/// across): both faces around the holes, the jambs, heads and sills inside them, the top, the ends and the
/// bottom between door holes, every face lit with its own normal.
/// </summary>
public static class WallMesh
{
    /// <param name="length">The box's length: the centre line and a wall's width.</param>
    /// <param name="holes">Holes along the centre line, which starts half a width in from the box's end; they must not overlap.</param>
    public static Mesh Build(float length, float height, float width, IReadOnlyList<WallHole> holes, Mesh? into = null)
    {
        ArgumentNullException.ThrowIfNull(holes);
        var builder = new Quads(length, height, width);
        var inset = width / 2f;
        var sorted = holes
            .Select(h => new WallHole(Math.Clamp(h.Start + inset, 0f, length), Math.Clamp(h.End + inset, 0f, length), Math.Clamp(h.Bottom, 0f, height), Math.Clamp(h.Top, 0f, height)))
            .Where(h => h.End > h.Start && h.Top > h.Bottom)
            .OrderBy(h => h.Start)
            .ToList();

        var half = width / 2f;
        var u = 0f;
        foreach (var hole in sorted)
        {
            var start = MathF.Max(hole.Start, u);
            Faces(builder, u, start, 0f, height, half);
            Faces(builder, start, hole.End, 0f, hole.Bottom, half);
            Faces(builder, start, hole.End, hole.Top, height, half);

            // the faces inside the hole: jambs facing along the wall, the head facing down, the sill up
            builder.Add(new Vector3(start, hole.Bottom, -half), new Vector3(start, hole.Top, half), Vector3.UnitX);
            builder.Add(new Vector3(hole.End, hole.Bottom, -half), new Vector3(hole.End, hole.Top, half), -Vector3.UnitX);
            builder.Add(new Vector3(start, hole.Top, -half), new Vector3(hole.End, hole.Top, half), -Vector3.UnitY);
            if (hole.Bottom > 0f)
            {
                builder.Add(new Vector3(start, hole.Bottom, -half), new Vector3(hole.End, hole.Bottom, half), Vector3.UnitY);
            }

            u = hole.End;
        }

        Faces(builder, u, length, 0f, height, half);
        builder.Add(new Vector3(0f, height, -half), new Vector3(length, height, half), Vector3.UnitY);
        builder.Add(new Vector3(0f, 0f, -half), new Vector3(0f, height, half), -Vector3.UnitX);
        builder.Add(new Vector3(length, 0f, -half), new Vector3(length, height, half), Vector3.UnitX);

        // the bottom, except where a door goes down to the floor
        u = 0f;
        foreach (var hole in sorted)
        {
            if (hole.Bottom <= 0f)
            {
                builder.Add(new Vector3(u, 0f, -half), new Vector3(MathF.Max(u, hole.Start), 0f, half), -Vector3.UnitY);
                u = MathF.Max(u, hole.End);
            }
        }

        builder.Add(new Vector3(u, 0f, -half), new Vector3(length, 0f, half), -Vector3.UnitY);
        return builder.ToMesh(into);
    }

    // the two faces of the wall over one stretch of it
    private static void Faces(Quads builder, float from, float to, float bottom, float top, float half)
    {
        if (to - from <= 1e-5f || top - bottom <= 1e-5f)
        {
            return;
        }

        builder.Add(new Vector3(from, bottom, half), new Vector3(to, top, half), Vector3.UnitZ);
        builder.Add(new Vector3(from, bottom, -half), new Vector3(to, top, -half), -Vector3.UnitZ);
    }

    // axis-aligned rectangles in metres (u along from the first corner's end, v up, w across), put into the unit box
    private sealed class Quads(float length, float height, float width)
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _triangles = [];

        /// <summary>The rectangle between two opposite corners, lying flat in the plane across <paramref name="normal"/> (in u, v, w).</summary>
        public void Add(Vector3 min, Vector3 max, Vector3 normal)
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
        }

        public Mesh ToMesh(Mesh? into)
        {
            var mesh = into ?? new Mesh { Name = "Cut wall" };
            mesh.Triangles = [];
            mesh.Vertices = [.. _vertices];
            mesh.Normals = [.. _normals];
            mesh.UV = [.. _uvs];
            mesh.Triangles = [.. _triangles];
            mesh.RecalculateBounds();
            mesh.RecalculateTangents();
            return mesh;
        }

        // the box is turned so that its +x runs from the second corner back to the first
        private Vector3 ToUnit(Vector3 p) => new(0.5f - (p.X / length), (p.Y / height) - 0.5f, p.Z / width);

        private static Vector3 ToUnitDirection(Vector3 n) => new(-n.X, n.Y, n.Z);

        private static Vector2 Uv(Vector3 p, Vector3 normal) =>
            normal.X != 0f ? new Vector2(p.Z, p.Y) : normal.Y != 0f ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
    }
}
