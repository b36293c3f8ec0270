/*
 * Drives `RemoteConfigService` inside a headless app and checks which config ends up in use: the
 * fetched one, the saved copy of the last good fetch, or plain defaults. Tests place a packaged
 * document in the content folder or swap `Service.Source` for a loopback server or a stub, then
 * fetch. Completion arrives through the app's frames, so a fetch has to be stepped to its end,
 * which the `Fetch` helpers do while capturing the response. They also clear the log first, so
 * `Warnings` describes the latest fetch alone.
 */
using Kavrin.Engine.Logging;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Testing;
using Kavrin.Engine.Tests.Storage;

namespace Kavrin.Engine.Tests.RemoteConfig;

public sealed class RemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// `catalog` is a string that itself contains JSON, so its inner quotes are escaped and it is
    /// not a nested array.
    /// </summary>
    private const string Document = """{"greeting": "hello", "maxItems": 12, "catalog": "[{\"id\":\"sofa\"}]"}""";

    private readonly TempFolder _content = new();
    private readonly HeadlessApp _app;

    public RemoteConfigServiceTests()
    {
        // The content folder must exist before the app, which takes its path at construction. The
        // default source finds packaged documents below it.
        _app = new HeadlessApp(contentRoot: _content.Path);
    }

    private RemoteConfigService Service => _app.World.RemoteConfig;

    private IEnumerable<string> Warnings => _app.Log.Texts(LogLevel.Warning);

    public void Dispose()
    {
        // The app goes first, so the content folder is not removed while the app may still be
        // using it.
        _app.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void The_packaged_document_of_the_environment_is_used_and_saved_as_the_last_good_fetch()
    {
        _content.WriteFile("remote-config/staging.json", Document);
        // A decoy under the default environment's name: reading it would show up as "wrong
        // environment" in the greeting.
        _content.WriteFile("remote-config/production.json", """{"greeting": "wrong environment"}""");
        Service.SetEnvironmentID("staging");

        var response = Fetch();

        Assert.Equal(new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success, null, "staging"), response);
        Assert.Equal(ConfigRequestStatus.Success, Service.RequestStatus);
        Assert.Equal(("staging", ConfigOrigin.Remote), (Service.AppConfig.Environment, Service.AppConfig.Origin));
        Assert.Equal("hello", Service.AppConfig.GetString("greeting"));
        Assert.Equal(12, Service.AppConfig.GetInt("maxItems"));
        // The saved file is compared as text with the source document, so it must be stored as
        // received and not written out again from parsed values.
        Assert.Equal(Document, File.ReadAllText(CacheFile("staging")));
        // Listing the whole folder also catches any temporary file that saving might leave beside
        // the result.
        Assert.Equal(["staging.json"], Directory.GetFiles(Service.CacheFolder).Select(Path.GetFileName));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void An_environment_without_a_packaged_document_falls_back_to_defaults_with_a_warning()
    {
        // No environment is set, so the default "production" applies, and the content folder holds
        // nothing for it.
        var response = Fetch();

        // Falling back still counts as Success; the origin and the error text are what tell it
        // from a real fetch. Failed is expected further down, where the attributes cannot be
        // written.
        Assert.Equal((ConfigOrigin.Default, ConfigRequestStatus.Success), (response.RequestOrigin, response.Status));
        Assert.Contains("no config is packaged", response.Error);
        Assert.Empty(Service.AppConfig.GetKeys());
        Assert.Equal("fallback", Service.AppConfig.GetString("greeting", "fallback"));
        var warning = Assert.Single(Warnings);
        Assert.Contains("\"production\"", warning);
        Assert.Contains("defaults are used", warning);
    }

    [Fact]
    public void A_served_document_is_used_and_when_the_server_is_gone_the_saved_copy_takes_its_place()
    {
        using var server = new ConfigServer { Body = Document };
        Service.Source = new HttpConfigSource(server.BaseUrl);

        var first = Fetch(new User("u-1", "Zoë"), new AppInfo("1.4.0", 3));

        Assert.Equal(ConfigOrigin.Remote, first.RequestOrigin);
        Assert.Equal("hello", Service.AppConfig.GetString("greeting"));
        var request = Assert.Single(server.Requests);
        Assert.Equal("/configs/production.json", request.Path);
        // The attributes travel as JSON in a request header, and "ë" has to appear there as an
        // escape, which keeps the header plain ASCII.
        Assert.Equal("""{"Id":"u-1","Name":"Zo\u00EB"}""", request.UserAttributes);
        Assert.Equal("""{"Version":"1.4.0","Build":3}""", request.AppAttributes);

        // The first fetch has saved its document by now, so the second has a copy to fall back on.
        server.Stop();
        var second = Fetch();

        Assert.Equal((ConfigOrigin.Cached, ConfigRequestStatus.Success), (second.RequestOrigin, second.Status));
        Assert.Contains("could not be reached", second.Error);
        Assert.Equal(ConfigOrigin.Cached, Service.AppConfig.Origin);
        Assert.Equal(12, Service.AppConfig.GetInt("maxItems"));
        var warning = Assert.Single(Warnings);
        Assert.Contains("last good fetch", warning);
        // The warning has to name the host and port, so a reader of the log can tell which server
        // failed.
        Assert.Contains($"127.0.0.1:{server.Port}", warning);
    }

    [Fact]
    public void An_unreachable_server_with_nothing_saved_gives_defaults()
    {
        // The port is free at this moment, so the connection is refused quickly and no timeout is
        // needed.
        Service.Source = new HttpConfigSource(new Uri($"http://127.0.0.1:{ConfigServer.FreePort()}/"));

        var response = Fetch();

        Assert.Equal((ConfigOrigin.Default, ConfigRequestStatus.Success), (response.RequestOrigin, response.Status));
        Assert.NotNull(response.Error);
        Assert.Equal(ConfigOrigin.Default, Service.AppConfig.Origin);
        Assert.Empty(Service.AppConfig.GetKeys());
        Assert.Contains("no earlier fetch is saved", Assert.Single(Warnings));
        // A failed fetch must not even create the folder, as there is nothing to save.
        Assert.False(Directory.Exists(Service.CacheFolder));
    }

    /// <summary>
    /// The 500 row carries a well-formed JSON object, so it can only be turned down by its status.
    /// The empty 200 body fails as JSON, while the array parses and fails for its shape.
    /// </summary>
    [Theory]
    [InlineData(200, """{"greeting": "hel""", "not valid JSON")]
    [InlineData(200, """["a", "b"]""", "must be a JSON object")]
    [InlineData(200, "", "not valid JSON")]
    [InlineData(500, """{"greeting": "from an error page"}""", "answered 500")]
    [InlineData(404, "", "answered 404")]
    public void A_bad_answer_falls_back_to_the_saved_copy_and_leaves_it_untouched(int status, string body, string reason)
    {
        using var server = new ConfigServer { Body = Document };
        Service.Source = new HttpConfigSource(server.BaseUrl);
        // This good fetch creates the saved copy that the bad answer must neither replace nor
        // alter.
        Fetch();
        var saved = File.ReadAllBytes(CacheFile("production"));

        (server.Status, server.Body) = (status, body);
        var response = Fetch();

        Assert.Equal(ConfigOrigin.Cached, response.RequestOrigin);
        Assert.Contains(reason, response.Error);
        Assert.Equal("hello", Service.AppConfig.GetString("greeting"));
        Assert.Equal(saved, File.ReadAllBytes(CacheFile("production")));
        Assert.Contains(reason, Assert.Single(Warnings));
    }

    [Theory]
    [InlineData("""{"greeting": "hello", "max\ud800Items": 12}""", true)]
    [InlineData("""{"greeting": "hel\ud800lo", "maxItems": 12}""", true)]
    [InlineData("""{"greeting": "hello", "catalog": [{"id": "\udc00\ud800"}]}""", true)]
    [InlineData("""{"greeting": "hello", "max\ud800Items": 12}""", false)]
    [InlineData("""{"greeting": "hel\ud800lo", "maxItems": 12}""", false)]
    public void A_document_with_an_unpaired_surrogate_is_a_failed_fetch_that_still_completes(string damaged, bool savedBefore)
    {
        using var server = new ConfigServer { Body = Document };
        Service.Source = new HttpConfigSource(server.BaseUrl);
        if (savedBefore)
        {
            Fetch();
        }

        var saved = savedBefore ? File.ReadAllBytes(CacheFile("production")) : null;
        server.Body = damaged;
        var response = Fetch();

        // The damaged document is treated like any failed fetch: it falls back to the saved copy
        // if there is one, otherwise to defaults.
        var origin = savedBefore ? ConfigOrigin.Cached : ConfigOrigin.Default;
        Assert.Equal((origin, ConfigRequestStatus.Success), (response.RequestOrigin, response.Status));
        Assert.Equal(ConfigRequestStatus.Success, Service.RequestStatus);
        Assert.Contains("not valid Unicode", response.Error);
        var warning = Assert.Single(Warnings);
        Assert.Contains("not valid Unicode", warning);
        Assert.Contains(savedBefore ? "last good fetch" : "defaults are used", warning);

        // nothing of the damaged document is used, and the getters answer from what is in use
        Assert.Equal(origin, Service.AppConfig.Origin);
        Assert.Equal(savedBefore ? "hello" : "fallback", Service.AppConfig.GetString("greeting", "fallback"));
        Assert.Equal(savedBefore ? 12 : -1, Service.AppConfig.GetInt("maxItems", -1));
        // This is a normal string literal, so the key holds a real unpaired surrogate; asking for
        // it must answer false and not throw.
        Assert.False(Service.AppConfig.HasKey("max\ud800Items"));
        if (saved is null)
        {
            Assert.False(File.Exists(CacheFile("production")));
        }
        else
        {
            Assert.Equal(saved, File.ReadAllBytes(CacheFile("production")));
        }
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_on_after_the_timeout()
    {
        // The server accepts the request but keeps it unanswered, so only the service's own
        // timeout can end the fetch.
        using var server = new ConfigServer { Hold = true };
        Service.Source = new HttpConfigSource(server.BaseUrl);
        Service.FetchTimeout = TimeSpan.FromMilliseconds(200);

        var response = Fetch();

        Assert.Equal(ConfigOrigin.Default, response.RequestOrigin);
        // The text comes from the configured limit: 200 ms is shown as 0.2 s.
        Assert.Contains("no answer came within 0.2 s", response.Error);
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_damaged_saved_copy_is_not_used_and_the_fetch_gives_defaults()
    {
        Directory.CreateDirectory(Service.CacheFolder);
        // No document is packaged, so the fetch has to turn to this copy, which is cut off and
        // does not parse.
        File.WriteAllText(CacheFile("production"), "{ torn");

        var response = Fetch();

        Assert.Equal(ConfigOrigin.Default, response.RequestOrigin);
        Assert.Contains("damaged", Assert.Single(Warnings));
        // The damaged file is left as it was, not deleted or overwritten by the fallback.
        Assert.Equal("{ torn", File.ReadAllText(CacheFile("production")));
    }

    [Fact]
    public void A_fetch_that_cannot_be_saved_still_succeeds_with_a_warning()
    {
        _content.WriteFile("remote-config/production.json", Document);
        // a file where the cache folder belongs blocks it even for a process that ignores file modes
        File.WriteAllText(Path.Combine(_app.DataDirectory, RemoteConfigService.FolderName), "in the way");

        var response = Fetch();

        // Saving serves only later fallbacks, so its failure lowers neither the origin nor the
        // status.
        Assert.Equal((ConfigOrigin.Remote, ConfigRequestStatus.Success), (response.RequestOrigin, response.Status));
        Assert.Equal("hello", Service.AppConfig.GetString("greeting"));
        Assert.Contains("could not be saved", Assert.Single(Warnings));
    }

    [Fact]
    public void A_cache_folder_that_links_out_of_the_data_folder_is_neither_written_nor_read_through()
    {
        _content.WriteFile("remote-config/production.json", Document);
        var outside = Path.Combine(_content.Path, "outside");
        Directory.CreateDirectory(outside);
        var planted = Path.Combine(outside, "production.json");
        // The linked file has the name the cache would use, so a write through the link would
        // change this text and a read would return "planted".
        File.WriteAllText(planted, """{"greeting": "planted"}""");
        // The cache folder itself becomes the link, so the path still looks as if it lies inside
        // the data folder.
        File.CreateSymbolicLink(Path.Combine(_app.DataDirectory, RemoteConfigService.FolderName), outside);

        var fetched = Fetch();

        Assert.Equal(ConfigOrigin.Remote, fetched.RequestOrigin);
        Assert.Contains("could not be saved", Assert.Single(Warnings));
        // Together with the text check below, this shows that no file was added behind the link
        // and that the existing one was not overwritten.
        Assert.Equal(["production.json"], Directory.GetFiles(outside).Select(Path.GetFileName));
        Assert.Equal("""{"greeting": "planted"}""", File.ReadAllText(planted));

        // without the packaged document the fetch falls back, and what lies behind the link is not taken for the saved copy
        File.Delete(Path.Combine(_content.Path, "remote-config", "production.json"));
        var fallback = Fetch();

        Assert.Equal(ConfigOrigin.Default, fallback.RequestOrigin);
        // An empty greeting is what defaults give for a missing key; "planted" would mean that the
        // link was followed.
        Assert.Equal("", Service.AppConfig.GetString("greeting"));
        Assert.Contains("its folder leads outside", Assert.Single(Warnings));
    }

    [Fact]
    public void FetchCompleted_is_raised_on_the_main_loop_in_a_later_frame()
    {
        using var server = new ConfigServer { Body = Document };
        Service.Source = new HttpConfigSource(server.BaseUrl);
        var mainThread = Environment.CurrentManagedThreadId;
        var raised = new List<(int Thread, ConfigOrigin Seen)>();
        // The handler records the config's origin as well as the thread, which shows that the new
        // config is already in use when the event is raised.
        Service.FetchCompleted += _ => raised.Add((Environment.CurrentManagedThreadId, Service.AppConfig.Origin));

        var task = Service.FetchConfigsAsync<object?, object?>(null, null);

        // Checked before any frame is stepped: the call has returned and the status is Pending,
        // but the event must wait for the main loop.
        Assert.Empty(raised);
        Assert.Equal(ConfigRequestStatus.Pending, Service.RequestStatus);
        _app.StepUntilDone(task);
        // The event has to be raised no later than the task's end, since nothing steps the app
        // between the two. `Fetch` depends on the same order.
        Assert.Equal([(mainThread, ConfigOrigin.Remote)], raised);
    }

    [Fact]
    public void An_older_fetch_that_ends_last_does_not_replace_the_newer_config()
    {
        var source = new HeldSource();
        Service.Source = source;
        // The user attribute is a bare string, so its JSON form includes the quotes. That is why
        // the answers below use "\"older\"" and "\"newer\"" as keys.
        var older = Service.FetchConfigsAsync("older", (object?)null);
        var newer = Service.FetchConfigsAsync("newer", (object?)null);
        // `Answer` looks up an existing entry and would throw if the request had not reached the
        // source yet.
        _app.StepUntil(() => source.Count == 2, "both requests reaching the source");

        source.Answer("\"newer\"", """{"round": 2}""");
        _app.StepUntilDone(newer);
        // The newer fetch is done, but the status stays Pending because the older one is still
        // running.
        Assert.Equal(ConfigRequestStatus.Pending, Service.RequestStatus);
        source.Answer("\"older\"", """{"round": 1}""");
        _app.StepUntilDone(older);

        // Round 1 arrived last, yet round 2 stays: the order in which fetches started decides, not
        // the order in which they ended.
        Assert.Equal(2, Service.AppConfig.GetInt("round"));
        Assert.Equal(ConfigRequestStatus.Success, Service.RequestStatus);
    }

    [Fact]
    public void A_source_that_throws_and_a_handler_that_throws_are_logged_not_raised()
    {
        Service.Source = new ThrowingSource();
        Service.FetchCompleted += _ => throw new InvalidOperationException("handler broke");

        var task = Service.FetchConfigsAsync<object?, object?>(null, null);
        _app.StepUntilDone(task);

        // Neither the source's exception nor the handler's may fault the task; the first becomes a
        // warning and a fallback, the second an error in the log.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(ConfigOrigin.Default, Service.AppConfig.Origin);
        Assert.Contains("failed with IOException: disk gone", Assert.Single(Warnings));
        Assert.Contains(_app.Log.Texts(LogLevel.Error), e => e.Contains("handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Attributes_that_cannot_be_written_send_nothing_and_keep_the_config_in_use()
    {
        _content.WriteFile("remote-config/production.json", Document);
        // Puts a remote config in use first, so the test can see that the refused fetch leaves it
        // alone.
        Fetch();
        var looped = new Node();
        // A node that points to itself has no finite JSON form, so writing the user attributes
        // fails.
        looped.Next = looped;

        var response = Fetch(looped, (object?)null);

        // The origin describes the config still in use, which is why it reads Remote although this
        // request failed.
        Assert.Equal((ConfigOrigin.Remote, ConfigRequestStatus.Failed), (response.RequestOrigin, response.Status));
        Assert.Contains("user attributes", response.Error);
        Assert.Equal(ConfigRequestStatus.Failed, Service.RequestStatus);
        Assert.Equal("hello", Service.AppConfig.GetString("greeting"));
    }

    /// <summary>
    /// The rows cover path separators of both kinds, dot names, a drive prefix, percent escapes,
    /// query and fragment marks, a space, the empty id and non-ASCII letters.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil")]
    [InlineData("prod%2F..%2Fx")]
    [InlineData("prod?x=1")]
    [InlineData("prod#x")]
    [InlineData("two words")]
    [InlineData("")]
    [InlineData("ünïcode")]
    public void An_environment_id_that_could_leave_its_file_or_url_is_refused(string id)
    {
        // Placed one level above the config folder, exactly where "../escape" would lead if it
        // were joined to the path unchecked.
        _content.WriteFile("escape.json", """{"leaked": true}""");

        Service.SetEnvironmentID(id);

        Assert.Equal("production", Service.EnvironmentId);
        Assert.Contains(_app.Log.Texts(LogLevel.Error), e => e.Contains("is refused", StringComparison.Ordinal));
        // The HTTP source is asked directly, bypassing the service, because it must turn the id
        // down by itself.
        Assert.Null(new HttpConfigSource(new Uri("http://127.0.0.1/configs/")).DocumentUrl(id));
        // The packaged source is tried directly as well. It reports the refusal as a failed
        // result, so the task can be read without an exception.
        var packaged = _app.ResultAfterFrames(new PackagedConfigSource(_content.Path).FetchAsync(new ConfigRequest(id, null, null), CancellationToken.None));
        Assert.False(packaged.Succeeded);
        Assert.Contains("refused", packaged.Error);
    }

    /// <summary>
    /// Dots, hyphens, underscores and digits are allowed inside a name, although "." and ".." on
    /// their own are refused above.
    /// </summary>
    [Theory]
    [InlineData("production")]
    [InlineData("dev-2.1_b")]
    [InlineData("0a1b2c3d-4e5f-6789-abcd-ef0123456789")]
    public void A_plain_environment_id_is_taken(string id)
    {
        Service.SetEnvironmentID(id);

        Assert.Equal(id, Service.EnvironmentId);
        Assert.Empty(_app.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The casts give type inference something to work with, as a bare null has no type.
    /// </summary>
    private ConfigResponse Fetch() => Fetch((object?)null, (object?)null);

    /// <summary>
    /// Runs one fetch to its end and returns what `FetchCompleted` delivered. It throws if the task
    /// ends without the event, so every test that uses it also checks that the event was raised.
    /// </summary>
    private ConfigResponse Fetch<TUser, TApp>(TUser user, TApp app)
    {
        ConfigResponse? response = null;
        void Record(ConfigResponse r) => response = r;
        Service.FetchCompleted += Record;
        // Cleared before the fetch starts, so a test can expect a single warning even after
        // earlier fetches.
        _app.Log.Clear();
        _app.StepUntilDone(Service.FetchConfigsAsync(user, app));
        // Removed again so that a recorder from this call does not linger on the service during
        // the next one.
        Service.FetchCompleted -= Record;
        return response ?? throw new InvalidOperationException("the fetch ended without FetchCompleted");
    }

    /// <summary>
    /// Builds the expected path on its own from the data folder, so the tests also pin down where
    /// the service keeps its copies.
    /// </summary>
    private string CacheFile(string environmentId) => Path.Combine(_app.DataDirectory, RemoteConfigService.FolderName, environmentId + ".json");

    private sealed record User(string Id, string Name);

    private sealed record AppInfo(string Version, int Build);

    private sealed class Node
    {
        public Node? Next { get; set; }
    }

    /// <summary>Holds each request, known by its user attributes, until the test answers it.</summary>
    private sealed class HeldSource : IRemoteConfigSource
    {
        /// <summary>
        /// Keyed by the attributes' JSON text, which therefore has to differ between requests held
        /// at the same time; equal texts would share one task.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentDictionary<string, TaskCompletionSource<ConfigSourceResult>> _held = new();

        public int Count => _held.Count;

        public void Answer(string userAttributes, string document) => _held[userAttributes].SetResult(ConfigSourceResult.Success("held", document));

        /// <summary>
        /// Continuations run asynchronously so that `SetResult` in `Answer` does not carry on the
        /// service's work inside the test's own call. The attributes must not be null, as they
        /// serve as the dictionary key.
        /// </summary>
        public Task<ConfigSourceResult> FetchAsync(ConfigRequest request, CancellationToken cancellationToken) =>
            _held.GetOrAdd(request.UserAttributesJson!, _ => new(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    private sealed class ThrowingSource : IRemoteConfigSource
    {
        /// <summary>
        /// Throws from the call itself and returns no faulted task, so the service has to guard the
        /// call as well as the await.
        /// </summary>
        public Task<ConfigSourceResult> FetchAsync(ConfigRequest request, CancellationToken cancellationToken) =>
            throw new IOException("disk gone");
    }
}
