using BenchmarkDotNet.Attributes;
using Kavrin.Engine;

namespace Kavrin.Bench;

/// <summary>
/// A piece's first load in a fresh world: every iteration makes a new world (its asset system up, as at a
/// pick) and loads the piece's model and three textures from the packaged content, stepping until all have
/// ended. Nothing is shared with the load before: that world's assets were released and the world ended,
/// and the garbage collector has run. Code the process has run already stays compiled; the first load in a
/// process is <see cref="FirstPieceLoadBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class FreshWorldPieceLoadBenchmark
{
    private string _root = null!;
    private World? _world;

    [Params("Chair01_Borrow", "Sofa01_Grey")]
    public string Piece { get; set; } = "";

    [GlobalSetup]
    public void Setup() => _root = Path.Combine(Path.GetTempPath(), "kavrin-bench-fresh-" + Guid.NewGuid().ToString("N"));

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [IterationSetup]
    public void FreshWorld()
    {
        _world = PieceLoad.CreateWorld(Path.Combine(_root, Guid.NewGuid().ToString("N")));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationCleanup]
    public void EndWorld()
    {
        _world?.Dispose();
        _world = null;
    }

    [Benchmark]
    public int LoadPiece() => PieceLoad.Load(_world!, Piece);
}
