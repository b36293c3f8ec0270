using System.Numerics;
using AR.Models;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace AR.Submodules;

/// <summary>
/// Measures how much free floor lies on each side of an object being placed, towards +X, −X, +Z and −Z of
/// the world: from the object's side (its centre less half its width or depth) to the border of the plane
/// under it (the mesh edges that only one triangle has, however the polygon was triangulated), measured on
/// the floor, and shortened where another object stands closer than the border. A side at 0 or more has its
/// footprint on the plane. Main thread only: the working lists are shared between calls.
/// </summary>
public static class SurfaceEdgeRecognizer
{
    private const float NormalizeEpsilon = 0.00001f;

    // kept between calls, once per positioning check while the user aims, so their memory is reused
    private static readonly List<Vector3> _vertexPositionList = [];
    private static readonly List<Triangle> _trianglesList = [];

    // how many triangles share each edge: the plane's border is the edges only one triangle has, whichever
    // way the plane's polygon was cut into triangles
    private static readonly Dictionary<(Vector3, Vector3), int> _edgeUses = [];

    private static readonly Vector3[] ObstacleDirections = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>
    /// The four free distances, metres, for <paramref name="arObject"/> (its size measured just before) on the plane
    /// whose triangle mesh <paramref name="surface"/> carries. A side on which nothing was found gets 0.
    /// </summary>
    public static SurfaceEdgeCalculations CalculateFreeDistance(ARObjectModel arObject, Transform surface)
    {
        var size = arObject.SizeWithSafeArea ?? throw new InvalidOperationException($"{arObject.Name} has not been measured yet");
        var center = size.BoundsCenter;
        var width = size.ColliderLinearSize.X;
        var depth = size.ColliderLinearSize.Z;

        CollectTriangles(surface);
        var distances = new float[4];

        // the search lines run through the centre along the world's X and Z axes, level with it, so each
        // crosses the plane's outline just where the free floor on its two sides ends
        var lineX = Vector3.UnitX;
        var lineZ = Vector3.UnitZ;
        foreach (var triangle in _trianglesList)
        {
            // the second-to-third edge first: in a fan around a centre vertex it is the triangle's only border edge
            for (var k = 1; k <= 3; k++)
            {
                var start = triangle.Points[k % 3];
                var end = triangle.Points[(k + 1) % 3];
                if (!IsBorderEdge(start, end))
                {
                    continue;
                }

                var edge = end - start;
                // the piece fits while its footprint stays on the floor: from its centre to its side is half its width
                if (ClosestPointOnFirstLine(start, edge, center, lineX) is { } onX && IsOnEdge(onX, start, end))
                {
                    distances[onX.X >= center.X ? 0 : 1] = HorizontalDistance(onX, center) - width / 2f;
                }

                if (ClosestPointOnFirstLine(start, edge, center, lineZ) is { } onZ && IsOnEdge(onZ, start, end))
                {
                    distances[onZ.Z >= center.Z ? 2 : 3] = HorizontalDistance(onZ, center) - depth / 2f;
                }
            }
        }

        ShortenByObstacles(surface.World, center, width, depth, distances);
        return new SurfaceEdgeCalculations(distances);
    }

    internal static void ResetStatics()
    {
        _vertexPositionList.Clear();
        _trianglesList.Clear();
        _edgeUses.Clear();
    }

    /// <summary>The point of the first line (through <paramref name="p"/> along <paramref name="u"/>) closest to the second; none for parallel lines or a zero direction.</summary>
    private static Vector3? ClosestPointOnFirstLine(Vector3 p, Vector3 u, Vector3 q, Vector3 w)
    {
        var a = Vector3.Dot(u, u);
        var b = Vector3.Dot(u, w);
        var e = Vector3.Dot(w, w);
        var d = a * e - b * b;
        if (d == 0f)
        {
            return null;
        }

        var r = p - q;
        var c = Vector3.Dot(u, r);
        var f = Vector3.Dot(w, r);
        var s = (b * f - c * e) / d;
        return p + u * s;
    }

