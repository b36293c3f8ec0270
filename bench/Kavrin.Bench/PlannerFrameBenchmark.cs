using System.Numerics;
using AR;
using BenchmarkDotNet.Attributes;
using Kavrin.Engine.Core;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// One frame of the room planner without a window: the real "ARModule" under a planner whose room has eight
/// walls (an octagon about 6 m across, built by the planner's own builders) and fifty packaged chairs standing
/// registered on a grid inside it, in the plan view and in the 3D view.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlannerFrameBenchmark
{
    private const string Piece = "Chair01_Borrow";
    private const int Columns = 10;
    private const int Rows = 5;
    private const float Spacing = 0.4f;
    private const float RoomRadius = 3f;

    private PlannerApp _planner = null!;
    private HeadlessApp _app = null!;

    [Params(8)]
    public int Walls { get; set; }

    [Params(CameraMode.Plan, CameraMode.ThreeD)]
    public CameraMode View { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // the planner as the tests drive it, with a room of its own built by the planner's builders
        _planner = new PlannerApp(Octagon(Walls));
        _app = _planner.App;
        var world = _app.World;
        var view = _planner.View;

        PlannerPieces.Place(_app, Piece, Columns * Rows, Columns, Spacing);
        _app.Step();
        if (View == CameraMode.ThreeD)
        {
            var mover = MainCameraMover.Instance!;
            world.FindObjectOfType<ViewButtonsPresenter>()!.ProcessClick((int)CameraMode.ThreeD);
            BenchApp.StepUntil(_app, () => !mover.IsMoving, "The move to the 3D view");
        }

        // a second of frames, so that whatever the set-up started has settled before the timing
        _app.Run(1.0);
        var active = ARObjectsManager.ARModelTrackablesActive?.Count ?? 0;
        if (view.Walls.Count != Walls || ARObjectsManager.ARModelTrackables.Count != Columns * Rows || active != Columns * Rows)
        {
            throw new InvalidOperationException($"{view.Walls.Count} walls and {ARObjectsManager.ARModelTrackables.Count} registered pieces ({active} shown); {Walls} and {Columns * Rows} wanted");
        }

        if (MainCameraMover.Instance!.CurrentMode != View)
        {
            throw new InvalidOperationException($"The planner is in {MainCameraMover.Instance.CurrentMode}, not {View}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _planner.Dispose();

    [Benchmark]
    public void Frame() => _app.StepBy(1.0 / 60.0);

    // round a circle, the first wall parallel to the x axis, wound as the default room is
    private static Vector3[] Octagon(int corners)
    {
        var ring = new Vector3[corners];
        for (var i = 0; i < corners; i++)
        {
            var angle = MathF.Tau * (i + 0.5f) / corners;
            ring[i] = new Vector3(RoomRadius * MathF.Cos(angle), 0f, RoomRadius * MathF.Sin(angle));
        }

        return ring;
    }
}
