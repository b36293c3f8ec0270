/*
 * Checks that AssetWarmup reads sample files to warm two readers, giving one flag for each, and
 * that damaged or absent files turn a flag false without throwing. Start does this in a task of
 * its own, once per world, and leaves the world's asset system uninitialised.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Core;
using Kavrin.Engine.Imaging;
using Kavrin.Engine.Rendering;
using Kavrin.Fuzz;

namespace Kavrin.Engine.Tests.Assets;

public sealed class AssetWarmupTests : IDisposable
{
    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_packaged_content_warms_both_readers()
    {
        var assets = Path.Combine(ReaderTargets.FindContentRoot(), PackagedAssetLocator.FolderName);

        Assert.Equal((true, true), AssetWarmup.Run(assets));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("damaged")]
    public void Missing_or_damaged_files_only_mean_less_is_warmed(string files)
    {
        // For "none" the assets folder exists but is empty, without even its Textures and Models
        // folders.
        if (files == "damaged")
        {
            // The signature is right and only what follows is broken, so a look at the first bytes
            // alone would not reveal it.
            _content.Write("Textures/Small.png", [.. PngEncoder.Signature, 1, 2, 3]);
            _content.Write("Models/Small.glb", "glTF"u8.ToArray());

            // the smallest file is the one read, so a larger sound one does not rescue it
            _content.Write("Textures/Large.png", PngEncoder.Encode(Texture2D.Solid(Color.White, 8)));
        }

        Assert.Equal((false, false), AssetWarmup.Run(_content.AssetsFolder));
    }

    [Fact]
    public void Starting_it_returns_at_once_touches_nothing_of_the_world_and_runs_once()
    {
        _content.Write("Textures/Small.png", PngEncoder.Encode(Texture2D.Solid(Color.White, 2)));
        var app = _content.Create();

        var warmup = AssetWarmup.Start(app.World);

        Assert.Same(warmup, AssetWarmup.Start(app.World));
        // the app's main-loop context is this thread's, so the test waits without awaiting on it
        Assert.True(SpinWait.SpinUntil(() => warmup.IsCompleted, TimeSpan.FromSeconds(30)), "the warm-up did not end");
        // IsCompleted is also true for a faulted task, so success is asked for separately.
        Assert.True(warmup.IsCompletedSuccessfully);
        Assert.False(app.World.Assets.IsInitialized);
        Assert.Empty(app.Log.Entries);
    }
}
