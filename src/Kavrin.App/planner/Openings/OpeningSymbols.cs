using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Module2;

/// <summary>
/// The plan's drawings of an opening, flat meshes facing up in the opening's own frame (z along the wall, x
/// across it, the room on the side of <c>inward</c>): a door's leaf standing open and its swing arc, a window's
/// double line, and the plain band that covers the wall where the opening is.
/// </summary>
public static class OpeningSymbols
{
    /// <summary>Metres across a drawn line.</summary>
    public const float LineWidth = 0.03f;

    /// <summary>The wall's band over the opening, <paramref name="wallWidth"/> across.</summary>
    public static Mesh Cover(OpeningKind kind, float wallWidth)
    {
        var lines = new Lines();
        lines.Rect(-wallWidth / 2f, wallWidth / 2f, -kind.Width / 2f, kind.Width / 2f);
        return lines.ToMesh("Opening cover");
    }

    /// <summary>
    /// A door: each leaf standing open at a right angle into the room from its jamb, with the quarter circle
    /// its edge sweeps (one leaf, or two meeting in the middle); a window: two lines along the wall, a third
    /// across the middle of a wide one.
    /// </summary>
    /// <param name="inward">+1 when the room lies on the opening's +x side, −1 on its −x side.</param>
    public static Mesh Symbol(OpeningKind kind, float wallWidth, float inward)
    {
        var lines = new Lines();
        var half = kind.Width / 2f;
        if (kind.IsDoor)
        {
            var face = inward * wallWidth / 2f;
            var leaves = kind.IsDouble ? 2 : 1;
            var leaf = kind.Width / leaves;
            for (var i = 0; i < leaves; i++)
            {
                // the hinge at a jamb, on the room's face of the wall; the leaf opens towards the room
                var hingeZ = i == 0 ? -half : half;
                var towards = i == 0 ? 1f : -1f;
                lines.Segment(new Vector2(face, hingeZ), new Vector2(face + (inward * leaf), hingeZ));
                lines.Arc(new Vector2(face, hingeZ), leaf, inward, towards);
            }

            // the threshold across the gap
            lines.Segment(new Vector2(face, -half), new Vector2(face, half));
        }
        else
        {
            var apart = wallWidth / 4f;
            lines.Segment(new Vector2(-apart, -half), new Vector2(-apart, half));
            lines.Segment(new Vector2(apart, -half), new Vector2(apart, half));
            lines.Segment(new Vector2(-wallWidth / 2f, -half), new Vector2(wallWidth / 2f, -half));
            lines.Segment(new Vector2(-wallWidth / 2f, half), new Vector2(wallWidth / 2f, half));
            if (kind.IsDouble)
            {
                lines.Segment(new Vector2(-wallWidth / 2f, 0f), new Vector2(wallWidth / 2f, 0f));
            }
        }

        return lines.ToMesh(kind.IsDoor ? "Door symbol" : "Window symbol");
    }

    // thin rectangles on the plane y = 0, as (x, z) points
    private sealed class Lines
    {
        private const int ArcSegments = 16;
        private readonly List<Vector3> _vertices = [];
        private readonly List<int> _triangles = [];

        public void Rect(float x0, float x1, float z0, float z1) =>
            Quad(new Vector2(x0, z0), new Vector2(x0, z1), new Vector2(x1, z1), new Vector2(x1, z0));

        public void Segment(Vector2 from, Vector2 to)
        {
            var run = to - from;
            if (run.LengthSquared() < 1e-10f)
            {
                return;
            }

            var side = Vector2.Normalize(new Vector2(-run.Y, run.X)) * (LineWidth / 2f);
            Quad(from - side, from + side, to + side, to - side);
        }

        /// <summary>The quarter circle about <paramref name="centre"/> from the open leaf's end (across, towards <paramref name="across"/>) round to the wall (along z, towards <paramref name="along"/>).</summary>
        public void Arc(Vector2 centre, float radius, float across, float along)
        {
            var previous = centre + new Vector2(across * radius, 0f);
            for (var i = 1; i <= ArcSegments; i++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI / 2f * i / ArcSegments);
                var next = centre + new Vector2(across * radius * cos, along * radius * sin);
                Segment(previous, next);
                previous = next;
            }
        }

        public Mesh ToMesh(string name)
        {
            var normals = new Vector3[_vertices.Count];
            Array.Fill(normals, Vector3.UnitY);
            var mesh = new Mesh { Name = name, Vertices = [.. _vertices], Normals = normals, UV = new Vector2[_vertices.Count], Triangles = [.. _triangles] };
            mesh.RecalculateBounds();
            return mesh;
        }

        private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            var start = _vertices.Count;
            _vertices.Add(new Vector3(a.X, 0f, a.Y));
            _vertices.Add(new Vector3(b.X, 0f, b.Y));
            _vertices.Add(new Vector3(c.X, 0f, c.Y));
            _vertices.Add(new Vector3(d.X, 0f, d.Y));

            // both windings, so a line faces up whichever way it was drawn
            var up = Vector3.Cross(_vertices[start + 1] - _vertices[start], _vertices[start + 2] - _vertices[start]).Y > 0f;
            ReadOnlySpan<int> order = up ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
            foreach (var i in order)
            {
                _triangles.Add(start + i);
            }
        }
    }
}
