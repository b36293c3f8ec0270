using BenchmarkDotNet.Attributes;
using Kavrin.App.Scenes;
using Kavrin.Engine.Scenes;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// The frame that enters the room planner, without a window: "Module2" built over the loaded "ARModule" scene
/// (walls, floor, labels, cameras, catalogue panel, sheets, history) with its components woken and started, the
/// default room of a fresh data folder. Each iteration takes the planner down again before the next.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlannerBuildBenchmark
{
    private HeadlessApp _app = null!;

    [GlobalSetup]
    public void Setup()
    {
        _app = BenchApp.Create();
        var assets = _app.World.Assets.InitializeAsync();
        BenchApp.StepUntil(_app, () => assets.IsCompleted, "The asset system's start");
        _app.World.Scenes.LoadScene(SceneNames.ARModule);
        _app.Step();

        // a build that failed would time nothing: the first one must leave a planner
        EnterPlanner();
        if (_app.World.FindObjectOfType<Module2.Module2View>() is null)
        {
            throw new InvalidOperationException("The planner was not built: " + string.Join(" | ", _app.Log.Entries.Select(e => e.Text)));
        }

        LeavePlanner();
    }

    [Benchmark]
    public void EnterPlanner()
    {
        _app.World.Scenes.LoadScene(SceneNames.Module2, LoadSceneMode.Additive);
        _app.Step();
    }

    [IterationCleanup]
    public void LeavePlanner()
    {
        _app.World.Scenes.UnloadScene(SceneNames.Module2);
        _app.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();
}
