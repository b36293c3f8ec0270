namespace Kavrin.App.Tests;

/// <summary>
/// Tests whose worlds go through the app's singletons (the loader, the progress marks, the gesture tip).
/// Those are process-wide, so the whole assembly runs one test at a time (see AssemblyInfo.cs) and the
/// collection marks the tests that lean on them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppSingletons
{
    public const string Name = "App singletons";
}
