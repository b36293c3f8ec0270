using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// The world position of an object 32 levels down a hierarchy next to a root object's, read while nothing
/// moves, and read right after the hierarchy's root moved (the price of a change above it).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DeepTransformBenchmark
{
    private const int Levels = 32;

    private HeadlessApp _app = null!;
    private Transform _root = null!;
    private Transform _deepest = null!;
    private Transform _alone = null!;
    private int _moves;

    [GlobalSetup]
    public void Setup()
    {
        _app = ShellApp.Headless();
        _root = new GameObject(_app.World, "level 0").Transform;
        var parent = _root;
        for (var i = 1; i < Levels; i++)
        {
            var level = new GameObject(_app.World, "level " + i).Transform;
            level.SetParent(parent, worldPositionStays: false);
            level.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
            level.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.05f, 0.02f, 0.01f);
            parent = level;
        }

        _deepest = parent;
        _alone = new GameObject(_app.World, "alone").Transform;
        _alone.LocalPosition = new Vector3(1f, 2f, 3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 RootPosition() => _alone.Position;

    [Benchmark]
    public Vector3 DeepPosition() => _deepest.Position;

    [Benchmark]
    public Vector3 DeepPositionAfterRootMoved()
    {
        _root.LocalPosition = new Vector3(++_moves & 1, 0f, 0f);
        return _deepest.Position;
    }
}
