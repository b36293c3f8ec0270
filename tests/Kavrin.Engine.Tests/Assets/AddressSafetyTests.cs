/*
 * Checks how the asset system turns an address into a file: which addresses and catalog entries it
 * refuses, how the catalog and file names are searched, and how loads relate to initialisation.
 * The test framework makes a new instance for each test case, so each one has its own temporary
 * folders and app through _content. Files and the catalog are written first, then Start or Create
 * makes the app over them, and Loaded or Failed step frames until a load has ended.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Tests.Assets;

public sealed class AddressSafetyTests : IDisposable
{
    private readonly AssetContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("...")]
    [InlineData("C:x")]
    [InlineData("%2e%2e")]
    [InlineData("x y")]
    [InlineData("/etc/passwd")]
    public void Addresses_that_are_not_plain_names_are_refused_without_touching_a_file(string address)
    {
        // files a naive path join would reach: Models/../x.glb and Textures/../x.png
        _content.Write("x.glb", AssetFixtures.Sofa().ToGlb());
        _content.Write("x.png", AssetFixtures.FourColourPng());
        _content.Write("a/b.png", AssetFixtures.FourColourPng());
        _content.Start();

        var model = _content.Assets.LoadModel(address);
        var texture = _content.Assets.LoadTexture(address);

        // No frames are stepped before these checks, so both loads must come back already faulted.
        foreach (var load in new AssetLoad[] { model, texture })
        {
            Assert.True(load.Task.IsFaulted, "a refusal is known before any frame");
            // IsType wants exactly this type, so a derived exception such as ArgumentNullException
            // would fail here.
            var error = Assert.IsType<ArgumentException>(load.Error);
            Assert.Contains($"\"{address}\" is refused", error.Message);
            Assert.Contains(error.Message, _content.App.Log.Texts(LogLevel.Error));
        }

        // Asked directly, a locator answers false to such an address and does not throw.
        Assert.All(_content.Assets.ResourceLocators, l => Assert.False(l.Locate(address, typeof(Texture2D))));
    }

    [Theory]
    [InlineData("../outside.glb")]
    [InlineData("Models/../../outside.glb")]
    [InlineData("Models\\..\\..\\outside.glb")]
    [InlineData("Models/./Sofa.glb")]
    [InlineData("Models//Sofa.glb")]
    [InlineData("")]
    [InlineData("C:/outside.glb")]
    [InlineData("ABSOLUTE")]
    public void Catalog_entries_that_leave_the_assets_folder_are_refused(string entry)
    {
        // One level above the assets folder and a sound model, so an entry that were followed out
        // of the folder would load and the test would notice.
        var outside = Path.Combine(_content.ContentRoot, "outside.glb");
        File.WriteAllBytes(outside, AssetFixtures.Sofa().ToGlb());
        _content.Write("Models/Sofa.glb", AssetFixtures.Sofa().ToGlb());
        // The temporary path is known only at run time and cannot stand in an attribute, so a
        // marker word is swapped for it here.
        var file = entry == "ABSOLUTE" ? outside : entry;
        // The serializer quotes and escapes the entry; a raw backslash from an entry or a Windows
        // path would spoil the JSON and test a corrupt catalog instead.
        _content.WriteCatalog("{\"models\": {\"Escape\": " + System.Text.Json.JsonSerializer.Serialize(file) + "}}");
        _content.Start();

        var error = _content.Failed(_content.Assets.LoadModel("Escape"));

        // "Escape" is a plain name, so the refusal comes from the entry behind it and has another
        // type than the ArgumentException for a bad address. "Models/./Sofa.glb" and
        // "Models//Sofa.glb" point at a file that exists inside the folder, yet they are refused
        // for their form.
        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("Model \"Escape\" is refused", error.Message);
        Assert.False(_content.Assets.ResourceLocators[0].Locate("Escape", typeof(ModelTemplate)));
    }

    [Fact]
    public void Addresses_resolve_through_the_catalog_then_by_file_name()
    {
        _content.Write("Textures/Shared/Wood.png", AssetFixtures.FourColourPng());
        _content.Write("Textures/Plain.png", AssetFixtures.FourColourPng());
        _content.WriteCatalog("""
            // hand-edited: comments and a trailing comma are forgiven
            {"textures": {"Oak": "Textures/Shared/Wood.png", "Ash": "Textures/Shared/Wood.png", "Bad": 3,},}
            """);
        _content.Start();
        // The order matters: the tests here take index 0 as the packaged locator. No store is set,
        // so no other locator is listed.
        Assert.Equal([PackagedAssetLocator.Id, OwnPiecesLocator.Id], _content.Assets.ResourceLocators.Select(l => l.LocatorId));
        var locator = _content.Assets.ResourceLocators[0];

        Assert.True(locator.Locate("Oak", typeof(Texture2D)));
        Assert.True(locator.Locate("Plain", typeof(Texture2D)));
        Assert.False(locator.Locate("Plain", typeof(ModelTemplate)));
        Assert.False(locator.Locate("Missing", typeof(Texture2D)));
        // A type that is no asset kind gives false, even for an address the catalog knows.
        Assert.False(locator.Locate("Oak", typeof(string)));
        Assert.Contains(_content.App.Log.Texts(LogLevel.Warning), t => t.Contains("\"textures.Bad\"", StringComparison.Ordinal));

        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Oak")).Width);
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Ash")).Width);
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Plain")).Width);

        var missing = _content.Failed(_content.Assets.LoadTexture("Missing"));
        Assert.IsType<FileNotFoundException>(missing);
        Assert.Contains("Texture \"Missing\" was not found", missing.Message);
    }

    [Fact]
    public void A_corrupt_catalog_is_logged_and_file_names_still_work()
    {
        _content.Write("Textures/Plain.png", AssetFixtures.FourColourPng());
        // The text stops before Oak's value, so the whole catalog is unreadable, not one entry as
        // with "Bad" above.
        _content.WriteCatalog("""{"textures": {"Oak": """);
        _content.Start();

        Assert.True(_content.Assets.IsInitialized);
        Assert.Contains(_content.App.Log.Texts(LogLevel.Error), t => t.Contains("catalog", StringComparison.Ordinal) && t.Contains("not valid JSON", StringComparison.Ordinal));
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Plain")).Height);
    }

    [Fact]
    public void Loads_started_before_initialisation_wait_for_it()
    {
        _content.Write("Textures/Plain.png", AssetFixtures.FourColourPng());
        _content.Create();
        var raised = 0;
        _content.Assets.Initialized += () => raised++;

        var load = _content.Assets.LoadTexture("Plain");
        Assert.False(_content.Assets.IsInitialized);
        _content.Loaded(load);

        Assert.True(_content.Assets.IsInitialized);
        Assert.Equal(1, raised);
        // Later calls hand back the same task, which goes with Initialized having been raised just
        // once.
        Assert.Same(_content.Assets.InitializeAsync(), _content.Assets.InitializeAsync());
        // The URL is of an accepted form, so only the finished initialisation can be the reason
        // for this exception.
        Assert.Throws<InvalidOperationException>(() => _content.Assets.RemoteBaseUrl = new Uri("http://127.0.0.1/"));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/store/")]
    [InlineData("file:///tmp/store/")]
    public void Only_http_content_stores_are_accepted(string url)
    {
        // Create and not Start: once initialised, the setter throws InvalidOperationException,
        // which would hide the check of the scheme.
        _content.Create();

        Assert.Throws<ArgumentException>(() => _content.Assets.RemoteBaseUrl = new Uri(url));
    }
}
