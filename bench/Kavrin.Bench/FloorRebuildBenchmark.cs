using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;
using Kavrin.Engine.UI;
using Module2;

namespace Kavrin.Bench;

/// <summary>
/// The planner floor's per-frame work: while a corner is dragged, the mesh refilled from the corners, triangulated,
/// measured and its label moved; while nothing moves, the check that finds nothing to do.
/// </summary>
[MemoryDiagnoser]
public class FloorRebuildBenchmark
{
    private const string SceneName = "FloorBench";

    private HeadlessApp _app = null!;
    private FloorGenerator _floor = null!;
    private Transform[] _points = null!;
    private Vector3 _dragged;
    private bool _out;

    [Params(4, 8, 32)]
    public int Corners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = ShellApp.Headless();
        _points = new Transform[Corners];
        _app.World.Scenes.Register(SceneName, context =>
        {
            var overlay = UIFactory.CreateCanvas(context, "Module2Canvas");
            var eye = context.CreateObject("Plan Camera");
            eye.Transform.SetPositionAndRotation(new Vector3(0f, 12f, 0f), EulerAngles.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
            var camera = eye.AddComponent<Camera>();
            for (var i = 0; i < Corners; i++)
            {
                // round a circle, every other corner pulled in, so rooms of more than four corners are concave
                var angle = MathF.Tau * i / Corners;
                var radius = i % 2 == 0 ? 3f : 2.4f;
                _points[i] = context.CreateObject($"point[{i}]").Transform;
                _points[i].Position = new Vector3(radius * MathF.Cos(angle), 0f, radius * MathF.Sin(angle));
            }

            _floor = FloorBuilder.Build(context, overlay, _points, camera);
        });
        _app.Load(SceneName);
        _app.Step();
        _dragged = _points[0].Position;
        if (_floor.Mesh.Triangles.Length != 3 * (Corners - 2))
        {
            throw new InvalidOperationException($"{_floor.Mesh.Triangles.Length / 3} triangles for {Corners} corners");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    /// <summary>A corner a millimetre off where it was in the last frame, as in a drag.</summary>
    [Benchmark]
    public void CornerMoved()
    {
        _out = !_out;
        _points[0].Position = _out ? _dragged + new Vector3(0.001f, 0f, 0f) : _dragged;
        _floor.Rebuild();
    }

    [Benchmark]
    public void NothingMoved() => _floor.Rebuild();
}
