using System.Text.Json;
using Kavrin.Engine.Logging;

namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// Fetches the config of one environment from <see cref="Source"/> and keeps the last good fetch in the data
/// folder. When the source fails (unreachable, an HTTP error, no answer in time, a broken document) the saved
/// copy is used, else an empty config; either way the fetch ends with a config in <see cref="AppConfig"/> and
/// <see cref="FetchCompleted"/> on the main loop. The source's I/O, parsing and saving run on the thread pool.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FolderName = "remote-config";
    public const string DefaultEnvironmentId = "production";

    /// <summary>Documents larger than this are refused: a config is kilobytes, never this much.</summary>
    public const long MaxDocumentBytes = 8L * 1024 * 1024;

    public static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions AttributeOptions = new() { IncludeFields = true };

    private readonly Logger _logger;
    private readonly SynchronizationContext _mainLoop;
    private readonly ConfigCache _cache;
    private IRemoteConfigSource _source;
    private TimeSpan _fetchTimeout = DefaultFetchTimeout;
    private long _startedFetches;
    private long _appliedFetch;
    private int _pendingFetches;

    public RemoteConfigService(string dataDirectory, string contentRoot, Logger logger, SynchronizationContext mainLoop)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(mainLoop);
        _logger = logger;
        _mainLoop = mainLoop;
        _cache = new ConfigCache(dataDirectory);
        _source = new PackagedConfigSource(contentRoot);
        AppConfig = RuntimeConfig.Empty(EnvironmentId);
    }

    public string EnvironmentId { get; private set; } = DefaultEnvironmentId;

    /// <summary>Where documents come from; by default the ones packaged under the content root.</summary>
    public IRemoteConfigSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How long a source may take before the fetch falls back (10 s by default).</summary>
    public TimeSpan FetchTimeout
    {
        get => _fetchTimeout;
        set => _fetchTimeout = value > TimeSpan.Zero || value == Timeout.InfiniteTimeSpan
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a fetch timeout must be positive or infinite");
    }

    /// <summary>
    /// The config in use: empty (origin Default) until the first fetch ends, then the result of the newest fetch
    /// started. Changing the environment leaves it as it is until the next fetch.
    /// </summary>
    public RuntimeConfig AppConfig { get; private set; }

    /// <summary>Pending while any fetch is on its way, else how the last one ended (None before the first).</summary>
    public ConfigRequestStatus RequestStatus { get; private set; } = ConfigRequestStatus.None;

    /// <summary>The folder the last good fetch of each environment is saved in.</summary>
    public string CacheFolder => _cache.Folder;

    /// <summary>Raised on the main loop once per fetch, after <see cref="AppConfig"/> has been updated.</summary>
    public event Action<ConfigResponse>? FetchCompleted;

    /// <summary>Chooses the environment later fetches ask for. A refused id is logged and the current one is kept.</summary>
    public void SetEnvironmentID(string environmentId)
    {
        if (!ConfigEnvironment.IsValidId(environmentId, out var problem))
        {
            _logger.Error($"Environment id \"{environmentId}\" is refused ({problem}); config stays with environment \"{EnvironmentId}\".");
            return;
        }

        EnvironmentId = environmentId;
    }

    /// <summary>
    /// Fetches the current environment's config. The attributes are written as JSON and handed to the source
    /// (the HTTP source sends them as headers; the packaged one ignores them); null sends none. The task ends on
    /// the main loop after <see cref="FetchCompleted"/> and never faults. Call it from the main loop.
    /// </summary>
    public Task FetchConfigsAsync<TUser, TApp>(TUser userAttributes, TApp appAttributes)
    {
        var environmentId = EnvironmentId;
        var fetch = ++_startedFetches;
        if (!TryWrite(userAttributes, "user", out var userJson, out var error) || !TryWrite(appAttributes, "app", out var appJson, out error))
        {
            // a programming fault, not a network one: nothing is sent and the config in use stays
            var refused = new ConfigResponse(AppConfig.Origin, ConfigRequestStatus.Failed, error, environmentId);
            return OnMainLoop(() =>
            {
                _logger.Error($"Config for environment \"{environmentId}\" was not fetched: {error}.");
                RequestStatus = _pendingFetches > 0 ? ConfigRequestStatus.Pending : ConfigRequestStatus.Failed;
                Raise(refused);
            });
        }

        _pendingFetches++;
        RequestStatus = ConfigRequestStatus.Pending;
        var request = new ConfigRequest(environmentId, userJson, appJson);
        var source = _source;
        var timeout = _fetchTimeout;
        return CompleteAsync(fetch, Task.Run(() => Settle(request, source, timeout)), (_mainLoop as Loop.MainLoopSynchronizationContext)?.Work.Begin("config fetch"));
    }

    private async Task CompleteAsync(long fetch, Task<Outcome> settling, Loop.WorkInFlight.Job? job)
    {
        Task applied;
        try
        {
            var outcome = await settling.ConfigureAwait(false);
            applied = OnMainLoop(() => Apply(fetch, outcome));
        }
        finally
        {
            // counted until the result is posted, so a run on a fixed clock waits for it between frames
            job?.End();
        }

        await applied.ConfigureAwait(false);
    }

    /// <summary>Off the main loop: asks the source, then parses and saves, or falls back. Never throws.</summary>
    private async Task<Outcome> Settle(ConfigRequest request, IRemoteConfigSource source, TimeSpan timeout)
    {
        var environmentId = request.EnvironmentId;
        var fetched = await AskSource(request, source, timeout).ConfigureAwait(false);
        string failure;
        if (fetched.Document is null)
        {
            failure = $"{fetched.Error} ({fetched.Location})";
        }
        else if (!RuntimeConfig.TryParse(fetched.Document, environmentId, ConfigOrigin.Remote, out var config, out var parseError))
        {
            failure = $"{parseError} ({fetched.Location})";
        }
        else
        {
            var saveProblem = _cache.Save(environmentId, fetched.Document);
            string[] warnings = saveProblem is null
                ? []
                : new[] { $"The fetched config for environment \"{environmentId}\" is in use, but {saveProblem}. Without a connection the copy saved before is used." };
            return new Outcome(config, new ConfigResponse(ConfigOrigin.Remote, ConfigRequestStatus.Success, null, environmentId), warnings);
        }

        var cached = _cache.Load(environmentId, out var cacheProblem);
        var fallback = cached is null
            ? (cacheProblem is null ? "no earlier fetch is saved, so defaults are used" : $"{cacheProblem}, so defaults are used")
            : $"using the last good fetch saved at {_cache.FileFor(environmentId)}";
        var warning = $"Config for environment \"{environmentId}\" could not be fetched: {failure}; {fallback}.";
        var origin = cached is null ? ConfigOrigin.Default : ConfigOrigin.Cached;
        return new Outcome(cached ?? RuntimeConfig.Empty(environmentId), new ConfigResponse(origin, ConfigRequestStatus.Success, failure, environmentId), [warning]);
    }

    private static async Task<ConfigSourceResult> AskSource(ConfigRequest request, IRemoteConfigSource source, TimeSpan timeout)
    {
        var where = source.GetType().Name;
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            // WaitAsync also bounds a source that ignores the token
            var result = await source.FetchAsync(request, deadline.Token).WaitAsync(timeout).ConfigureAwait(false);
            return result ?? ConfigSourceResult.Failure(where, "the source gave no answer");
        }
        catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && deadline.IsCancellationRequested))
        {
            return ConfigSourceResult.Failure(where, $"no answer came within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // a source is outside code: whatever it throws is a failed fetch, not a crash
            return ConfigSourceResult.Failure(where, $"the source failed with {e.GetType().Name}: {e.Message}");
        }
    }

    private void Apply(long fetch, Outcome outcome)
    {
        foreach (var warning in outcome.Warnings)
        {
            _logger.Warning(warning);
        }

        _pendingFetches--;
        // answers can arrive out of order; an older fetch must not replace what a newer one put in use
        if (fetch > _appliedFetch)
        {
            _appliedFetch = fetch;
            AppConfig = outcome.Config;
        }
        else
        {
            _logger.Info($"A config fetch for environment \"{outcome.Response.EnvironmentId}\" ended after a newer one and was not put in use.");
        }

        RequestStatus = _pendingFetches > 0 ? ConfigRequestStatus.Pending : outcome.Response.Status;
        Raise(outcome.Response);
    }

    private void Raise(ConfigResponse response)
    {
        try
        {
            FetchCompleted?.Invoke(response);
        }
        catch (Exception e)
        {
            _logger.Exception(e, $"in a FetchCompleted handler");
        }
    }

    private Task OnMainLoop(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _mainLoop.Post(_ =>
        {
            try
            {
                action();
            }
            finally
            {
                done.SetResult();
            }
        }, null);
        return done.Task;
    }

    /// <summary>Writes attributes of these types once, so that the first fetch does not pay the JSON writer's first use of them inside a frame.</summary>
    public static void PrepareAttributes<TUser, TApp>(TUser userAttributes, TApp appAttributes)
    {
        _ = TryWrite(userAttributes, "user", out _, out _);
        _ = TryWrite(appAttributes, "app", out _, out _);
    }

    private static bool TryWrite<T>(T attributes, string kind, out string? json, out string error)
    {
        json = null;
        error = "";
        if (attributes is null)
        {
            return true;
        }

        try
        {
            json = JsonSerializer.Serialize(attributes, AttributeOptions);
            return true;
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            error = $"the {kind} attributes ({typeof(T).Name}) cannot be written as JSON: {e.Message}";
            return false;
        }
    }

    private sealed record Outcome(RuntimeConfig Config, ConfigResponse Response, string[] Warnings);
}
