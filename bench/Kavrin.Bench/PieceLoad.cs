using Kavrin.Engine;
using Kavrin.Engine.Assets;

namespace Kavrin.Bench;

/// <summary>
/// The four files a pick of a catalogue piece loads (its model and its diffuse, normal and metallic
/// textures) by address from the repository's packaged content, in a world of its own.
/// </summary>
internal static class PieceLoad
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>A fresh world over the packaged content with its asset system up, as it is by the time a user picks.</summary>
    public static World CreateWorld(string dataDirectory)
    {
        var world = new World(new WorldOptions
        {
            DataDirectory = dataDirectory,
            ContentRoot = BenchApp.ContentRoot,
            LogToConsole = false,
            LogToFile = false,
        });
        var ready = world.Assets.InitializeAsync();
        StepUntil(world, () => ready.IsCompleted);
        return world;
    }

    /// <summary>Loads the piece, steps until every load has ended and hands them back; the vertex count and widths show each asset was made.</summary>
    public static int Load(World world, string piece)
    {
        var assets = world.Assets;
        var model = assets.LoadModel(piece);
        var diffuse = assets.LoadTexture(piece + "_Diffuse");
        var normal = assets.LoadTexture(piece + "_Normal");
        var metal = assets.LoadTexture(piece + "_MetallicSmoothness");
        StepUntil(world, () => model.IsDone && diffuse.IsDone && normal.IsDone && metal.IsDone);
        foreach (var load in new AssetLoad[] { model, diffuse, normal, metal })
        {
            if (load.Error is { } error)
            {
                throw new InvalidOperationException($"The benchmark load of \"{load.Address}\" failed", error);
            }
        }

        var size = model.Result!.VertexCount + diffuse.Result!.Width + normal.Result!.Width + metal.Result!.Width;
        foreach (var load in new AssetLoad[] { model, diffuse, normal, metal })
        {
            assets.Release(load);
        }

        return size;
    }

    private static void StepUntil(World world, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"The piece's loads did not end within {Patience.TotalSeconds} s");
            }

            world.Step(1.0 / 60.0);
        }
    }
}
