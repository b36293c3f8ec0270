/*
 * Runs `HttpConfigSource` against a loopback store that sends ETags, and checks when a kept copy
 * on disk may stand in for a download. Each fetch uses a new source over the same data folder, and
 * `StoreTraffic` counts which answers were downloaded and which were unchanged.
 */
using Kavrin.Engine.Assets;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.RemoteConfig;

/// <summary>A config document from a content store is asked for again with its ETag, and 304 gives the kept copy.</summary>
public sealed class ConditionalConfigFetchTests : IDisposable
{
    private readonly LoopbackContentStore _store = new() { SendETags = true };
    /// <summary>
    /// Only the path is made here, unique to each test; `Dispose` checks that the folder exists
    /// because nothing may have been written to it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-config-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _store.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// A new source for each call holds nothing from the last one in memory, so the ETag and the
    /// document must come from the data folder.
    /// </summary>
    private HttpConfigSource Source(StoreTraffic traffic) => new(new Uri(_store.BaseUrl, "remote-config/")) { DataDirectory = _data, Traffic = traffic };

    [Fact]
    public async Task The_second_fetch_sends_if_none_match_and_a_304_answers_with_the_kept_document()
    {
        var document = """{"CacheVersion": "store-1"}"""u8.ToArray();
        _store.Add("remote-config/development.json", document);
        var traffic = new StoreTraffic();
        var request = new ConfigRequest("development", null, null);

        var first = await Source(traffic).FetchAsync(request, CancellationToken.None);
        var second = await Source(traffic).FetchAsync(request, CancellationToken.None);

        Assert.Equal("""{"CacheVersion": "store-1"}""", first.Document);
        Assert.Equal(first.Document, second.Document);
        Assert.Equal(LoopbackContentStore.ETagOf(document), _store.IfNoneMatchFor("remote-config/development.json"));
        Assert.Equal(1, _store.NotModifiedCount);
        // One fetch of each kind: the first was downloaded, the second was answered by the kept
        // copy.
        Assert.Equal((1, 1), (traffic.Unchanged, traffic.Downloaded));

        // a changed document comes whole, and replaces the kept one
        _store.Add("remote-config/development.json", """{"CacheVersion": "store-2"}"""u8.ToArray());
        var third = await Source(traffic).FetchAsync(request, CancellationToken.None);
        Assert.Equal("""{"CacheVersion": "store-2"}""", third.Document);
        Assert.Equal("""{"CacheVersion": "store-2"}""", File.ReadAllText(Source(traffic).KeptFile("development")!));
    }

    [Fact]
    public async Task A_kept_document_gone_bad_is_fetched_whole_instead_of_trusting_the_304()
    {
        _store.Add("remote-config/development.json", """{"CacheVersion": "store-1"}"""u8.ToArray());
        var traffic = new StoreTraffic();
        var request = new ConfigRequest("development", null, null);
        await Source(traffic).FetchAsync(request, CancellationToken.None);
        // One byte over the size limit makes the kept file unusable while the store's document
        // stays the same, so a 304 would have nothing valid to refer to.
        File.WriteAllBytes(Source(traffic).KeptFile("development")!, new byte[RemoteConfigService.MaxDocumentBytes + 1]);

        var again = await Source(traffic).FetchAsync(request, CancellationToken.None);

        Assert.Equal("""{"CacheVersion": "store-1"}""", again.Document);
        // Both fetches count as downloads: the one that filled the folder and the one that
        // replaced the bad file.
        Assert.Equal(2, traffic.Downloaded);
        Assert.Equal(0, traffic.Unchanged);
    }
}
