namespace Kavrin.App.Tests;

/// <summary>
/// Tests whose worlds go through the app's singletons (the loader, the progress marks, the gesture tip).
/// Those are process-wide, so these tests run one at a time, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppSingletons
{
    public const string Name = "App singletons";
}
