using System.Numerics;
using AR;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// The room planner's history walked all the way back and forward again: every recorded step undone, then
/// every one redone, over the four corner points, a few registered pieces and the two buttons refreshed each time.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HistoryBenchmark
{
    private HeadlessApp _app = null!;
    private UserStepHistory _history = null!;

    [Params(1000)]
    public int Steps { get; set; }

    [Params(5)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = ShellApp.Headless();
        var world = _app.World;
        new GameObject(world, "AR Objects").AddComponent<ARObjectsManager>();
        for (var i = 0; i < Pieces; i++)
        {
            ARObjectsManager.AddARObject(BenchPieces.Furniture(world, "Sofa01", new Vector3(i - Pieces / 2f, 0f, 0f), new Vector3(0.8f, 0.8f, 0.8f)));
        }

        Vector3[] corners = [new(-2.2f, 0f, -1.9f), new(2.2f, 0f, -1.9f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9f)];
        var points = new Transform[corners.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new GameObject(world, $"point[{i}]").Transform;
            points[i].Position = corners[i];
        }

        _history = new GameObject(world, "UserStepHistory").AddComponent<UserStepHistory>();
        _history.keyPoints = points;
        HistoryButtonsBuilder.Build(UIFactory.CreateCanvas(world, "Module2Canvas"), _history);
        _app.Step();

        // one corner a little further each step, as a run of drags records them
        for (var i = 0; i < Steps; i++)
        {
            _history.SaveState();
            points[i % points.Length].Position += new Vector3(0.02f, 0f, 0.01f);
        }

        if (_history.PastCount != Steps || ARObjectsManager.ARModelTrackablesActive!.Count != Pieces)
        {
            throw new InvalidOperationException($"{_history.PastCount} steps over {ARObjectsManager.ARModelTrackablesActive!.Count} pieces, {Steps} over {Pieces} wanted");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ARObjectsManager.ARModelTrackables.Clear();
        _app.Dispose();
    }

    /// <summary>Back to the first step and forward to the last; the stacks end as they started.</summary>
    [Benchmark]
    public int UndoAllThenRedoAll()
    {
        for (var i = 0; i < Steps; i++)
        {
            _history.GetPreviousState();
        }

        for (var i = 0; i < Steps; i++)
        {
            _history.GetNextState();
        }

        return _history.PastCount;
    }
}
