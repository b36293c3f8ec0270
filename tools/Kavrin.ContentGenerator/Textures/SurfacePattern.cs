using Kavrin.ContentGenerator.Catalogue;

namespace Kavrin.ContentGenerator.Textures;

/// <summary>
/// The relief of one piece's surface, shared by all its colour variants so that grain or weave in the
/// colour map lines up with the normal and gloss maps. Per pixel: <see cref="Height"/> (raised is 1),
/// <see cref="Figure"/> (dark figure: grain lines, thread shading) and <see cref="Cloud"/> (slow blotches).
/// Every field tiles; u runs along the grain. <see cref="HasGlass"/>: the maps keep a <see cref="GlassTile"/>.
/// </summary>
internal sealed class SurfacePattern
{
    private SurfacePattern(int size, SurfaceKind kind, bool hasGlass)
    {
        Size = size;
        Kind = kind;
        HasGlass = hasGlass;
        Height = new float[size * size];
        Figure = new float[size * size];
        Cloud = new float[size * size];
    }

    public int Size { get; }

    public SurfaceKind Kind { get; }

    public bool HasGlass { get; }

    public float[] Height { get; }

    public float[] Figure { get; }

    public float[] Cloud { get; }

    public static SurfacePattern Create(SurfaceKind kind, int size, uint seed, bool hasGlass)
    {
        var pattern = new SurfacePattern(size, kind, hasGlass);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var i = y * size + x;
                pattern.Cloud[i] = Noise.Fractal(u, v, 3, 3, 3, seed + 7u);
                var (height, figure) = kind switch
                {
                    SurfaceKind.Wood => Wood(u, v, seed),
                    SurfaceKind.Fabric => Weave(x, y, u, v, seed),
                    SurfaceKind.Metal => Brushed(u, v, seed),
                    _ => OrangePeel(u, v, seed),
                };
                pattern.Height[i] = height;
                pattern.Figure[i] = figure;
            }
        }

        return pattern;
    }

    /// <summary>Straight grain as on quarter-sawn boards: lines along u that wander a little, over fine pores.</summary>
    private static (float Height, float Figure) Wood(float u, float v, uint seed)
    {
        const int rings = 22;
        var warp = (Noise.Fractal(u, v, 1, 2, 3, seed) - 0.5f) * 2.4f;
        var phase = v * rings + warp;
        var line = MathF.Pow(0.5f + 0.5f * MathF.Cos(2f * MathF.PI * phase), 3f);
        // pores and fibres: noise stretched far along the grain
        var fibre = Noise.Fractal(u, v, 4, 128, 2, seed + 11u);
        var streak = Noise.Value(u * 3f, v * 48f, 3, 48, seed + 13u);
        var figure = Math.Clamp(0.22f + line * 0.42f + (fibre - 0.5f) * 0.45f + (streak - 0.5f) * 0.3f, 0f, 1f);
        var height = 1f - line * 0.25f - MathF.Max(0f, 0.45f - fibre) * 0.5f;
        return (height, figure);
    }

    /// <summary>A plain weave, four pixels a thread, each thread a touch lighter or darker than its neighbours.</summary>
    private static (float Height, float Figure) Weave(int x, int y, float u, float v, uint seed)
    {
        const int thread = 4;
        var warpIndex = x / thread;
        var weftIndex = y / thread;
        var fx = (x % thread + 0.5f) / thread;
        var fy = (y % thread + 0.5f) / thread;
        var warpOnTop = ((warpIndex + weftIndex) & 1) == 0;
        var acrossWarp = MathF.Sin(MathF.PI * fx);
        var acrossWeft = MathF.Sin(MathF.PI * fy);
        // the thread on top bows up between the crossings and dips where it passes under
        var raised = warpOnTop ? acrossWarp * (0.55f + 0.45f * acrossWeft) : acrossWeft * (0.55f + 0.45f * acrossWarp);
        var slub = warpOnTop
            ? Noise.Value(warpIndex, v * 24f, 1 << 30, 24, seed + 17u)
            : Noise.Value(u * 24f, weftIndex, 24, 1 << 30, seed + 19u);
        var tone = warpOnTop ? Noise.Hash(warpIndex, 0, seed + 23u) : Noise.Hash(0, weftIndex, seed + 29u);
        // the relief repeats exactly (and packs small); the unevenness of real yarn is in the colour
        var figure = Math.Clamp(1f - raised * 0.55f + (tone - 0.5f) * 0.35f + (slub - 0.5f) * 0.3f, 0f, 1f);
        return (raised, figure);
    }

    /// <summary>Fine scratches along u.</summary>
    private static (float Height, float Figure) Brushed(float u, float v, uint seed)
    {
        var streak = Noise.Fractal(u, v, 2, 128, 2, seed + 37u);
        return (streak, streak);
    }

    /// <summary>The soft ripple of sprayed paint.</summary>
    private static (float Height, float Figure) OrangePeel(float u, float v, uint seed)
    {
        var peel = Noise.Fractal(u, v, 48, 48, 2, seed + 41u);
        return (peel * 0.3f, peel);
    }
}