    /// <summary>Whether <paramref name="point"/> lies inside the segment, its two ends excluded.</summary>
    // an outline corner lying exactly on a search line belongs to the edge that starts there, so it counts once, not never
    private static bool IsOnEdge(Vector3 point, Vector3 a, Vector3 b) =>
        (point - a).Length() <= NormalizeEpsilon || IsStrictlyBetween(point, a, b);

    private static bool IsStrictlyBetween(Vector3 point, Vector3 a, Vector3 b) =>
        Vector3.Dot(Normalize(b - a), Normalize(point - b)) < 0f
        && Vector3.Dot(Normalize(a - b), Normalize(point - a)) < 0f;

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    private static void CollectTriangles(Transform surface)
    {
        _vertexPositionList.Clear();
        _trianglesList.Clear();
        _edgeUses.Clear();
        var mesh = surface.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null)
        {
            return;
        }

        var toWorld = surface.LocalToWorldMatrix;
        foreach (var vertex in mesh.Vertices)
        {
            _vertexPositionList.Add(Vector3.Transform(vertex, toWorld));
        }

        // sub-mesh by sub-mesh, which keeps the triples of the whole triangle list without copying it
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            var indices = mesh.GetTriangles(subMesh);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                if (IsVertex(indices[i]) && IsVertex(indices[i + 1]) && IsVertex(indices[i + 2]))
                {
                    var triangle = new Triangle(_vertexPositionList[indices[i]], _vertexPositionList[indices[i + 1]], _vertexPositionList[indices[i + 2]]);
                    _trianglesList.Add(triangle);
                    for (var k = 0; k < 3; k++)
                    {
                        var key = EdgeKey(triangle.Points[k], triangle.Points[(k + 1) % 3]);
                        _edgeUses[key] = _edgeUses.GetValueOrDefault(key) + 1;
                    }
                }
            }
        }
    }

    private static bool IsBorderEdge(Vector3 a, Vector3 b) => _edgeUses.GetValueOrDefault(EdgeKey(a, b)) == 1;

    // the same key for both directions of an edge
    private static (Vector3, Vector3) EdgeKey(Vector3 a, Vector3 b) =>
        a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z <= b.Z))) ? (a, b) : (b, a);

    // a plane mesh being rebuilt may briefly list indices past its vertices; such a triangle is skipped
    private static bool IsVertex(int index) => (uint)index < (uint)_vertexPositionList.Count;

    private static void ShortenByObstacles(Kavrin.Engine.World world, Vector3 center, float width, float depth, float[] distances)
    {
        for (var side = 0; side < 4; side++)
        {
            if (distances[side] <= 0f)
            {
                continue;
            }

            // a ray from the centre: the object's own collider, which holds the centre, is not met
            if (world.Physics.Raycast(new Ray(center, ObstacleDirections[side]), out var hit, distances[side]))
            {
                distances[side] = HorizontalDistance(hit.Point, center) - (side < 2 ? width : depth) / 2f;
            }
        }
    }

    // on the floor plane: the height of the piece's centre above its border does not widen the floor
    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The free distances, metres, towards +X, −X, +Z and −Z of the world.</summary>
    public sealed class SurfaceEdgeCalculations
    {
        /// <param name="distances">Four entries: +X, −X, +Z, −Z.</param>
        public SurfaceEdgeCalculations(float[] distances)
        {
            ArgumentNullException.ThrowIfNull(distances);
            if (distances.Length < 4)
            {
                throw new ArgumentException("Four free distances are needed: +X, -X, +Z, -Z", nameof(distances));
            }

            XPlus = distances[0];
            XMinus = distances[1];
            ZPlus = distances[2];
            ZMinus = distances[3];
        }

        public float XPlus { get; }

        public float XMinus { get; }

        public float ZPlus { get; }

        public float ZMinus { get; }

        public override string ToString() => $"X+:{XPlus}, X-:{XMinus}, Z+:{ZPlus}, Z-:{ZMinus}";
    }

    /// <summary>Three world-space points of one plane triangle.</summary>
    public sealed class Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        public List<Vector3> Points { get; } = [a, b, c];
    }
}
