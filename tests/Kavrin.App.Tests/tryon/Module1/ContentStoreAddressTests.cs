/*
 * Checks how the content store address in the global config reaches the asset system when the
 * entry scene loads. Each test sets the address first, loads the scene, waits for the asset system
 * to start, and then reads its remote address, its locators, the log and the requests a loopback
 * store received. The address counts only for the load that starts the asset system; one already
 * started keeps what it has.
 */
using Kavrin.App.Scenes;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;
using Scriptables;

namespace Kavrin.App.Tests.TryOn.Module1Tests;

/// <summary>The global config's content store address, handed to the asset system as the entry scene starts it.</summary>
[Collection(AppSingletons.Name)]
public sealed class ContentStoreAddressTests : IDisposable
{
    private readonly LoopbackContentStore _store = new();
    private readonly HeadlessApp _app = ShellApp.Create();

    /// <summary>
    /// The app goes first, so the store is still there for as long as the app may ask it for
    /// something.
    /// </summary>
    public void Dispose()
    {
        _app.Dispose();
        _store.Dispose();
    }

    private GlobalConfig Config => _app.World.ProjectScope!.Resolve<GlobalConfig>();

    [Fact]
    public void An_http_address_becomes_the_asset_system_s_store_and_its_catalog_is_read()
    {
        Config.BaseCDNUrl = _store.BaseUrl.ToString();
        _app.Load(SceneNames.Entry);
        AwaitStart();

        Assert.Equal(_store.BaseUrl, _app.World.Assets.RemoteBaseUrl);
        Assert.Contains(_app.World.Assets.ResourceLocators, l => l is RemoteAssetLocator);
        // Exactly one request: the catalog is fetched, and not fetched twice.
        Assert.Equal(1, _store.RequestsFor("catalog.json"));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The cases cover other schemes, a bare path, a host without a scheme, http without a host,
    /// and plain text.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/store/")]
    [InlineData("file:///srv/kavrin/")]
    [InlineData("/srv/kavrin/")]
    [InlineData("127.0.0.1/store/")]
    [InlineData("http:///store/")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_or_https_is_named_in_a_warning_and_only_packaged_content_is_used(string address)
    {
        Config.BaseCDNUrl = address;
        _app.Load(SceneNames.Entry);
        AwaitStart();

        Assert.Null(_app.World.Assets.RemoteBaseUrl);
        Assert.DoesNotContain(_app.World.Assets.ResourceLocators, l => l is RemoteAssetLocator);
        Assert.Contains($"The content store address \"{address}\" is not an http or https address; only packaged content is used", _app.Log.Texts(LogLevel.Warning));
    }

    /// <summary>
    /// Blank text counts as no address at all, so unlike a malformed one it logs no warning.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void No_address_is_packaged_content_only_without_a_warning(string address)
    {
        Config.BaseCDNUrl = address;
        _app.Load(SceneNames.Entry);
        AwaitStart();

        Assert.Null(_app.World.Assets.RemoteBaseUrl);
        Assert.Empty(_app.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_running_asset_system_keeps_its_store_on_a_later_visit_to_the_entry_scene()
    {
        Config.BaseCDNUrl = _store.BaseUrl.ToString();
        _app.Load(SceneNames.Entry);
        AwaitStart();

        // This address is well formed, so it is passed over only because the system already runs,
        // not because it was refused.
        Config.BaseCDNUrl = "https://127.0.0.1:1/other/";
        _app.Load(SceneNames.Entry);
        _app.Step();

        Assert.Equal(_store.BaseUrl, _app.World.Assets.RemoteBaseUrl);
        Assert.Equal(1, _store.RequestsFor("catalog.json"));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void An_asset_system_started_before_the_entry_scene_is_left_as_it_is()
    {
        // Started with no store set and not awaited here; AwaitStart below waits for it to finish.
        _ = _app.World.Assets.InitializeAsync();
        Config.BaseCDNUrl = _store.BaseUrl.ToString();
        _app.Load(SceneNames.Entry);
        AwaitStart();

        // The config names a working store, yet the address stays null and the store gets no
        // catalog request.
        Assert.Null(_app.World.Assets.RemoteBaseUrl);
        Assert.Equal(0, _store.RequestsFor("catalog.json"));
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    // the store answers on its own threads, so the wait is in real time, not in frames
    private void AwaitStart()
    {
        _app.StepUntilDone(() => _app.World.Assets.IsInitialized, "the asset system's start");
    }
}
