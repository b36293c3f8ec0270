/*
 * Runs AddressablesLoader on an AssetRig, which is given the names of the textures a test needs
 * and steps the app until a task is done. Result gives the loaded value, while Finish gives the
 * task itself, so that a failure can be examined. The loader's tables of held assets outlive a
 * rig, so a test that loads a texture successfully through the loader also releases it; otherwise
 * the next test would find it still held.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Tools;

namespace Kavrin.App.Tests.Catalogue.ToolsTests;

/// <summary>The loader's tables are process-wide, so these run with the other singleton tests.</summary>
[Collection(AppSingletons.Name)]
public sealed class AddressablesLoaderTests
{
    [Fact]
    public void Init_starts_the_asset_system_and_says_so_when_it_is_up()
    {
        using var rig = new AssetRig();

        AddressablesLoader.InitAddressables();
        // No frame has been stepped yet, so only the start message may be there; completion is
        // logged later.
        Assert.Equal(["Start Addressables initialization"], rig.App.Log.Texts(LogLevel.Info).Where(t => t.Contains("Addressable", StringComparison.Ordinal)));

        rig.StepUntil(() => rig.App.Log.Contains(LogLevel.Info, "Addressable init completed"));
        Assert.True(rig.App.World.Assets.IsInitialized);
    }

    [Fact]
    public void A_texture_is_held_once_shared_by_later_requests_and_freed_by_its_release()
    {
        using var rig = new AssetRig("Sofa01_Diffuse");
        var progress = new List<float>();

        var first = rig.Result(AddressablesLoader.GetTextureById("Sofa01_Diffuse", progress.Add));
        // A null progress callback is allowed.
        var second = rig.Result(AddressablesLoader.GetTextureById("Sofa01_Diffuse", null));

        Assert.Same(first, second);
        Assert.Equal((2, 2), (first.Width, first.Height));
        Assert.Equal(["Sofa01_Diffuse"], AddressablesLoader.HeldTextures);
        // the system is not up when the load starts, so nothing is known of the file yet: 0 of 0 bytes
        Assert.True(float.IsNaN(progress[0]));

        AddressablesLoader.ReleaseTexture("Sofa01_Diffuse");

        Assert.Empty(AddressablesLoader.HeldTextures);
        // the shared second request held nothing of its own, so the one release frees the texture
        Assert.True(first.IsReleased);
        Assert.Empty(rig.App.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_texture_already_on_the_device_completes_without_any_progress_call_or_wait()
    {
        using var rig = new AssetRig("Chair02_Diffuse");
        // The system has to be up before the load: started earlier, the load would report progress
        // as in the test above, and the empty list below would not hold.
        var initialization = rig.App.World.Assets.InitializeAsync();
        rig.StepUntil(() => initialization.IsCompleted);

        var status = rig.App.World.Assets.LoadTexture("Chair02_Diffuse");
        Assert.True(status.GetDownloadStatus().IsDone, "decoding a packaged file is no download");
        // Released so that this direct load does not stay open beside the one the loader makes
        // next.
        rig.App.World.Assets.Release(status);

        var progress = new List<float>();
        var load = AddressablesLoader.GetTextureById("Chair02_Diffuse", progress.Add);
        rig.Result(load);

        // the loader's poll reports on every round, so no report means it never waited
        Assert.Empty(progress);
        // Leaves the process-wide table empty for the next test.
        AddressablesLoader.ReleaseTexture("Chair02_Diffuse");
    }

    [Fact]
    public void A_missing_texture_fails_the_task_and_is_not_held_so_a_later_request_tries_again()
    {
        using var rig = new AssetRig();

        // Finish is used because the load is expected to fail.
        var task = rig.Finish(AddressablesLoader.GetTextureById("Nope_Diffuse", null));

        Assert.True(task.IsFaulted);
        // Task.Exception wraps the cause in an AggregateException, so the real error is the inner
        // one.
        Assert.IsType<FileNotFoundException>(task.Exception!.InnerException);
        Assert.Empty(AddressablesLoader.HeldTextures);
        // A null id is reported through the returned task too, not thrown by the call.
        Assert.True(rig.Finish(AddressablesLoader.GetTextureById(null, null)).IsFaulted);
        Assert.True(rig.Finish(AddressablesLoader.GetGeometryById("Nope", null)).IsFaulted);
        Assert.Empty(AddressablesLoader.HeldModels);
    }

    [Fact]
    public void Releasing_what_is_not_held_does_nothing()
    {
        using var rig = new AssetRig();

        AddressablesLoader.ReleaseTexture("Sofa01_Diffuse");
        AddressablesLoader.ReleaseModel("Sofa01");

        // Not even an information message is logged for an unknown id.
        Assert.Empty(rig.App.Log.Entries);
    }

    [Fact]
    public void Resource_exists_only_once_a_locator_can_provide_it_as_that_type()
    {
        using var rig = new AssetRig("Lamp7_Normal");

        // No locator exists before initialization, so even a texture the rig has is reported as
        // absent. The same question is answered with true below, so this first answer must not be
        // remembered.
        Assert.False(rig.Result(AddressablesLoader.AddressableResourceExists("Lamp7_Normal", typeof(Texture2D))));
        Assert.True(rig.App.Log.Contains(LogLevel.Info, "No resource locators found"));

        var initialization = rig.App.World.Assets.InitializeAsync();
        rig.StepUntil(() => initialization.IsCompleted);
        Assert.True(rig.Result(AddressablesLoader.AddressableResourceExists("Lamp7_Normal", typeof(Texture2D))));
        Assert.False(rig.Result(AddressablesLoader.AddressableResourceExists("Lamp7_Diffuse", typeof(Texture2D))));
        // The address exists, but as a texture, so asking for a model there gives false.
        Assert.False(rig.Result(AddressablesLoader.AddressableResourceExists("Lamp7_Normal", typeof(ModelTemplate))));
    }
}
