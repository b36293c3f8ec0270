namespace Kavrin.Engine.AR;

/// <summary>
/// A small random source of our own (SplitMix64), so a seed gives the same room and the same ids on
/// every runtime; <see cref="Mix"/> is a bijection, so distinct inputs give distinct outputs.
/// </summary>
internal sealed class SeededRandom
{
    private ulong _state;

    public SeededRandom(ulong seed) => _state = seed;

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static ulong Combine(ulong a, ulong b) => Mix(a ^ Mix(b + 0x9E3779B97F4A7C15UL));

    public static ulong FromSeed(int seed) => Mix((ulong)(long)seed + 0x2545F4914F6CDD1DUL);

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>In [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>In [-amount, amount).</summary>
    public float Jitter(float amount) => Range(-amount, amount);
}
