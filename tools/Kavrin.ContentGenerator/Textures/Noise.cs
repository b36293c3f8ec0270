namespace Kavrin.ContentGenerator.Textures;

/// <summary>
/// Seeded value noise that tiles: lattice points wrap at the period, so a texture made of whole
/// periods repeats without a seam. Integer hashing only, so every run and machine gets the same values.
/// </summary>
internal static class Noise
{
    /// <summary>A value in [0, 1) for a lattice point.</summary>
    public static float Hash(int x, int y, uint seed)
    {
        var h = seed ^ 0x9E3779B9u;
        h ^= (uint)x * 0x85EBCA6Bu;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE35u;
        h *= 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth noise in [0, 1] at (x, y) in lattice cells, wrapping every (periodX, periodY) cells.</summary>
    public static float Value(float x, float y, int periodX, int periodY, uint seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var sx = fx * fx * (3f - 2f * fx);
        var sy = fy * fy * (3f - 2f * fy);
        var ax = Wrap(x0, periodX);
        var bx = Wrap(x0 + 1, periodX);
        var ay = Wrap(y0, periodY);
        var by = Wrap(y0 + 1, periodY);
        var top = Lerp(Hash(ax, ay, seed), Hash(bx, ay, seed), sx);
        var bottom = Lerp(Hash(ax, by, seed), Hash(bx, by, seed), sx);
        return Lerp(top, bottom, sy);
    }

    /// <summary>Octaves of <see cref="Value"/> at u, v in [0, 1), the first with (cellsX, cellsY) cells; in [0, 1].</summary>
    public static float Fractal(float u, float v, int cellsX, int cellsY, int octaves, uint seed)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            var cx = cellsX << o;
            var cy = cellsY << o;
            sum += Value(u * cx, v * cy, cx, cy, seed + (uint)o * 101u) * weight;
            total += weight;
            weight *= 0.5f;
        }

        return sum / total;
    }

    /// <summary>A stable seed from a name (string hashes in .NET change from run to run).</summary>
    public static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return h;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
