using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kavrin.Engine;
using Kavrin.Engine.Assets;

namespace Kavrin.Bench;

/// <summary>
/// A piece's first load in a process: every launch is a new process that makes one world and loads the
/// piece's model and three textures once, so the time includes compiling the readers and building their
/// tables, unless the start-up warm-up of the readers ran before it. The allocation column comes from a second load in the same process (the diagnoser measures an
/// extra run); the first load's own allocation is printed to the log as "first load allocated".
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.ColdStart, launchCount: 9, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstPieceLoadBenchmark
{
    private string _root = null!;
    private World _world = null!;
    private bool _measured;

    [Params("Chair01_Borrow", "Sofa01_Grey")]
    public string Piece { get; set; } = "";

    /// <summary>Whether the readers' warm-up ran first, as it does at start-up before anyone can pick.</summary>
    [Params(false, true)]
    public bool Warmed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "kavrin-bench-first-" + Guid.NewGuid().ToString("N"));
        _world = PieceLoad.CreateWorld(_root);
        if (Warmed)
        {
            AssetWarmup.Start(_world).Wait();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Benchmark]
    public int LoadPiece()
    {
        if (_measured)
        {
            return PieceLoad.Load(_world, Piece);
        }

        _measured = true;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var size = PieceLoad.Load(_world, Piece);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine($"// first load allocated {allocated:N0} bytes ({Piece}, warmed: {Warmed})");
        return size;
    }
}
