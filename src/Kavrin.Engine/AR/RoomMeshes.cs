/*
 * Builds rectangles and boxes as grids of small cells, giving per-vertex colours enough points to
 * vary within a face. Each rectangle is described by its centre and two half-extent vectors and
 * added to a fresh builder, which gathers vertices, normals, UVs and indices. Once the faces are
 * in, the builder turns its lists into one mesh.
 */
using System.Numerics;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.AR;

/// <summary>
/// The room's planes and boxes cut into cells about <c>cell</c> metres across, so light baked into
/// their vertex colours can fall off and shadows can show within a face. Same layout, UVs and winding
/// as <see cref="MeshPrimitives.Plane"/> and <see cref="MeshPrimitives.Box"/>.
/// </summary>
internal static class RoomMeshes
{
    public static Mesh Plane(float width, float depth, float cell)
    {
        var builder = new Builder();
        builder.Face(Vector3.Zero, new Vector3(width * 0.5f, 0f, 0f), new Vector3(0f, 0f, depth * 0.5f), Vector3.UnitY, cell);
        return builder.Build("Plane");
    }

    public static Mesh Box(Vector3 size, float cell)
    {
        var h = size * 0.5f;
        var builder = new Builder();
        foreach (var (n, r, u) in MeshPrimitives.BoxFaces)
        {
            // The half size scales each axis by component: with size (2, 1, 4), normal (1, 0, 0)
            // puts the centre at (1, 0, 0).
            builder.Face(n * h, r * h, u * h, n, cell);
        }

        return builder.Build("Box");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _triangles = [];

        public void Face(Vector3 centre, Vector3 right, Vector3 up, Vector3 normal, float cell)
        {
            // Rounds up so cells are no longer than asked; the small subtraction stops rounding
            // error adding one: 4 m at 0.25 m stays 16 cells.
            var nx = Math.Max(1, (int)MathF.Ceiling(right.Length() * 2f / cell - 1e-3f));
            var ny = Math.Max(1, (int)MathF.Ceiling(up.Length() * 2f / cell - 1e-3f));
            // Faces share no vertices, so box edges keep a separate normal for each side.
            var start = _vertices.Count;
            for (var i = 0; i <= nx; i++)
            {
                for (var j = 0; j <= ny; j++)
                {
                    var u = (float)i / nx;
                    var v = (float)j / ny;
                    _vertices.Add(centre + right * (u * 2f - 1f) + up * (v * 2f - 1f));
                    _normals.Add(normal);
                    _uvs.Add(new Vector2(u, v));
                }
            }

            for (var i = 0; i < nx; i++)
            {
                for (var j = 0; j < ny; j++)
                {
                    // Vertices run along up first, so the next column starts ny + 1 later: with
                    // start 0 and ny 2, cell (1, 0) has corners 3, 4, 7, 6.
                    var a = start + i * (ny + 1) + j;
                    var b = a + 1;
                    var c = a + ny + 2;
                    var d = a + ny + 1;
                    // bottom-left, top-left, top-right: clockwise seen from the front
                    _triangles.AddRange([a, b, c, a, c, d]);
                }
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh { Name = name, Vertices = [.. _vertices], Normals = [.. _normals], UV = [.. _uvs], Triangles = [.. _triangles] };
            mesh.RecalculateBounds();
            mesh.RecalculateTangents();
            return mesh;
        }
    }
}
