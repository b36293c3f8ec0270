namespace Kavrin.Engine.Tests.Promises;

/// <summary>
/// Promise.UnhandledException is process-wide, so tests that listen to it, or that need it to have no
/// listener, run alone instead of beside tests that might report at the same moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UnhandledReportsCollection
{
    public const string Name = "Promise unhandled reports";
}
