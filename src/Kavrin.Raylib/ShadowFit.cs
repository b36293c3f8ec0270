using System.Numerics;
using Kavrin.Engine.Core;

namespace Kavrin.Raylib;

/// <summary>
/// The box a directional light's shadow map covers: across, just the shadow casters (no shadow
/// falls outside them); along the light, from the nearest caster to the farthest receiver, so a
/// floor far below still compares against the map. Matrices are the engine's row-vector,
/// left-handed kind; depth goes -1 to +1.
/// </summary>
public static class ShadowFit
{
    public readonly record struct Result(Matrix4x4 View, Matrix4x4 Projection, float WorldPerTexelX, float WorldPerTexelY)
    {
        public Matrix4x4 ViewProjection => View * Projection;
    }

    /// <param name="lightRotation">The light's rotation; it shines along its +Z.</param>
    /// <param name="resolution">Shadow map size, for the size of a texel and to snap the box to whole texels (no shimmer as the scene moves).</param>
    public static Result? Fit(Quaternion lightRotation, IReadOnlyList<Bounds> casters, IReadOnlyList<Bounds> receivers, int resolution, float maxExtent = 50f)
    {
        if (casters.Count == 0)
        {
            return null;
        }

        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(lightRotation)));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in casters)
        {
            Extend(b, view, ref min, ref max);
        }

        var farthest = max.Z;
        foreach (var b in receivers)
        {
            var rMin = new Vector3(float.MaxValue);
            var rMax = new Vector3(float.MinValue);
            Extend(b, view, ref rMin, ref rMax);
            // only receivers under the casters' footprint matter
            if (rMax.X >= min.X && rMin.X <= max.X && rMax.Y >= min.Y && rMin.Y <= max.Y)
            {
                farthest = MathF.Max(farthest, rMax.Z);
            }
        }

        var size = Vector2.Min(new Vector2(max.X - min.X, max.Y - min.Y), new Vector2(maxExtent * 2f));
        var margin = MathF.Max(size.X, size.Y) * 0.02f + 0.01f;
        var half = size * 0.5f + new Vector2(margin);
        var centre = new Vector2(min.X + max.X, min.Y + max.Y) * 0.5f;
        var texel = half * 2f / resolution;
        centre = new Vector2(MathF.Floor(centre.X / texel.X) * texel.X, MathF.Floor(centre.Y / texel.Y) * texel.Y);

        var near = min.Z - margin;
        var far = MathF.Min(farthest, near + maxExtent * 4f) + margin;
        var depth = far - near;
        var projection = new Matrix4x4(
            1f / half.X, 0f, 0f, 0f,
            0f, 1f / half.Y, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            -centre.X / half.X, -centre.Y / half.Y, -(far + near) / depth, 1f);
        return new Result(view, projection, texel.X, texel.Y);
    }

    private static void Extend(Bounds b, Matrix4x4 view, ref Vector3 min, ref Vector3 max)
    {
        var lo = b.Min;
        var hi = b.Max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, view);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
