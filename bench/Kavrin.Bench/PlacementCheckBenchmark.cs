using System.Numerics;
using AR;
using AR.Models;
using AR.Submodules;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// One placement check as the state machine runs it every frame in AR: the piece measured where it stands,
/// its box against every registered piece, the free floor to the plane's edges, and the grade.
/// </summary>
[MemoryDiagnoser]
public class PlacementCheckBenchmark
{
    private HeadlessApp _app = null!;
    private ARObjectModel _target = null!;
    private Transform _plane = null!;

    [Params(200)]
    public int PlaneTriangles { get; set; }

    [Params(100)]
    public int RegisteredObjects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = ShellApp.Headless();
        var world = _app.World;
        new GameObject(world, "Registry").AddComponent<ARObjectsManager>();
        _plane = BenchPieces.Plane(world, PlaneTriangles, 4f);

        // a square grid of placed pieces 1.3 m apart; the piece being placed stands in the gap at its middle
        var side = (int)Math.Ceiling(Math.Sqrt(RegisteredObjects));
        for (var i = 0; i < RegisteredObjects; i++)
        {
            var at = new Vector3((i % side - side / 2f + 0.5f) * 1.3f, 0f, (i / side - side / 2f + 0.5f) * 1.3f);
            ARObjectsManager.AddARObject(BenchPieces.Furniture(world, "Placed " + i, at, new Vector3(0.6f, 0.8f, 0.6f)));
        }

        _target = BenchPieces.Furniture(world, "Chair01", Vector3.Zero, new Vector3(0.6f, 0.8f, 0.6f));
        _app.Step();
        if (ARObjectsManager.ARModelTrackables.Count != RegisteredObjects)
        {
            throw new InvalidOperationException($"{ARObjectsManager.ARModelTrackables.Count} pieces registered, {RegisteredObjects} wanted");
        }

        // the check is timed through its whole road: no overlap cuts it short, and the plane grades the piece
        var size = _target.SizeWithSafeArea!;
        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(_target, _plane);
        if (CountOverlaps(size.Bounds) != 0 || free.XPlus <= 0f || free.ZMinus <= 0f || Check() == AROptKAlgo.SpaceGrade.NotAcceptable)
        {
            throw new InvalidOperationException($"The benchmark's piece does not stand clear on its plane: {free}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ARObjectsManager.ARModelTrackables.Clear();
        _app.Dispose();
    }

    [Benchmark]
    public AROptKAlgo.SpaceGrade Check()
    {
        var size = _target.SizeWithSafeArea!;
        size.UpdateBounds(_target.InstanceTransform!, _target.Collider!);

        if (CountOverlaps(size.Bounds) > 0)
        {
            return AROptKAlgo.SpaceGrade.NotAcceptable;
        }

        var free = SurfaceEdgeRecognizer.CalculateFreeDistance(_target, _plane);
        return AROptKAlgo.AnalyzeSurface(new Vector2(8f, 8f), size, free);
    }

    // the overlap count as the machine takes it: the active registered pieces other than this one
    private int CountOverlaps(Bounds bounds)
    {
        var count = 0;
        foreach (var other in ARObjectsManager.ARModelTrackablesActive ?? [])
        {
            if (!ReferenceEquals(other, _target) && other.SizeWithSafeArea is { } otherSize && otherSize.Bounds.Intersects(bounds))
            {
                count++;
            }
        }

        return count;
    }
}
