/*
 * Times one app step while a DistanceManager tracks a grid of registered pieces. Setup declares
 * the signal and subscribes a counter before it creates the manager, then places the pieces, steps
 * twice and checks the counts. Frame clears the counter, steps, and returns how many signals
 * arrived during that step.
 */
using System.Numerics;
using AR;
using AR.Signals;
using AR.Submodules;
using BenchmarkDotNet.Attributes;
using Kavrin.App.Tests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Injection;
using Kavrin.Engine.Testing;

namespace Kavrin.Bench;

/// <summary>
/// One frame of a world whose registry holds many placed pieces, with the distance manager measuring each
/// from the user and firing its activation signal for every one of them.
/// </summary>
[MemoryDiagnoser]
public class RegistryFrameBenchmark
{
    private HeadlessApp _app = null!;
    private DistanceManager _distances = null!;
    private int _heard;

    [Params(1000)]
    public int RegisteredObjects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _app = ShellApp.Headless();
        var world = _app.World;
        var scope = new Container(world);
        scope.InstallSignalBus();
        scope.DeclareSignal<ARModuleDistanceActivationSignal>();
        scope.Resolve<Kavrin.Engine.Signals.SignalBus>().Subscribe<ARModuleDistanceActivationSignal>(_ => _heard++);

        var user = new GameObject(world, "User");
        user.Transform.Position = new Vector3(0f, 1.45f, -2f);
        var facade = new GameObject(world, "ARModule");
        facade.AddComponent<ARObjectsManager>();
        _distances = scope.InstantiateComponent<DistanceManager>(facade);
        _distances.arCamera = user.Transform;
        _distances.distanceForActivation = 3f;

        for (var i = 0; i < RegisteredObjects; i++)
        {
            // Rows of 40, 0.8 apart: piece 85 falls in column 5 of row 2, so it stands at x = -12,
            // z = 1.6.
            var at = new Vector3(i % 40 * 0.8f - 16f, 0f, i / 40 * 0.8f);
            ARObjectsManager.AddARObject(BenchPieces.Furniture(world, "Placed " + i, at, new Vector3(0.5f, 0.7f, 0.5f)));
        }

        _app.Step(2);
        // Both counts must match, or the timed frame would measure fewer pieces than the parameter
        // reports.
        if (ARObjectsManager.ARModelTrackables.Count != RegisteredObjects || _distances.TrackedARObjects.Count != RegisteredObjects)
        {
            throw new InvalidOperationException($"{_distances.TrackedARObjects.Count} pieces measured, {RegisteredObjects} wanted");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The registry is static and outlives the app, so its entries are cleared by hand.
        ARObjectsManager.ARModelTrackables.Clear();
        _app.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        _heard = 0;
        _app.Step();
        return _heard;
    }
}
