/*
 * Follows who holds a placed model's textures when it is recoloured and destroyed. Textures are
 * loaded by id through AddressablesLoader, the model is given the same ids, and UpdateTextures
 * swaps the ids and releases the old loads. HeldTextures is static and outlives a single app, so
 * both tests end by checking that it is empty.
 */
using AR.Models;
using Kavrin.App.Tests.Catalogue.ToolsTests;
using Kavrin.Engine.Core;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Tools;

namespace Kavrin.App.Tests.ArObjects.ModelsTests;

/// <summary>Goes through the loader's process-wide tables, so these run with the other singleton tests.</summary>
[Collection(AppSingletons.Name)]
public sealed class ARObjectModelAssetTests
{
    private static readonly string[] Red = ["Sofa01_Red_Diffuse", "Sofa01_Red_Normal", "Sofa01_Red_MetallicSmoothness"];
    private static readonly string[] Blue = ["Sofa01_Blue_Diffuse", "Sofa01_Blue_Normal", "Sofa01_Blue_MetallicSmoothness"];

    private static Texture2D[] Load(AssetRig rig, string[] ids) => [.. ids.Select(id => rig.Result(AddressablesLoader.GetTextureById(id, null)))];

    [Fact]
    public void Recolour_then_destroy_hands_back_each_texture_once()
    {
        using var rig = new AssetRig([.. Red, .. Blue]);
        var red = Load(rig, Red);
        var model = new GameObject(rig.App.World, "Placed").AddComponent<ARObjectModel>();
        // The first argument is the geometry id, left empty because no geometry is loaded here.
        // The other three name the loads the model has to give back.
        model.AddressableAssets = new AddressableAssets("", Red[0], Red[1], Red[2]);

        // Loaded before the swap because UpdateTextures takes over ids and loads nothing itself.
        var blue = Load(rig, Blue);
        model.UpdateTextures(Blue[0], Blue[1], Blue[2]);

        Assert.Equal((Blue[0], Blue[1], Blue[2], ""), (model.AddressableAssets.DiffuseID, model.AddressableAssets.NormalID, model.AddressableAssets.MetalID, model.AddressableAssets.GeometryID));
        Assert.All(red, t => Assert.True(t.IsReleased));
        Assert.All(blue, t => Assert.False(t.IsReleased));
        // Both sides are sorted, so only which ids are held matters, not their order.
        Assert.Equal(Blue.Order(), AddressablesLoader.HeldTextures.Order());

        EngineObject.Destroy(model.GameObject);
        // The step lets the destruction run before its releases are checked.
        rig.App.Step();

        Assert.Empty(AddressablesLoader.HeldTextures);
        Assert.All(blue, t => Assert.True(t.IsReleased));
        // a second hand-back of the red ones would show as an ignored release
        Assert.Empty(rig.App.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Recolour_where_no_world_runs_hands_the_old_textures_back_to_the_world_that_loaded_them()
    {
        using var rig = new AssetRig(Red);
        var red = Load(rig, Red);
        var model = new GameObject(rig.App.World, "Placed").AddComponent<ARObjectModel>();
        model.AddressableAssets = new AddressableAssets("", Red[0], Red[1], Red[2]);
        var log = new MemoryLogSink();

        // a flow that carries no world: each held load goes back through the world that made it
        Task recolour;
        // Without the suppression Task.Run would carry this test's async-local state, and so its
        // current world, into the task. Only the start needs to be inside the block.
        using (ExecutionContext.SuppressFlow())
        {
            recolour = Task.Run(() =>
            {
                var logger = new Logger();
                logger.AddSink(log);
                Log.Use(logger);
                model.UpdateTextures(Blue[0], Blue[1], Blue[2]);
            });
        }

        // Keeps the loading world's frames running while the task works, instead of blocking this
        // thread on it.
        rig.StepUntil(() => recolour.IsCompleted);
        // A failed task also counts as completed, so the wait alone would let an exception pass.
        Assert.Null(recolour.Exception);

        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.All(red, texture => Assert.True(texture.IsReleased));
        Assert.Equal((Blue[0], Blue[1], Blue[2]), (model.AddressableAssets.DiffuseID, model.AddressableAssets.NormalID, model.AddressableAssets.MetalID));
        // Blue was never loaded here, so with red handed back nothing is left, although the model
        // now names the blue ids.
        Assert.Empty(AddressablesLoader.HeldTextures);
    }
}
