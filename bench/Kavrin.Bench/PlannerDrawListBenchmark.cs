using AR;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Raylib;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// The planner's draw list with 50 and 500 packaged chairs in the default room, in the plan and the 3D view,
/// without a window: cameras, lights and renderers gathered and each camera's sub-meshes picked and sorted, as
/// the renderer does before its GL calls. The set-up prints the main camera's draw calls and triangles.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlannerDrawListBenchmark
{
    private const string Piece = "Chair01_Borrow";

    private readonly DrawList _drawList = new();
    private PlannerApp _planner = null!;
    private HeadlessApp _app = null!;

    [Params(50, 500)]
    public int Pieces { get; set; }

    [Params(CameraMode.Plan, CameraMode.ThreeD)]
    public CameraMode View { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _planner = new PlannerApp();
        _app = _planner.App;
        PlannerPieces.Place(_app, Piece, Pieces, columns: Pieces / 10, spacing: 3.6f / (Pieces / 10));
        _app.Step();
        if (View == CameraMode.ThreeD)
        {
            var mover = MainCameraMover.Instance!;
            _app.World.FindObjectOfType<ViewButtonsPresenter>()!.ProcessClick((int)CameraMode.ThreeD);
            BenchApp.StepUntil(_app, () => !mover.IsMoving, "The move to the 3D view");
        }

        _app.Run(1.0);
        if (ARObjectsManager.ARModelTrackables.Count != Pieces)
        {
            throw new InvalidOperationException($"{ARObjectsManager.ARModelTrackables.Count} registered pieces; {Pieces} wanted");
        }

        // once, so the lists have grown to the frame's size
        Build();
        var main = _app.World.FindObjectOfType<Module2Controller>()!.mainCamera!;
        _drawList.BuildCamera(main);
        long triangles = 0;
        foreach (var item in _drawList.Items)
        {
            triangles += _drawList.Drawables[item.Order >> 8].Mesh.GetTriangles(item.Order & 0xFF).Length / 3;
        }

        Console.WriteLine($"// {Pieces} pieces, {View}: {_drawList.Items.Count} draw calls, {triangles} triangles for the main camera");
    }

    [GlobalCleanup]
    public void Cleanup() => _planner.Dispose();

    [Benchmark]
    public int Build()
    {
        _drawList.Collect(_app.World);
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
