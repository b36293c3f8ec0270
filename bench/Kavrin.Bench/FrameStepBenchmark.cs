/*
 * Times `_world.Step` on objects that both turn and travel, in a world with logging off. Setup
 * loads a registered scene and steps once, then looks up the spinners and gives each its tween.
 * The timed steps all continue in that one world, and Cleanup disposes of it before deleting its
 * data folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavrin.Engine;
using Kavrin.Engine.Core;
using Kavrin.Engine.Tweens;

namespace Kavrin.Bench;

/// <summary>One frame step of a scene with many objects, each with an updating component and a running tween.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private World _world = null!;
    private string _dataDirectory = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "kavrin-bench-" + Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataDirectory = _dataDirectory, LogToConsole = false, LogToFile = false });
        _world.Scenes.Register("Bench", ctx =>
        {
            for (var i = 0; i < Objects; i++)
            {
                var go = ctx.CreateObject("Object " + i);
                go.AddComponent<Spinner>();
            }
        });
        _world.Scenes.LoadScene("Bench");
        _world.Step(1.0 / 60.0);
        foreach (var spinner in _world.FindObjectsOfType<Spinner>())
        {
            // long enough to keep running for every iteration of the benchmark
            spinner.Transform.TweenPosition(new Vector3(100f, 0f, 0f), 1e7f).SetEase(Ease.InOutSine);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        // Directory.Delete throws on a missing path, so a run that left no folder skips it.
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }

    [Benchmark]
    public void Step() => _world.Step(1.0 / 60.0);

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the turn rate independent of the step length: a
        /// DeltaTime of 1/60 adds 0.5 about y.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 30f * World.Time.DeltaTime, 0f));
    }
}
