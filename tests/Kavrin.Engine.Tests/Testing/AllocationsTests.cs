/*
 * Checks that the allocation measure reports a cost repeated in every pass and ignores one paid
 * only once.
 */
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Testing;

public sealed class AllocationsTests
{
    [Fact]
    public void Code_that_allocates_in_every_pass_is_reported_and_code_that_allocates_once_is_not()
    {
        var kept = new List<byte[]>();
        var passes = 0;

        Assert.True(Allocations.SteadyState(() => kept.Add(new byte[64])) >= 64);
        Assert.Equal(Allocations.Passes, kept.Count);
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            // only the first pass allocates, as a hot path being recompiled might
            if (passes++ == 0)
            {
                kept.Add(new byte[64]);
            }
        }));
        // The first pass allocated and the second did not, so measuring stopped there with a
        // result of zero.
        Assert.Equal(2, passes);
    }
}
