using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests.ArObjects;
using Kavrin.Engine;
using Kavrin.Engine.AR;
using Kavrin.Raylib;

namespace Kavrin.Bench;

/// <summary>
/// One try-on frame's draw list, without a window: the AR rig with its furnished room and a few placed
/// pieces; the cameras, lights and renderers gathered and each camera's sub-meshes picked and sorted,
/// as the renderer does before its GL calls.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TryOnDrawListBenchmark
{
    private readonly DrawList _drawList = new();
    private World _world = null!;
    private string _dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "kavrin-bench-" + Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataDirectory = _dataDirectory, LogToConsole = false, LogToFile = false });
        _world.Scenes.Register("TryOn", ctx =>
        {
            ArRigBuilder.Build(ctx, 7);
            FurnitureBox.Create(ctx.World, "Sofa", new Vector3(1.8f, 0.8f, 0.9f), new Vector3(-0.5f, 0f, 0.2f));
            FurnitureBox.Create(ctx.World, "Chair", new Vector3(0.5f, 0.9f, 0.5f), new Vector3(0.6f, 0f, -0.4f));
            FurnitureBox.Create(ctx.World, "Table", new Vector3(1.2f, 0.75f, 0.7f), new Vector3(0.2f, 0f, 0.9f));
        });
        _world.Scenes.LoadScene("TryOn");
        _world.Step(1.0 / 60.0);
        // once, so the lists have grown to the frame's size
        Build();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        if (Directory.Exists(_dataDirectory))
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
    }

    [Benchmark]
    public int Build()
    {
        _drawList.Collect(_world);
        var items = 0;
        var cameras = _drawList.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            _drawList.BuildCamera(cameras[i]);
            items += _drawList.Items.Count;
        }

        return items;
    }
}
