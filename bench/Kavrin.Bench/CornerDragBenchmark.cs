using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// One frame of a corner drag in the plan of a many-cornered room, through the planner's own input path: the
/// finger that holds a corner moves, the corner follows and snaps, its two walls, the floor and every label are
/// rebuilt. The finger goes back and forth between two points half a metre apart, so every frame moves the corner.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CornerDragBenchmark
{
    private const float RoomRadius = 4f;

    // which corner is held: the one at the right of the ring, where the finger moves along x
    private const int Held = 0;

    private PlannerApp _planner = null!;
    private HeadlessApp _app = null!;
    private Transform _corner = null!;
    private Vector2 _inner;
    private Vector2 _outer;
    private bool _out;

    [Params(64)]
    public int Corners { get; set; }

    /// <summary>Doors and windows set into the room's walls before the drag; the walls here take none yet, so only 0 runs.</summary>
    [Params(0)]
    public int Openings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _planner = new PlannerApp(Ring(Corners));
        _app = _planner.App;
        AddOpenings(Openings);
        _app.Run(1.0);

        var view = _planner.View;
        if (view.Walls.Count != Corners)
        {
            throw new InvalidOperationException($"{view.Walls.Count} walls; {Corners} wanted");
        }

        // the wall from the held corner is selected, so its corner points take the finger
        var camera = _planner.Controller.mainCamera!;
        var wall = view.Walls[Held];
        _app.Tap(Screen(camera, wall.wall!.Position + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f)));
        _app.Run(0.5);
        _corner = wall.pointA!;
        var at = _corner.Position;
        _inner = Screen(camera, at + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f));
        _outer = Screen(camera, at + new Vector3(0.5f, RoomWallsBuilder.WallHeight, 0f));
        _app.TouchDown(_inner);

        // the corner must follow the finger, or the frames would time a drag that does nothing
        var label = wall.sizeLabel!.Value;
        for (var i = 0; i < 4; i++)
        {
            Frame();
        }

        Frame();
        if (Vector3.Distance(_corner.Position, at) < 0.25f || wall.sizeLabel.Value == label)
        {
            throw new InvalidOperationException($"The held corner stayed at {_corner.Position} (from {at}) and its wall reads {wall.sizeLabel.Value} (was {label})");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app.TouchUp();
        _planner.Dispose();
    }

    [Benchmark]
    public Vector3 Frame()
    {
        _out = !_out;
        _app.TouchMove(_out ? _outer : _inner);
        return _corner.Position;
    }

    // where doors and windows go into the walls, spread one to a wall round the ring, once walls hold them
    private static void AddOpenings(int count)
    {
        if (count != 0)
        {
            throw new InvalidOperationException($"The walls of this build hold no doors or windows; {count} were asked for");
        }
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // round a circle, the held corner on the +x axis
    private static Vector3[] Ring(int corners)
    {
        var ring = new Vector3[corners];
        for (var i = 0; i < corners; i++)
        {
            var angle = MathF.Tau * i / corners;
            ring[i] = new Vector3(RoomRadius * MathF.Cos(angle), 0f, RoomRadius * MathF.Sin(angle));
        }

        return ring;
    }
}
