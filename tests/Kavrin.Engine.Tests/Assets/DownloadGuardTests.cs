/*
 * Checks how a download from the content store ends when the store stalls or redirects. Two
 * loopback stores run side by side: the first is the configured one, and the second is where a
 * redirect must not lead, so its request count should stay at zero. Each test sets up the store's
 * answers, starts the content, loads the model Sofa and then looks at the error or the cached
 * file. Fill puts the stores' run-time addresses into the constant test data.
 */
using System.Diagnostics;
using System.Net.Http;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>Downloads end, by an overall deadline or a limit on silence, and redirects stay within the store.</summary>
public sealed class DownloadGuardTests : IDisposable
{
    private const string SofaPath = "Models/Sofa.glb";

    private readonly AssetContent _content = new();
    private readonly LoopbackContentStore _store = new();
    private readonly LoopbackContentStore _other = new();
    private readonly byte[] _glb = AssetFixtures.Sofa().ToGlb();

    public void Dispose()
    {
        _content.Dispose();
        _store.Dispose();
        _other.Dispose();
    }

    /// <summary>
    /// Computed on each use from the store's address, which is known only at run time. The error
    /// messages must quote this asked address, even when a redirect was involved.
    /// </summary>
    private Uri SofaUrl => new(_store.BaseUrl, SofaPath);

    /// <summary>
    /// Where downloaded models are kept. The folder may not exist when nothing was cached, so the
    /// checks for an empty cache test for it first.
    /// </summary>
    private string ModelCache => Path.Combine(_content.DataDirectory, "Models");

    [Theory]
    [InlineData("trickle", "it did not finish within 1 s (")]
    [InlineData("silence", "the content store was silent for 0.5 s")]
    public void A_stalled_download_ends_at_its_limit_and_leaves_nothing_behind(string stall, string reason)
    {
        _store.Add(SofaPath, _glb);
        // Trickling keeps bytes coming, so only the overall deadline can end it. Holding sends
        // part of the file and then nothing, which the limit on silence must catch.
        _store.Trickle = stall == "trickle" ? SofaPath : null;
        if (stall == "silence")
        {
            _store.Hold(SofaPath);
        }

        // Create is used in place of Start because the settings have to go in at two moments: the
        // address and the silence limit before initialization, the deadline after it, when the
        // remote locator exists as the second in the list.
        _content.Create();
        _content.Assets.RemoteBaseUrl = _store.BaseUrl;
        // Each case sets the limit under test low and puts the other far out of reach: 30 s of
        // silence against a 1 s deadline, or 0.5 s of silence against a 60 s deadline. The message
        // then tells which one fired.
        _content.Assets.RemoteTimeout = TimeSpan.FromSeconds(stall == "silence" ? 0.5 : 30);
        _content.StepUntilDone(_content.Assets.InitializeAsync());
        ((RemoteAssetLocator)_content.Assets.ResourceLocators[1]).Deadline = TimeSpan.FromSeconds(stall == "trickle" ? 1 : 60);

        var clock = Stopwatch.StartNew();
        var load = _content.Assets.LoadModel("Sofa");
        var error = _content.Failed(load);

        Assert.IsType<TimeoutException>(error);
        Assert.StartsWith($"Model \"Sofa\" could not be downloaded from {SofaUrl}: {reason}", error.Message);
        // The lower bound is a little under the shorter limit of 0.5 s, to allow for timer
        // precision. The upper one is well below 30 s and 60 s, so ending by the wrong limit fails
        // here.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.4), TimeSpan.FromSeconds(10));
        Assert.Empty(Directory.Exists(ModelCache) ? Directory.GetFileSystemEntries(ModelCache) : []);

        // bytes kept coming until the deadline, so the limit on silence was never what ended it
        Assert.InRange(load.GetDownloadStatus().DownloadedBytes, stall == "trickle" ? 2 : _glb.Length / 2, _glb.Length - 1);
    }

    [Theory]
    [InlineData("/store/Models/Real.glb")]
    [InlineData("Real.glb")]
    [InlineData("{store}Models/Hop.glb")]
    public void Redirects_within_the_store_are_followed_and_cached_under_the_asked_path(string location)
    {
        // The three locations are a path from the root, a name relative to the Models folder, and
        // a full address leading to Hop.glb. The last one takes two redirects, the second a 307 to
        // Real.glb.
        _store.Add("Models/Real.glb", _glb);
        _store.Redirect("Models/Hop.glb", "Real.glb", status: 307);
        _store.Redirect(SofaPath, Fill(location));
        _content.Start(_store.BaseUrl);

        Assert.Equal("Sofa", _content.Loaded(_content.Assets.LoadModel("Sofa")).Root.Name);
        Assert.Equal(_glb, File.ReadAllBytes(Path.Combine(ModelCache, "Sofa.glb")));
        // Exactly one file: no copy under the redirect target's name and no partial download left
        // beside it.
        Assert.Equal(["Sofa.glb"], Directory.GetFiles(ModelCache).Select(Path.GetFileName));
        Assert.Equal(1, _store.RequestsFor("Models/Real.glb"));
    }

