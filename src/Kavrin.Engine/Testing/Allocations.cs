namespace Kavrin.Engine.Testing;

/// <summary>
/// What a warm piece of code allocates on the calling thread. On a busy machine the runtime may still be
/// recompiling a hot path for a while, which costs the odd allocation, so the pass is repeated until one runs
/// clean, a few times at most: code that allocates does so in every pass.
/// </summary>
public static class Allocations
{
    public const int Passes = 5;

    /// <summary>The bytes the last of up to <see cref="Passes"/> runs of <paramref name="pass"/> allocated: 0 as soon as one allocated nothing.</summary>
    public static long SteadyState(Action pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        long allocated = 0;
        for (var i = 0; i < Passes; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
            {
                return 0;
            }
        }

        return allocated;
    }
}
