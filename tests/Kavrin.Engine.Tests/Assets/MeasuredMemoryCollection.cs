namespace Kavrin.Engine.Tests.Assets;

/// <summary>
/// Tests that compare what the whole process allocates during a download run alone: a test beside them would
/// add its own allocations to the count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredMemoryCollection
{
    public const string Name = "Process-wide memory measured";
}
