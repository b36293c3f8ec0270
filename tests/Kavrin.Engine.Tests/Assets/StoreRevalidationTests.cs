/*
 * Covers how a cached file is trusted, rechecked or replaced over two runs of the app against one
 * store. With a digest in the catalog, the cached bytes can be judged on the device; without one,
 * the app asks the store using the ETag or date it kept, and a 304 answer keeps the copy. Most
 * tests follow one path: fill the store, Start, load, Restart, load again, then compare request
 * counts, traffic counters and the bytes on disk. Restart keeps the data folder, which is what
 * carries the cache, the validators and the last catalog into the second run.
 */
using System.Net;
using System.Security.Cryptography;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>Downloads checked against the store catalog's sizes and digests, and repeat starts that ask only whether files changed.</summary>
public sealed class StoreRevalidationTests : IDisposable
{
    /// <summary>
    /// Built once and shared as the expected bytes, so size, digest and ETag in a test all describe
    /// the same array. Tests must not change its contents.
    /// </summary>
    private static readonly byte[] Glb = AssetFixtures.Sofa().ToGlb();

    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
    }

    private string CachedModel => Path.Combine(_content.DataDirectory, "Models", "Sofa01.glb");

    /// <summary>
    /// Builds a catalog with one model. Entry(10, null) gives {"models": {"Sofa01_Black": {"file":
    /// "Models/Sofa01.glb", "size": 10}}}; a digest is added after the size when there is one.
    /// </summary>
    private static string Entry(long size, string? sha256) =>
        "{\"models\": {\"Sofa01_Black\": {\"file\": \"Models/Sofa01.glb\", \"size\": " + size
        + (sha256 is null ? "" : ", \"sha256\": \"" + sha256 + "\"") + "}}}";

    /// <summary>
    /// Reads the ETag from the small JSON file stored beside the cached one, named by adding a
    /// suffix to its full name. If that file is missing the read throws, which fails the test.
    /// </summary>
    private static string? KeptETag(string file)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(file + StoreValidators.Suffix));
        return json.RootElement.GetProperty("etag").GetString();
    }

    /// <summary>
    /// Lower-case hex, 64 characters, in the form the publishing tool writes to its catalog.
    /// </summary>
    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// The first case has the right length, so the digest alone can give it away. The other two are
    /// wrong by size in either direction, and the last has no digest to fall back on.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        // another file's digest with the right size: a different version, or bytes damaged on the way
        { Entry(Glb.Length, Digest([1, 2, 3])), "SHA-256 digest" },
        // the catalog's size disagrees with what the store announces
        { Entry(Glb.Length + 10, Digest(Glb)), "the store's catalog says" },
        { Entry(Glb.Length - 1, null), "the store's catalog says" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_download_that_disagrees_with_the_catalog_is_refused_and_not_cached(string catalog, string reason)
    {
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(catalog));
        _store.Add("Models/Sofa01.glb", Glb);
        _content.Start(_store.BaseUrl);

        var error = _content.Failed(_content.Assets.LoadModel("Sofa01_Black"));

        Assert.IsType<InvalidDataException>(error);
        Assert.Contains("is refused and not cached", error.Message);
        Assert.Contains(reason, error.Message);
        Assert.False(File.Exists(CachedModel));
        Assert.Equal(1, _content.Assets.StoreTraffic.Downloaded); // the catalog only
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_agrees_with_the_catalog_is_cached_and_an_older_entry_without_a_digest_passes_on_its_size(bool withDigest)
    {
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(Entry(Glb.Length, withDigest ? Digest(Glb) : null)));
        _store.Add("Models/Sofa01.glb", Glb);
        _content.Start(_store.BaseUrl);

        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));

        Assert.Equal(Glb, File.ReadAllBytes(CachedModel));
        Assert.Equal(2, _content.Assets.StoreTraffic.Downloaded); // the catalog and the model
    }

    [Fact]
    public void A_cached_file_with_the_catalogs_digest_is_used_on_the_next_start_without_asking_the_store()
    {
        // ETags must be on before the first start, so that the catalog's tag is kept and can be
        // sent after the restart.
        _store.SendETags = true;
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(Entry(Glb.Length, Digest(Glb))));
        _store.Add("Models/Sofa01.glb", Glb);
        _content.Start(_store.BaseUrl);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));

        _content.Restart(_store.BaseUrl);
        var load = _content.Assets.LoadModel("Sofa01_Black");
        _content.Loaded(load);

        // Still the one request from the first run: the cached bytes match the catalog's digest,
        // so not even a conditional request is made for the model.
        Assert.Equal(1, _store.RequestsFor("Models/Sofa01.glb"));
        Assert.True(load.GetDownloadStatus().IsDone);
        // the catalog itself was asked for again, and answered unchanged
        Assert.Equal(2, _store.RequestsFor("catalog.json"));
        Assert.Equal(LoopbackContentStore.ETagOf(_store.Catalog()), _store.IfNoneMatchFor("catalog.json"));
        Assert.Equal(1, _content.Assets.StoreTraffic.Unchanged);
        // The counters belong to one run; the two downloads of the first start are not carried
        // over.
        Assert.Equal(0, _content.Assets.StoreTraffic.Downloaded);
        Assert.Contains("Content store: catalog.json unchanged (304)", _content.App.Log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_cached_copy_of_another_version_is_downloaded_again_with_its_progress_and_replaced()
    {
        var older = AssetFixtures.Sofa("An older sofa").ToGlb();
        // Guards the fixture: the test is about a copy whose length differs from the catalog's,
        // and a change to Sofa could quietly make the two equal.
        Assert.NotEqual(Glb.Length, older.Length);
        Directory.CreateDirectory(Path.GetDirectoryName(CachedModel)!);
        File.WriteAllBytes(CachedModel, older);
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(Entry(Glb.Length, Digest(Glb))));
        _store.Add("Models/Sofa01.glb", Glb);
        // Holding the transfer gives time to see that progress is reported for the download,
        // although a file already sits at the cached path.
        _store.Hold("Models/Sofa01.glb");
        _content.Start(_store.BaseUrl);

        var load = _content.Assets.LoadModel("Sofa01_Black");
        _content.StepUntil(() => load.GetDownloadStatus().DownloadedBytes > 0, "the first bytes");
        Assert.False(load.GetDownloadStatus().IsDone, "a copy of another version is no file on the device");
        _store.Release("Models/Sofa01.glb");
        _content.Loaded(load);

        Assert.Equal(Glb, File.ReadAllBytes(CachedModel));
        Assert.Equal(1, _store.RequestsFor("Models/Sofa01.glb"));
    }

    [Fact]
    public void The_etag_is_kept_with_the_cached_file_sent_as_if_none_match_and_a_304_keeps_the_copy()
    {
        _store.SendETags = true;
        // With no digest the cached copy cannot be confirmed on the device, which forces the
        // conditional request this test is about.
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(Entry(Glb.Length, null)));
        _store.Add("Models/Sofa01.glb", Glb);
        _content.Start(_store.BaseUrl);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));
        Assert.Equal(LoopbackContentStore.ETagOf(Glb), KeptETag(CachedModel));
        // The first request carries no tag, because nothing had been cached yet.
        Assert.Null(_store.IfNoneMatchFor("Models/Sofa01.glb"));

        _content.Restart(_store.BaseUrl);
        // Taken before the second load, so the comparison below shows that a 304 leaves the file
        // untouched rather than rewriting equal bytes.
        var written = File.GetLastWriteTimeUtc(CachedModel);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));

        Assert.Equal(LoopbackContentStore.ETagOf(Glb), _store.IfNoneMatchFor("Models/Sofa01.glb"));
        // One for the catalog and one for the model.
        Assert.Equal(2, _store.NotModifiedCount);
        Assert.Equal(Glb, File.ReadAllBytes(CachedModel));
        Assert.Equal(written, File.GetLastWriteTimeUtc(CachedModel));
        Assert.Equal((2, 0), (_content.Assets.StoreTraffic.Unchanged, _content.Assets.StoreTraffic.Downloaded));

        // asked once a run: a second load in the same run reads the copy without a request
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));
        // One request in each of the two runs; the third load added none.
        Assert.Equal(2, _store.RequestsFor("Models/Sofa01.glb"));
    }

    [Fact]
    public void A_changed_file_replaces_the_cached_copy_and_its_etag()
    {
        _store.SendETags = true;
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(Entry(Glb.Length, null)));
        _store.Add("Models/Sofa01.glb", Glb);
        _content.Start(_store.BaseUrl);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));

        var changed = AssetFixtures.Sofa("Couch").ToGlb();
        // The catalog has to change along with the file, since a download is checked against its
        // size and the new model would otherwise be refused.
        _store.Add("catalog.json", System.Text.Encoding.UTF8.GetBytes(Entry(changed.Length, null)));
        _store.Add("Models/Sofa01.glb", changed);
        _content.Restart(_store.BaseUrl);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));

        Assert.Equal(changed, File.ReadAllBytes(CachedModel));
        Assert.Equal(LoopbackContentStore.ETagOf(changed), KeptETag(CachedModel));
    }

    [Fact]
    public void With_the_store_gone_the_kept_catalog_and_the_cached_files_serve_and_a_new_file_says_why_it_cannot_load()
    {
        _store.Add("catalog.json", """{"models": {"Sofa01_Black": "Models/Sofa01.glb", "Sofa02_Blue": "Models/Sofa02.glb"}}"""u8.ToArray());
        _store.Add("Models/Sofa01.glb", Glb);
        _content.Start(_store.BaseUrl);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));
        // The address is read while the store is alive, and the same one is used after the restart
        // so that the kept catalog still applies.
        var address = _store.BaseUrl;
        // Closing the store here means it is disposed a second time at the end of the test, which
        // it has to tolerate.
        _store.Dispose();

        _content.Restart(address);
        _content.Loaded(_content.Assets.LoadModel("Sofa01_Black"));
        // This model is in the kept catalog but was not loaded in the first run, so the address
        // resolves and the download is what fails.
        var error = _content.Failed(_content.Assets.LoadModel("Sofa02_Blue"));

        Assert.Contains("the catalog kept from the last visit is used", string.Join('\n', _content.App.Log.Texts(LogLevel.Warning)));
        Assert.IsType<HttpRequestException>(error);
        Assert.Contains("Model \"Sofa02_Blue\" could not be downloaded from " + address + "Models/Sofa02.glb", error.Message);
    }

    [Fact]
    public void Last_modified_is_sent_back_as_if_modified_since_and_a_304_reads_the_kept_catalog()
    {
        var catalog = """{"models": {"Sofa01_Black": "Models/Sofa01.glb"}}"""u8.ToArray();
        // HTTP dates carry whole seconds, so a stamp with a fraction would not come back equal.
        var stamp = new DateTimeOffset(2026, 12, 1, 10, 30, 0, TimeSpan.Zero);
        var asked = new List<DateTimeOffset?>();
        // A hand-written server is used to answer with Last-Modified and no ETag. The handler may
        // run on another thread, hence the lock around the list.
        using var server = new LoopbackHttpServer(context =>
        {
            var since = context.Request.Headers["If-Modified-Since"];
            lock (asked)
            {
                asked.Add(since is null ? null : DateTimeOffset.Parse(since, System.Globalization.CultureInfo.InvariantCulture));
            }

            var response = context.Response;
            // The first start sends no date and gets the catalog with its stamp; the second sends
            // the stamp back, and as equal counts as unchanged it gets a 304 without a body.
            if (since is not null && DateTimeOffset.Parse(since, System.Globalization.CultureInfo.InvariantCulture) >= stamp)
            {
                response.StatusCode = (int)HttpStatusCode.NotModified;
            }
            else
            {
                response.Headers["Last-Modified"] = stamp.ToString("R");
                response.ContentLength64 = catalog.Length;
                response.OutputStream.Write(catalog);
            }

            response.Close();
            return Task.CompletedTask;
        });

        _content.Start(server.Root);
        _content.Restart(server.Root);

        Assert.Equal([null, stamp], asked);
        Assert.Equal(1, _content.Assets.StoreTraffic.Unchanged);
        // The address and the file name differ (Sofa01_Black, Sofa01.glb), so this path can come
        // only from the catalog kept by the first run.
        Assert.Equal(Path.Combine(_content.DataDirectory, "Models", "Sofa01.glb"), ((RemoteAssetLocator)_content.Assets.ResourceLocators[1]).CachePathOf("Sofa01_Black", typeof(ModelTemplate)));
    }
}
