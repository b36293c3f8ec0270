using System.Numerics;
using AR;
using AR.Models;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// The room planner's history walked back and forward through mixed steps: 1,000 edits are recorded (corners
/// dragged, pieces moved, turned, hidden and shown again, the last 200 kept), then 1,000 undos and redos run
/// through them, back to the oldest kept step and forward again, over the corners, a few registered pieces and
/// the two buttons refreshed each time.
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
        var pieces = new ARObjectModel[Pieces];
        for (var i = 0; i < Pieces; i++)
        {
            pieces[i] = BenchPieces.Furniture(world, "Sofa01", new Vector3(i - Pieces / 2f, 0f, 0f), new Vector3(0.8f, 0.8f, 0.8f));
            ARObjectsManager.AddARObject(pieces[i]);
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

        // a step before each edit, as the planner records them: a corner dragged, a piece moved, turned, hidden or shown
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        for (var i = 0; i < Steps; i++)
        {
            _history.SaveState();
            var piece = pieces[i % pieces.Length];
            switch (i % 4)
            {
                case 0:
                    points[i % points.Length].Position += new Vector3(0.02f, 0f, 0.01f);
                    break;
                case 1:
                    piece.InstanceTransform!.Position += new Vector3(0.03f, 0f, 0f);
                    break;
                case 2:
                    piece.InstanceTransform!.Rotation *= turn;
                    break;
                default:
                    piece.InstantiatedObject!.SetActive(!piece.InstantiatedObject.ActiveSelf);
                    break;
            }
        }

        var kept = Math.Min(Steps, UserStepHistory.MaxSteps);
        if (_history.PastCount != kept || ARObjectsManager.ARModelTrackables.Count != Pieces)
        {
            throw new InvalidOperationException($"{_history.PastCount} steps over {ARObjectsManager.ARModelTrackables.Count} pieces, {kept} over {Pieces} wanted");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ARObjectsManager.ARModelTrackables.Clear();
        _app.Dispose();
    }

    /// <summary>1,000 undos and redos: back through every kept step, forward through them all, and again; the stacks end as they started.</summary>
    [Benchmark]
    public int UndoRedoThroughMixedSteps()
    {
        var kept = _history.PastCount;
        var done = 0;
        while (done < Steps)
        {
            for (var i = 0; i < kept && done < Steps; i++, done++)
            {
                _history.GetPreviousState();
            }

            while (_history.FutureCount > 0)
            {
                _history.GetNextState();
                done++;
            }
        }

        return _history.PastCount;
    }
}
