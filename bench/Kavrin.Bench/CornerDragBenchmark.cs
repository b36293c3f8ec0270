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
/// The ring has eight long walls (the two at the held corner among them) that take doors and windows; with
/// <see cref="Openings"/> at 8 each holds one, so the held corner's walls are cut again round their holes every frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CornerDragBenchmark
{
    private const float RoomRadius = 5f;

    // long enough for the widest window with its clearance to both corners
    private const float LongWall = 2.1f;

    // the walls that take an opening: the two at the held corner first, the rest spread round the ring
    private static readonly int[] LongWalls = [0, 63, 9, 18, 27, 36, 45, 54];

    private static readonly string[] OpeningItems = ["Door01_White", "Window02_White", "Door02_White", "Window01_White"];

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

    /// <summary>Doors and windows set into the room's long walls before the drag, one to a wall.</summary>
    [Params(0, 8)]
    public int Openings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _planner = new PlannerApp(Ring(Corners));
        _app = _planner.App;
        var openings = _planner.World.FindObjectOfType<RoomOpenings>() ?? throw new InvalidOperationException("The planner has no doors and windows");
        AddOpenings(openings, Openings);
        _app.Run(1.0);

        var view = _planner.View;
        if (view.Walls.Count != Corners)
        {
            throw new InvalidOperationException($"{view.Walls.Count} walls; {Corners} wanted");
        }

        // the wall from the held corner is selected, so its corner points take the finger
        var camera = _planner.Controller.mainCamera!;
        var wall = view.Walls[Held];
        // (tapped beside the middle, where an opening takes the tap for itself)
        var beside = Vector3.Lerp(wall.pointA!.Position, wall.pointB!.Position, 0.15f);
        _app.Tap(Screen(camera, beside + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f)));
        _app.Run(0.5);
        _corner = wall.pointA!;
        var at = _corner.Position;
        _inner = Screen(camera, at + new Vector3(0f, RoomWallsBuilder.WallHeight, 0f));
        _outer = Screen(camera, at + new Vector3(0.5f, RoomWallsBuilder.WallHeight, 0f));
        _app.TouchDown(_inner);

        // the corner must follow the finger, or the frames would time a drag that does nothing
        var label = wall.sizeLabel!.Value;
        var before = view.Walls[Held].wall!.GetComponent<MeshFilter>()!.Mesh!.Version;
        for (var i = 0; i < 4; i++)
        {
            Frame();
        }

        Frame();
        if (Vector3.Distance(_corner.Position, at) < 0.25f || wall.sizeLabel.Value == label)
        {
            throw new InvalidOperationException($"The held corner stayed at {_corner.Position} (from {at}) and its wall reads {wall.sizeLabel.Value} (was {label})");
        }

        if (Openings > 0)
        {
            // both walls at the held corner keep their holes and are cut again as it moves
            CheckCut(view.Walls[Held], before);
            CheckCut(view.Walls[Corners - 1], null);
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

    // one to a long wall, through the planner's own placing, aimed at the middle of the wall
    private void AddOpenings(RoomOpenings openings, int count)
    {
        if (count > LongWalls.Length)
        {
            throw new InvalidOperationException($"The ring has {LongWalls.Length} walls for doors and windows; {count} were asked for");
        }

        var corners = Ring(Corners);
        for (var i = 0; i < count; i++)
        {
            var w = LongWalls[i];
            var middle = (corners[w] + corners[(w + 1) % corners.Length]) / 2f;
            if (!openings.Place(OpeningItems[i % OpeningItems.Length], middle * 0.98f))
            {
                throw new InvalidOperationException($"No room for opening {i} on wall[{w}]");
            }
        }

        _app.Step();
        for (var i = 0; i < count; i++)
        {
            if (openings.Current[i].Wall != LongWalls[i] || !openings.Fits(i))
            {
                throw new InvalidOperationException($"Opening {i} went into wall[{openings.Current[i].Wall}] (fits: {openings.Fits(i)}); wall[{LongWalls[i]}] wanted");
            }
        }

        if (openings.Count != count)
        {
            throw new InvalidOperationException($"{openings.Count} openings in the walls; {count} wanted");
        }
    }

    private static void CheckCut(WallManager wall, int? versionBefore)
    {
        var mesh = wall.wall!.GetComponent<MeshFilter>()!.Mesh!;
        if (wall.Holes.Count != 1 || mesh.Vertices.Length <= 24 || (versionBefore is { } version && mesh.Version == version))
        {
            throw new InvalidOperationException($"{wall.Name} holds {wall.Holes.Count} holes in a mesh of {mesh.Vertices.Length} vertices (version {mesh.Version}, was {versionBefore}); one hole, cut again as the corner moves, wanted");
        }
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // round a circle, the held corner on the +x axis; the long walls take their arc, the short ones share the rest
    private static Vector3[] Ring(int corners)
    {
        var longArc = 2f * MathF.Asin(LongWall / (2f * RoomRadius));
        var longCount = LongWalls.Count(w => w < corners);
        var shortArc = (MathF.Tau - (longCount * longArc)) / (corners - longCount);
        var ring = new Vector3[corners];
        var angle = 0f;
        for (var i = 0; i < corners; i++)
        {
            ring[i] = new Vector3(RoomRadius * MathF.Cos(angle), 0f, RoomRadius * MathF.Sin(angle));
            angle += LongWalls.Contains(i) ? longArc : shortArc;
        }

        return ring;
    }
}
