/*
 * Runs the asset system against a loopback content store and follows a file from download through
 * the cache to a loaded asset. The store's Hold, Release and CutHalfway controls stop a transfer
 * at a chosen point, and its request counts show whether the cache or the network answered. The
 * tests set up the store and any packaged files before Start, since the catalog is read at that
 * point, and then step the app until a load succeeds or fails. Failure tests also look at what was
 * left on disk.
 */
using System.Net.Http;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

public sealed class RemoteContentTests : IDisposable
{
    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
    }

    private string ModelCache => Path.Combine(_content.DataDirectory, "Models");

    [Fact]
    public void A_download_reports_progress_lands_in_the_cache_and_is_not_fetched_again()
    {
        var glb = AssetFixtures.Sofa().ToGlb();
        // Two addresses share one file, so the test can tell a cache kept by file from one kept by
        // address.
        _store.Add("catalog.json", """{"models": {"Sofa01_Black": "Models/Sofa01.glb", "Sofa01_Grey": "Models/Sofa01.glb"}}"""u8.ToArray());
        _store.Add("Models/Sofa01.glb", glb);
        // The hold has to be in place before the load begins; otherwise the transfer could finish
        // before the halfway state is looked at.
        _store.Hold("Models/Sofa01.glb");
        _content.Start(_store.BaseUrl);
        // The order matters: packaged content is asked before the store, and later lines rely on
        // the store's locator being at index 1.
        Assert.Equal([PackagedAssetLocator.Id, RemoteAssetLocator.Id, OwnPiecesLocator.Id], _content.Assets.ResourceLocators.Select(l => l.LocatorId));
        Assert.True(_content.Assets.ResourceLocators[1].Locate("Sofa01_Black", typeof(ModelTemplate)));

        var load = _content.Assets.LoadModel("Sofa01_Black");
        _content.StepUntil(() => load.GetDownloadStatus().DownloadedBytes > 0, "the first bytes");
        var halfway = load.GetDownloadStatus();
        Assert.Equal(glb.Length, halfway.TotalBytes);
        // Both ends are left out: 0 would mean nothing had arrived, and the full length would mean
        // the hold had not worked.
        Assert.InRange(halfway.DownloadedBytes, 1, glb.Length - 1);
        Assert.False(halfway.IsDone);
        Assert.False(load.IsDone);
        Assert.False(File.Exists(Path.Combine(ModelCache, "Sofa01.glb")), "only a complete download gets the real name");

        _store.Release("Models/Sofa01.glb");
        var template = _content.Loaded(load);

        Assert.Equal(AssetFixtures.SofaVertexCount, template.VertexCount);
        Assert.Equal(new DownloadStatus(glb.Length, glb.Length, true), load.GetDownloadStatus());
        Assert.Equal(glb, File.ReadAllBytes(Path.Combine(ModelCache, "Sofa01.glb")));
        // Listing the whole folder also catches a partial file left behind under a temporary name.
        Assert.Equal(["Sofa01.glb"], Directory.GetFiles(ModelCache).Select(Path.GetFileName));

        // a fresh load of the address, and another address for the same file, read the cache
        _content.Assets.Release(load);
        var again = _content.Assets.LoadModel("Sofa01_Black");
        var grey = _content.Assets.LoadModel("Sofa01_Grey");
        Assert.Equal(AssetFixtures.SofaVertexCount, _content.Loaded(again).VertexCount);
        Assert.Equal("Sofa01_Grey", _content.Loaded(grey).Address);
        Assert.Equal(new DownloadStatus(glb.Length, glb.Length, true), again.GetDownloadStatus());
        // Three loads over two addresses cost one request.
        Assert.Equal(1, _store.RequestsFor("Models/Sofa01.glb"));
    }

    [Fact]
    public void Packaged_content_comes_first_and_the_store_fills_in_by_file_name()
    {
        // The packaged picture is 2 pixels wide and the store's is 8, so the width tells which
        // source answered.
        _content.Write("Textures/Oak.png", AssetFixtures.FourColourPng());
        _store.Add("Textures/Oak.png", AssetFixtures.SolidPng(8, 8));
        _store.Add("Textures/Ash.png", AssetFixtures.SolidPng(8, 8));
        _content.Start(_store.BaseUrl);

        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Oak")).Width);
        Assert.Equal(8, _content.Loaded(_content.Assets.LoadTexture("Ash")).Width);
        Assert.True(File.Exists(Path.Combine(_content.DataDirectory, "Textures", "Ash.png")));
        Assert.Equal(0, _store.RequestsFor("Textures/Oak.png"));

        // no catalog on the store is only a warning; a file it lacks is a clear failure
        Assert.Contains(_content.App.Log.Texts(LogLevel.Warning), t => t.Contains("no catalog", StringComparison.Ordinal));
        var missing = _content.Failed(_content.Assets.LoadTexture("Elm"));
        Assert.IsType<FileNotFoundException>(missing);
        Assert.Contains("Texture \"Elm\" is not on the content store", missing.Message);
        Assert.Contains("404", missing.Message);
    }

    [Fact]
    public void An_unreachable_store_fails_loads_cleanly_and_packaged_content_still_loads()
    {
        _content.Write("Textures/Local.png", AssetFixtures.FourColourPng());
        _content.Start(LoopbackContentStore.Unreachable());

        Assert.Contains(_content.App.Log.Texts(LogLevel.Warning), t => t.Contains("catalog could not be read", StringComparison.Ordinal));
        var load = _content.Assets.LoadTexture("Walnut");
        var error = _content.Failed(load);

        Assert.IsType<HttpRequestException>(error);
        Assert.Contains("Texture \"Walnut\" could not be downloaded", error.Message);
        Assert.Contains(error.Message, _content.App.Log.Texts(LogLevel.Error));
        Assert.True(load.GetDownloadStatus().IsDone);
        // The folder may be missing or empty. The existence test comes first because listing a
        // missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(_content.DataDirectory, "Textures")) && Directory.EnumerateFileSystemEntries(Path.Combine(_content.DataDirectory, "Textures")).Any());
        Assert.Equal(2, _content.Loaded(_content.Assets.LoadTexture("Local")).Width);
    }

    [Fact]
    public void A_download_cut_short_leaves_no_file_and_a_later_load_tries_again()
    {
        _store.Add("Models/Sofa.glb", AssetFixtures.Sofa().ToGlb());
        _store.CutHalfway = "Models/Sofa.glb";
        _content.Start(_store.BaseUrl);

        var error = _content.Failed(_content.Assets.LoadModel("Sofa"));

        // Derived exception types are accepted, as the way a broken transfer surfaces can vary.
        Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains("Model \"Sofa\"", error.Message);
        Assert.Empty(Directory.Exists(ModelCache) ? Directory.GetFileSystemEntries(ModelCache) : []);

        _store.CutHalfway = null;
        Assert.Equal("Sofa", _content.Loaded(_content.Assets.LoadModel("Sofa")).Root.Name);
        // One request for the cut transfer and one for the retry: the failure is not remembered
        // against the address.
        Assert.Equal(2, _store.RequestsFor("Models/Sofa.glb"));
    }

    [Fact]
    public void An_unwritable_cache_fails_the_download_with_the_folder_named()
    {
        _store.Add("Models/Sofa.glb", AssetFixtures.Sofa().ToGlb());
        // A plain file at the folder's path makes creating the folder fail whatever the user's
        // permissions are. It is written before Start and needs the data folder to exist already,
        // since WriteAllText creates no folders.
        File.WriteAllText(ModelCache, "a file where the cache folder should be");
        _content.Start(_store.BaseUrl);

        var error = _content.Failed(_content.Assets.LoadModel("Sofa"));

        Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains("Model \"Sofa\"", error.Message);
        Assert.Contains(ModelCache, error.Message);
        // The obstacle must survive: a failed download may not delete or overwrite what is in its
        // way.
        Assert.Equal("a file where the cache folder should be", File.ReadAllText(ModelCache));
    }
}