    /// <summary>
    /// A different store, scheme or host name counts as outside, even localhost on the same port.
    /// The rest are an address that cannot be parsed, an empty Location, and Sofa.glb, which
    /// resolves to itself and so loops.
    /// </summary>
    [Theory]
    [InlineData("{other}Models/Sofa.glb", "it redirected to {other}Models/Sofa.glb, outside the content store {origin}; redirects are only followed within the store")]
    [InlineData("file:///etc/passwd", "it redirected to file:///etc/passwd, outside the content store {origin}")]
    [InlineData("https://127.0.0.1:{port}/store/Models/Sofa.glb", "it redirected to https://127.0.0.1:{port}/store/Models/Sofa.glb, outside")]
    [InlineData("http://localhost:{port}/store/Models/Sofa.glb", "it redirected to http://localhost:{port}/store/Models/Sofa.glb, outside")]
    [InlineData("http://exa mple.com:99999/", "it redirected to \"http://exa mple.com:99999/\", which is not an address")]
    [InlineData("", "it redirected with no Location")]
    [InlineData("Sofa.glb", "it redirected more than 5 times")]
    public void Redirects_out_of_the_store_or_without_end_are_refused_with_the_reason(string location, string reason)
    {
        // The other store really has the model, so a redirect that was wrongly followed would load
        // successfully instead of failing for lack of a file.
        _other.Add(SofaPath, _glb);
        _store.Redirect(SofaPath, Fill(location));
        _content.Start(_store.BaseUrl);

        var error = _content.Failed(_content.Assets.LoadModel("Sofa"));

        Assert.IsType<HttpRequestException>(error);
        Assert.StartsWith($"Model \"Sofa\" could not be downloaded from {SofaUrl}: {Fill(reason)}", error.Message);
        Assert.Equal(0, _other.RequestsFor(SofaPath));
        // The first request plus the allowed redirects. With the 5 named in the message, the
        // looping case may ask at most six times.
        Assert.InRange(_store.RequestsFor(SofaPath), 1, 1 + StoreClient.MaxRedirects);
        Assert.Empty(Directory.Exists(ModelCache) ? Directory.GetFileSystemEntries(ModelCache) : []);
    }

    [Fact]
    public void A_catalog_redirected_out_of_the_store_is_not_read()
    {
        // This catalog sends Sofa to a file that neither store has. If it were read after all, the
        // load at the end would fail.
        _other.Add("catalog.json", """{"models": {"Sofa": "Models/Elsewhere.glb"}}"""u8.ToArray());
        _store.Redirect("catalog.json", Fill("{other}catalog.json"));
        _store.Add(SofaPath, _glb);
        _content.Start(_store.BaseUrl);

        Assert.Contains(
            $"The content store's catalog could not be read from {new Uri(_store.BaseUrl, "catalog.json")}: {Fill("it redirected to {other}catalog.json, outside the content store {origin}")}",
            string.Join('\n', _content.App.Log.Texts(LogLevel.Warning)));
        Assert.Equal(0, _other.RequestsFor("catalog.json"));

        // addresses fall back to their own file names on the store itself
        Assert.Equal("Sofa", _content.Loaded(_content.Assets.LoadModel("Sofa")).Root.Name);
    }

    /// <summary>
    /// Attribute arguments must be constants while the ports are chosen at run time, hence the
    /// placeholders. {store} and {other} end with a slash, so a path follows directly; {origin} is
    /// scheme, host and port with no slash. Text without placeholders comes back unchanged.
    /// </summary>
    private string Fill(string text) => text
        .Replace("{store}", _store.BaseUrl.ToString(), StringComparison.Ordinal)
        .Replace("{other}", _other.BaseUrl.ToString(), StringComparison.Ordinal)
        .Replace("{origin}", _store.BaseUrl.GetLeftPart(UriPartial.Authority), StringComparison.Ordinal)
        .Replace("{port}", _store.BaseUrl.Port.ToString(), StringComparison.Ordinal);
}
