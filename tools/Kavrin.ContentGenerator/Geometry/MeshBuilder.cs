using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.ContentGenerator.Geometry;

/// <summary>
/// Gathers the parts of one piece (rounded boxes, cushions, cylinders) into a single mesh.
/// Texture coordinates are box-projected in each part's own frame at <see cref="TileSize"/> metres
/// per repeat, with u along the part's longest side so wood grain follows the part.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>Metres covered by one repeat of a texture.</summary>
    public const float TileSize = 0.5f;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private readonly List<(int Start, int Count)> _patches = [];
    private int _parts;

    public int VertexCount => _positions.Count;

    public bool IsEmpty => _positions.Count == 0;

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/> with edges rounded by <paramref name="radius"/>.</summary>
    public void Box(Vector3 min, Vector3 max, float radius, Color tint, int bevelSegments = 1) =>
        RoundedBox((min + max) * 0.5f, max - min, radius, tint, Quaternion.Identity, Vector3.Zero, bevelSegments, 1);

    /// <summary>A box turned about its centre.</summary>
    public void Box(Vector3 centre, Vector3 size, float radius, Color tint, Quaternion rotation, int bevelSegments = 1) =>
        RoundedBox(centre, size, radius, tint, rotation, Vector3.Zero, bevelSegments, 1);

    /// <summary>
    /// A soft block: generously rounded edges and faces that swell by <paramref name="bulge"/>
    /// (per axis: how far the faces across x, y and z rise at their middle).
    /// </summary>
    /// <param name="fine">Fewer divisions for small cushions that are many (buttoned panels).</param>
    public void Cushion(Vector3 min, Vector3 max, float radius, Vector3 bulge, Color tint, bool fine = true) =>
        RoundedBox((min + max) * 0.5f, max - min, radius, tint, Quaternion.Identity, bulge, fine ? 2 : 1, fine ? 3 : 2);

    public void Cushion(Vector3 centre, Vector3 size, float radius, Vector3 bulge, Color tint, Quaternion rotation) =>
        RoundedBox(centre, size, radius, tint, rotation, bulge, 2, 3);

    /// <summary>
    /// A vertical round leg or post standing on <paramref name="bottom"/>, tapering from
    /// <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.
    /// </summary>
    public void Cylinder(Vector3 bottom, float height, float bottomRadius, float topRadius, Color tint, int segments = 16) =>
        Cylinder(bottom, height, bottomRadius, topRadius, tint, Quaternion.Identity, segments);

    /// <summary>A cylinder whose axis is the rotated +Y, starting at <paramref name="bottom"/>.</summary>
    public void Cylinder(Vector3 bottom, float height, float bottomRadius, float topRadius, Color tint, Quaternion rotation, int segments = 16)
    {
        var part = NextPart();
        var transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(bottom);
        var slope = (bottomRadius - topRadius) / height;
        var start = _positions.Count;
        for (var ring = 0; ring <= 1; ring++)
        {
            var y = ring * height;
            var r = ring == 0 ? bottomRadius : topRadius;
            for (var s = 0; s <= segments; s++)
            {
                var angle = 2f * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(angle);
                var local = new Vector3(cos * r, y, sin * r);
                var normal = Vector3.Normalize(new Vector3(cos, slope, sin));
                // u runs along the axis so grain follows a leg, v around it
                var arc = angle * (bottomRadius + topRadius) * 0.5f;
                AddVertex(transform, rotation, local, normal, new Vector2(y, arc) / TileSize + part, tint);
            }
        }

        EndPatch(start);
        var stride = segments + 1;
        for (var s = 0; s < segments; s++)
        {
            Quad(start + s, start + s + 1, start + stride + s + 1, start + stride + s);
        }

        Cap(transform, rotation, 0f, bottomRadius, -Vector3.UnitY, segments, tint, part);
        Cap(transform, rotation, height, topRadius, Vector3.UnitY, segments, tint, part);
    }

    /// <summary>Adds another builder's geometry as it is.</summary>
    public void Append(MeshBuilder other)
    {
        var offset = _positions.Count;
        _positions.AddRange(other._positions);
        _normals.AddRange(other._normals);
        _uvs.AddRange(other._uvs);
        _colors.AddRange(other._colors);
        _indices.AddRange(other._indices.Select(i => i + offset));
        _patches.AddRange(other._patches.Select(p => (p.Start + offset, p.Count)));
    }

    public MeshData Build() =>
        new([.. _positions], [.. _normals], [.. _uvs], [.. _colors], [.. _indices], [.. _patches]);

    private void Cap(Matrix4x4 transform, Quaternion rotation, float y, float radius, Vector3 normal, int segments, Color tint, Vector2 part)
    {
        if (radius <= 0f)
        {
            return;
        }

        var centre = _positions.Count;
        AddVertex(transform, rotation, new Vector3(0, y, 0), normal, part, tint);
        for (var s = 0; s <= segments; s++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * s / segments);
            var local = new Vector3(cos * radius, y, sin * radius);
            AddVertex(transform, rotation, local, normal, new Vector2(local.X, local.Z) / TileSize + part, tint);
        }

        EndPatch(centre);
        for (var s = 0; s < segments; s++)
        {
            Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private void RoundedBox(Vector3 centre, Vector3 size, float radius, Color tint, Quaternion rotation, Vector3 bulge, int bevelSegments, int interiorSegments)
    {
        var part = NextPart();
        var half = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.98f);
        var inner = half - new Vector3(r);
        var transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                Face(transform, rotation, half, inner, r, axis, sign, bulge, bevelSegments, interiorSegments, tint, part);
            }
        }
    }

    private void Face(Matrix4x4 transform, Quaternion rotation, Vector3 half, Vector3 inner, float r, int axis, int sign, Vector3 bulge, int bevelSegments, int interiorSegments, Color tint, Vector2 part)
    {
        var b = (axis + 1) % 3;
        var c = (axis + 2) % 3;
        var normalAxis = Axis(axis) * sign;
        var bs = Coordinates(Get(half, b), Get(inner, b), r, bevelSegments, interiorSegments);
        var cs = Coordinates(Get(half, c), Get(inner, c), r, bevelSegments, interiorSegments);
        // u follows the longer side of this face
        var uAlongB = Get(half, b) >= Get(half, c);
        var rise = Get(bulge, axis);
        var start = _positions.Count;
        foreach (var cv in cs)
        {
            foreach (var bv in bs)
            {
                var flat = normalAxis * Get(half, axis) + Axis(b) * bv + Axis(c) * cv;
                var core = Vector3.Clamp(flat, -inner, inner);
                var outward = flat - core;
                var normal = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : normalAxis;
                var position = core + normal * r;
                if (rise != 0f)
                {
                    // a swell that is flat where the rounding starts, so the surface stays smooth
                    var (fb, db) = Swell(bv, Get(inner, b));
                    var (fc, dc) = Swell(cv, Get(inner, c));
                    position += normalAxis * (rise * fb * fc);
                    normal = Vector3.Normalize(normal - Axis(b) * (rise * db * fc) - Axis(c) * (rise * fb * dc));
                }

                var uv = uAlongB ? new Vector2(bv, cv) : new Vector2(cv, bv);
                AddVertex(transform, rotation, position, normal, uv / TileSize + part, tint);
            }
        }

        EndPatch(start);
        var row = bs.Count;
        for (var j = 0; j + 1 < cs.Count; j++)
        {
            for (var i = 0; i + 1 < row; i++)
            {
                var a = start + j * row + i;
                Quad(a, a + 1, a + row + 1, a + row);
            }
        }
    }

    /// <summary>Grid lines across one side of a face: the rounding spaced by angle, the flat middle evenly.</summary>
    private static List<float> Coordinates(float half, float inner, float r, int bevelSegments, int interiorSegments)
    {
        var list = new List<float>();
        var bevel = r > 1e-6f ? bevelSegments : 0;
        for (var k = bevel; k >= 1; k--)
        {
            list.Add(-(inner + r * MathF.Tan(MathF.PI / 4f * k / bevel)));
        }

        var interior = inner > 1e-6f ? interiorSegments : 0;
        for (var i = 0; i <= interior; i++)
        {
            list.Add(interior == 0 ? 0f : -inner + 2f * inner * i / interior);
        }

        for (var k = 1; k <= bevel; k++)
        {
            list.Add(inner + r * MathF.Tan(MathF.PI / 4f * k / bevel));
        }

        if (bevel == 0)
        {
            list[0] = -half;
            list[^1] = half;
        }

        return list;
    }

    /// <summary>(1 - t²)² over the flat middle and its slope; zero on the rounding.</summary>
    private static (float Value, float Slope) Swell(float x, float inner)
    {
        if (inner <= 1e-6f || MathF.Abs(x) >= inner)
        {
            return (0f, 0f);
        }

        var t = x / inner;
        var s = 1f - t * t;
        return (s * s, 2f * s * (-2f * t / inner));
    }

    private void AddVertex(Matrix4x4 transform, Quaternion rotation, Vector3 local, Vector3 normal, Vector2 uv, Color tint)
    {
        _positions.Add(Vector3.Transform(local, transform));
        _normals.Add(Vector3.Normalize(Vector3.Transform(normal, rotation)));
        _uvs.Add(uv);
        _colors.Add(tint);
    }

    /// <summary>Marks the vertices added since <paramref name="start"/> as one texture projection.</summary>
    private void EndPatch(int start) => _patches.Add((start, _positions.Count - start));

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Winds the triangle clockwise seen from the side its normals face (the engine's front).</summary>
    private void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-16f)
        {
            return;
        }

        var facing = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, facing) >= 0f)
        {
            _indices.AddRange([a, b, c]);
        }
        else
        {
            _indices.AddRange([a, c, b]);
        }
    }

    /// <summary>Each part starts its texture at its own place, so neighbouring parts do not repeat the same grain.</summary>
    private Vector2 NextPart()
    {
        var n = (uint)++_parts;
        var h = n * 2654435761u;
        return new Vector2((h & 0xFFFF) / 65536f, ((h >> 16) & 0xFFFF) / 65536f);
    }

    private static Vector3 Axis(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    private static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
