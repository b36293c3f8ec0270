using System.Numerics;
using AR;
using AR.Models;
using AR.Visuals;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// The room export of the default planner room with three packaged pieces standing registered in it (a chair, a
/// glass coffee table and a bed, dressed as a confirmed placement leaves them): the copy taken on the main loop,
/// and the glTF binary made from it on a worker.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RoomExportBenchmark
{
    private static readonly (string Item, Vector3 At, float Yaw)[] Pieces =
    [
        ("Chair01_Borrow", new Vector3(-1.6f, 0f, 1.3f), 135f),
        ("Table02_Borrow", new Vector3(1.2f, 0f, 1.0f), 0f),
        ("Bed01_Borrow", new Vector3(0f, 0f, -0.6f), 180f),
    ];

    private PlannerApp _planner = null!;
    private List<WallManager> _walls = null!;
    private FloorGenerator _floor = null!;
    private RoomSnapshot _snapshot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _planner = new PlannerApp();
        PlacePieces();
        _planner.App.Run(1.0);
        var shown = ARObjectsManager.ARModelTrackablesActive?.Count ?? 0;
        if (shown != Pieces.Length)
        {
            throw new InvalidOperationException($"{shown} pieces shown; {Pieces.Length} wanted");
        }

        _walls = [.. _planner.View.Walls];
        _floor = _planner.World.FindObjectOfType<FloorGenerator>()!;
        _snapshot = Snapshot();
        Console.WriteLine($"// The room export is {GlbRoomWriter.Write(_snapshot).Length:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => _planner.Dispose();

    /// <summary>What the frame that starts an export pays.</summary>
    [Benchmark]
    public RoomSnapshot Snapshot() => RoomSnapshotTaker.Take(_walls, _floor, ARObjectsManager.ARModelTrackablesActive ?? []);

    /// <summary>What the worker pays before the file is written.</summary>
    [Benchmark]
    public byte[] Encode() => GlbRoomWriter.Write(_snapshot);

    private void PlacePieces()
    {
        var world = _planner.World;
        foreach (var (item, at, yaw) in Pieces)
        {
            var copy = Loaded(world.Assets.LoadModel(item)).Instantiate(world, Guid.NewGuid().ToString("D"));
            var model = copy.AddComponent<ARObjectModel>();
            var appearance = copy.AddComponent<ObjectAppearance>();
            appearance.SetupRenderers(Loaded(world.Assets.LoadTexture(item + "_Diffuse")), Loaded(world.Assets.LoadTexture(item + "_Normal")), Loaded(world.Assets.LoadTexture(item + "_MetallicSmoothness")));
            model.Init(item, copy, appearance, ARObjectModel.ARObjectType.Furniture);
            var root = new GameObject(world, "AR Root");
            root.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            model.InitialSetup(root.Transform, worldPositionStays: false);
            copy.Transform.SetParent(null, worldPositionStays: true);
            ARObjectsManager.AddARObject(model);
            EngineObject.Destroy(root);
        }
    }

    private T Loaded<T>(AssetLoad<T> load)
        where T : class
    {
        BenchApp.StepUntil(_planner.App, () => load.IsDone, $"The load of {load.Address}");
        return load.Result ?? throw new InvalidOperationException($"The load of {load.Address} failed", load.Error);
    }
}
