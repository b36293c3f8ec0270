using Kavrin.Engine.Logging;
using Tools;

namespace Kavrin.App.Tests.Catalogue.ToolsTests;

/// <summary>
/// The loader's tables are process-wide but each hold belongs to the world that loaded it: a release reaches
/// that world's asset system whichever world runs, or none. They run with the other singleton tests.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class AddressablesLoaderWorldTests
{
    private const string Address = "Sofa01_Diffuse";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_is_released_to_its_own_world_while_another_world_runs(bool naming)
    {
        using var first = new AssetRig(Address);
        var loadedFirst = first.Result(AddressablesLoader.GetTextureById(Address, null));
        using var second = new AssetRig(Address);
        var loadedSecond = second.Result(AddressablesLoader.GetTextureById(Address, null));

        // each world holds its own load of the address; the list names the address once
        Assert.NotSame(loadedFirst, loadedSecond);
        Assert.Equal([Address], AddressablesLoader.HeldTextures);

        if (naming)
        {
            // the second world runs; the first world's hold alone is handed back
            AddressablesLoader.ReleaseTexture(first.App.World, Address);
            Assert.True(loadedFirst.IsReleased);
            Assert.False(loadedSecond.IsReleased);
            Assert.Equal([Address], AddressablesLoader.HeldTextures);
            AddressablesLoader.ReleaseTexture(second.App.World, Address);
        }
        else
        {
            // by address alone, every world's hold of it is handed back
            AddressablesLoader.ReleaseTexture(Address);
            Assert.True(loadedFirst.IsReleased);
        }

        Assert.True(loadedSecond.IsReleased);
        Assert.Empty(AddressablesLoader.HeldTextures);
        // a release through the wrong world's asset system would have been ignored with a warning
        Assert.Empty(first.App.Log.Texts(LogLevel.Warning));
        Assert.Empty(second.App.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_release_from_a_flow_that_carries_no_world_reaches_the_loading_world()
    {
        using var rig = new AssetRig(Address);
        var texture = rig.Result(AddressablesLoader.GetTextureById(Address, null));

        Task release;
        using (ExecutionContext.SuppressFlow())
        {
            release = Task.Run(() => AddressablesLoader.ReleaseTexture(Address));
        }

        rig.StepUntil(() => release.IsCompleted);
        Assert.Null(release.Exception);
        Assert.True(texture.IsReleased);
        Assert.Empty(AddressablesLoader.HeldTextures);
        Assert.Empty(rig.App.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void The_holds_of_an_ended_world_are_dropped_and_a_new_world_loads_afresh()
    {
        var ended = new AssetRig(Address);
        var old = ended.Result(AddressablesLoader.GetTextureById(Address, null));
        ended.Dispose();

        Assert.Empty(AddressablesLoader.HeldTextures);

        using var rig = new AssetRig(Address);
        var fresh = rig.Result(AddressablesLoader.GetTextureById(Address, null));
        Assert.NotSame(old, fresh);
        AddressablesLoader.ReleaseTexture(Address);
        Assert.True(fresh.IsReleased);
        Assert.Empty(rig.App.Log.Texts(LogLevel.Warning));
    }
}
