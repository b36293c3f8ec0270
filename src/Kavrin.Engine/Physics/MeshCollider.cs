/*
 * Answers ray, box-overlap and box-sweep queries against a triangle mesh by testing its triangles
 * one at a time in world space. Each query first calls Refresh, which rebuilds the world-space
 * vertices, bounds and mirroring flag if the mesh or transform has changed; the loops then read
 * only those cached fields. Cheap bounds tests reject a triangle, or for rays the whole mesh,
 * before the exact test runs. Rays are solved here directly, while box queries hand each triangle
 * to the separating-axis code as a flat convex piece.
 */
using System.Numerics;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Physics;

/// <summary>
/// The triangles of a mesh under the object's transform. Rays hit both faces unless <see cref="TwoSided"/>
/// is off; box queries always treat triangles as two-sided. Box queries test the surface, so a box wholly
/// inside a closed mesh does not overlap it. The world-space copy is rebuilt only when the mesh's
/// <see cref="Mesh.Version"/> or the transform changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>
    /// Together with the version and matrix below, the key the cached geometry was built for; a
    /// mismatch in any of the three triggers a rebuild.
    /// </summary>
    private Mesh? _cachedMesh;
    private int _cachedVersion;
    private Matrix4x4 _cachedMatrix;
    private Vector3[] _worldVertices = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    /// <summary>
    /// True when the transform's determinant is negative, as with scale (-1, 1, 1), which reverses
    /// the winding of the world-space triangles.
    /// </summary>
    private bool _mirrored;

    public Mesh? SharedMesh { get; set; }

    /// <summary>Rays hit back faces too (on by default); off, only faces wound clockwise towards the ray count.</summary>
    public bool TwoSided { get; set; } = true;

    public override Bounds Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    internal override bool OverlapsBox(in OrientedBox box)
    {
        Refresh();
        var around = box.Bounds;
        Span<Vector3> corners = stackalloc Vector3[3];
        Span<Vector3> normal = stackalloc Vector3[1];
        Span<Vector3> edges = stackalloc Vector3[3];
        // The bound ignores an incomplete last triple: 7 indices give triangles at 0 and 3, and
        // the seventh is unused.
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            if (TryGetTriangle(i, corners) && TriangleBounds(corners).Intersects(around))
            {
                Describe(corners, normal, edges);
                if (SeparatingAxes.Overlaps(box, corners, normal, edges))
                {
                    return true;
                }
            }
        }

        return false;
    }

    internal override bool SweepBox(in OrientedBox box, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        Refresh();
        hit = default;
        var found = false;
        var path = new Ray(box.Center, direction);
        var reach = box.Bounds.Extents;
        Span<Vector3> corners = stackalloc Vector3[3];
        Span<Vector3> normal = stackalloc Vector3[1];
        Span<Vector3> edges = stackalloc Vector3[3];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            if (!TryGetTriangle(i, corners))
            {
                continue;
            }

            // the box centre's path must cross the triangle's box grown by the query box's own half size
            var grown = TriangleBounds(corners);
            // Growing the box reduces the sweep to a ray test on the centre: a flat triangle with
            // extents (1, 0, 1) and a reach of 0.5 per axis becomes (1.5, 0.5, 1.5).
            grown.Extents += reach;
            // Once something is hit, the best distance becomes the limit, so farther triangles
            // drop out early.
            var limit = found ? hit.Distance : maxDistance;
            if (!grown.IntersectRay(path, out var near) || near > limit)
            {
                continue;
            }

            Describe(corners, normal, edges);
            // The strict comparison keeps the lower triangle index when two contacts are equally
            // far.
            if (SweepPolytope(box, direction, limit, corners, normal, edges, i / 3, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    protected override bool RaycastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Refresh();
        if (_triangles.Length < 3 || !_bounds.IntersectRay(ray, out var near) || near > maxDistance)
        {
            return false;
        }

        var best = maxDistance;
        var bestIndex = -1;
        var bestNormal = Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[3];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            if (!TryGetTriangle(i, corners))
            {
                continue;
            }

            var a = corners[0];
            var e1 = corners[1] - a;
            var e2 = corners[2] - a;

            // front faces are wound clockwise as seen from their front; a mirroring transform flips that
            var front = Vector3.Cross(e1, e2);
            if (_mirrored)
            {
                front = -front;
            }

            // Negative when the ray runs against the front normal, so it meets the front face;
            // zero means it runs parallel to the triangle.
            var facing = Vector3.Dot(ray.Direction, front);
            if (!TwoSided && facing >= 0f)
            {
                continue;
            }

            // Möller–Trumbore: barycentric u, v and the distance t in one solve
            var p = Vector3.Cross(ray.Direction, e2);
            var det = Vector3.Dot(e1, p);
            // A determinant near zero means a ray parallel to the triangle or a triangle without
            // area, and dividing by it would give useless coordinates.
            if (MathF.Abs(det) < 1e-20f)
            {
                continue;
            }

            var inverse = 1f / det;
            var s = ray.Origin - a;
            var u = Vector3.Dot(s, p) * inverse;
            if (u < 0f || u > 1f)
            {
                continue;
            }

            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(ray.Direction, q) * inverse;
            // The sum must be checked too: u = 0.7 and v = 0.5 are each in range, but 1.2 lies
            // beyond the edge opposite the first corner.
            if (v < 0f || u + v > 1f)
            {
                continue;
            }

            var t = Vector3.Dot(e2, q) * inverse;
            // Since best starts at the full reach, a first hit exactly at that distance counts;
            // after that, a tie keeps the earlier triangle.
            if (t < 0f || t > best || (t == best && bestIndex >= 0))
            {
                continue;
            }

            best = t;
            bestIndex = i / 3;
            // Turned to face the ray's origin side, so a back-face hit reports a normal against
            // the ray; it is normalized only for the final winner.
            bestNormal = facing > 0f ? -front : front;
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit = new RaycastHit(ray.GetPoint(best), Vector3.Normalize(bestNormal), best, this, bestIndex);
        return true;
    }

    private void Refresh()
    {
        var mesh = SharedMesh;
        var matrix = Transform.LocalToWorldMatrix;
        if (mesh is null)
        {
            // Forgetting the mesh matters: if the same one were assigned again, the key would
            // still match and the emptied arrays would stay in use.
            _cachedMesh = null;
            _worldVertices = [];
            _triangles = [];
            _bounds = new Bounds(Vector3.Transform(Vector3.Zero, matrix), Vector3.Zero);
            return;
        }

        if (ReferenceEquals(mesh, _cachedMesh) && mesh.Version == _cachedVersion && matrix == _cachedMatrix)
        {
            return;
        }

        var vertices = mesh.Vertices;
        if (_worldVertices.Length != vertices.Length)
        {
            _worldVertices = new Vector3[vertices.Length];
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            _worldVertices[i] = Vector3.Transform(vertices[i], matrix);
        }

        _triangles = mesh.Triangles;
        _mirrored = matrix.GetDeterminant() < 0f;
        // The bounds enclose all vertices, including those no triangle uses; without vertices they
        // shrink to a point at the object's position, because Around needs at least one.
        _bounds = vertices.Length == 0 ? new Bounds(Vector3.Transform(Vector3.Zero, matrix), Vector3.Zero) : Around(_worldVertices);
        _cachedMesh = mesh;
        _cachedVersion = mesh.Version;
        _cachedMatrix = matrix;
    }

    /// <summary>False for a triangle whose indices point outside the vertices (skipped rather than thrown from a query).</summary>
    private bool TryGetTriangle(int first, Span<Vector3> corners)
    {
        for (var k = 0; k < 3; k++)
        {
            var index = _triangles[first + k];
            // The unsigned cast catches negative indices in the same test, as -1 becomes
            // 4294967295.
            if ((uint)index >= (uint)_worldVertices.Length)
            {
                return false;
            }

            corners[k] = _worldVertices[index];
        }

        return true;
    }

    private static void Describe(ReadOnlySpan<Vector3> corners, Span<Vector3> normal, Span<Vector3> edges)
    {
        edges[0] = corners[1] - corners[0];
        edges[1] = corners[2] - corners[1];
        edges[2] = corners[0] - corners[2];
        // Negating the last edge gives corner 2 minus corner 0, so this is the same cross product
        // the ray test uses, without the mirroring flip and not of unit length.
        normal[0] = Vector3.Cross(edges[0], -edges[2]);
    }

    private static Bounds TriangleBounds(ReadOnlySpan<Vector3> corners) =>
        Bounds.FromMinMax(Vector3.Min(corners[0], Vector3.Min(corners[1], corners[2])), Vector3.Max(corners[0], Vector3.Max(corners[1], corners[2])));

    private static Bounds Around(Vector3[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }
}
