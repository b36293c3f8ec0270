using System.Numerics;
using Kavrin.ContentGenerator.Geometry;

namespace Kavrin.ContentGenerator.Textures;

/// <summary>
/// Where a glass piece's maps keep the look of its glass. The app draws the glass part with the body's
/// own three maps and fades it by the colour map's alpha, so the glass needs a place of its own in
/// them: a <see cref="Texels"/>-texel tile in the corner at uv (0, 0), pale blue-green and mostly
/// transparent in the colour map, flat in the normal map, smooth and not metallic in the gloss map.
/// <para>
/// Every glass vertex samples the tile's middle, so the glass reads one colour at every distance
/// (its coordinates never change across a face, which keeps the sampler on the full-size level).
/// The body's maps tile, so each of its projections (<see cref="MeshData.Patches"/>) is moved along
/// one axis until it stays <see cref="Margin"/> texels clear of the tile in every repeat: a face
/// only needs one of its two directions to miss the tile's band. A face too large for that in both
/// directions has its shorter one squeezed into the space left. Everything outside the tile is
/// opaque, so the body keeps alpha 1 wherever it samples, even while it fades in.
/// </para>
/// </summary>
internal static class GlassTile
{
    /// <summary>The tile's side in texels of a <see cref="TextureFactory.Size"/> map.</summary>
    public const int Texels = 8;

    /// <summary>
    /// How far the body keeps from the tile: half a texel for the bilinear filter, and enough that
    /// the three smaller mipmap levels of the tile do not reach it either.
    /// </summary>
    public const int Margin = 4;

    /// <summary>Clear glass with a slight green-blue cast; alpha is how much of it covers what lies behind.</summary>
    public static readonly Vector4 Colour = new(0.82f, 0.91f, 0.90f, 0.30f);

    public const float Smoothness = 0.92f;

    /// <summary>Where every glass vertex samples, in the engine's texture space (v up the image).</summary>
    public static Vector2 Centre => new(Texels * 0.5f / TextureFactory.Size);

    /// <summary>Lowest and highest coordinate (within one repeat) the body may sample along an axis.</summary>
    private static float Low => (float)(Texels + Margin) / TextureFactory.Size;

    private static float High => 1f - (float)Margin / TextureFactory.Size;

    public static MeshData OnTile(MeshData glass) => glass.WithSingleUV(Centre);

    /// <summary>The body with each projection moved (or squeezed) clear of the tile.</summary>
    public static MeshData KeepClear(MeshData body)
    {
        var uvs = (Vector2[])body.UVs.Clone();
        foreach (var (start, count) in body.Patches)
        {
            var patch = uvs.AsSpan(start, count);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var uv in patch)
            {
                min = Vector2.Min(min, uv);
                max = Vector2.Max(max, uv);
            }

            var u = Fit(min.X, max.X);
            var v = Fit(min.Y, max.Y);
            if (u.Cost == 0f || v.Cost == 0f)
            {
                continue;
            }

            var alongU = u.Cost <= v.Cost;
            var (scale, shift, _) = alongU ? u : v;
            var origin = alongU ? min.X : min.Y;
            foreach (ref var uv in patch)
            {
                if (alongU)
                {
                    uv.X = origin + (uv.X - origin) * scale + shift;
                }
                else
                {
                    uv.Y = origin + (uv.Y - origin) * scale + shift;
                }
            }
        }

        return body.WithUVs(uvs);
    }

    /// <summary>Paints the tile into a colour, normal or gloss map.</summary>
    public static void Paint(Image image, Vector4 value)
    {
        for (var y = 0; y < Texels; y++)
        {
            for (var x = 0; x < Texels; x++)
            {
                image[x, y] = value;
            }
        }
    }

    /// <summary>
    /// How to bring [<paramref name="min"/>, <paramref name="max"/>] into [Low, High] of some repeat:
    /// x becomes min + (x - min) * Scale + Shift. Cost 0 means it is there already; moving costs the
    /// distance moved; squeezing, needed only when the range is longer than the space, costs more.
    /// </summary>
    private static (float Scale, float Shift, float Cost) Fit(float min, float max)
    {
        var length = max - min;
        var room = High - Low;
        var repeat = MathF.Floor(min);
        var offset = min - repeat;
        if (length > room)
        {
            return (room / length, repeat + Low - min, 10f + length);
        }

        if (offset >= Low && offset + length <= High)
        {
            return (1f, 0f, 0f);
        }

        // the start may go to either end of the space, in this repeat or a neighbouring one
        var shift = new[] { Low - offset, High - length - offset, Low + 1f - offset, High - length - 1f - offset }.MinBy(MathF.Abs);
        return (1f, shift, MathF.Abs(shift));
    }
}
