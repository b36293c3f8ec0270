using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Physics;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// A ray against a scene of many boxes (in groups of ten under a parent each, as furniture and walls are
/// built) and the main-camera look-up in the same scene, where the camera is the last object made.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SceneQueryBenchmark
{
    private HeadlessApp _app = null!;
    private Ray _ray;

    [Params(1000, 10000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = ShellApp.Headless();
        var world = _app.World;
        GameObject? group = null;
        for (var i = 0; i < Objects; i++)
        {
            if (i % 10 == 0)
            {
                group = new GameObject(world, "group " + (i / 10));
            }

            var box = new GameObject(world, "box " + i).AddComponent<BoxCollider>();
            box.Transform.SetParent(group!.Transform, worldPositionStays: false);
            box.Transform.LocalPosition = new Vector3(i % 100 * 1.5f, i / 100 % 100 * 1.5f, 5f + i / 10000 * 2f);
            box.Size = new Vector3(0.5f);
        }

        var camera = new GameObject(world, "camera").AddComponent<Camera>();
        camera.Tag = Camera.MainCameraTag;

        // down the middle of the grid, through one box
        _ray = new Ray(new Vector3(75f, 75f, 0f), Vector3.UnitZ);
        _app.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark]
    public bool Raycast() => _app.World.Physics.Raycast(_ray, out _);

    [Benchmark]
    public Camera? MainCamera() => Camera.MainOf(_app.World);
}
