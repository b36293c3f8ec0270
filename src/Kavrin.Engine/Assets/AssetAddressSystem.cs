using System.Buffers;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Rendering;

namespace Kavrin.Engine.Assets;

/// <summary>
/// Loads textures and models by address. <see cref="InitializeAsync"/> builds the locators: the packaged
/// content under <c>&lt;content root&gt;/Assets/</c> and, when <see cref="RemoteBaseUrl"/> is set, a content
/// store serving the same files (downloads cached in the data folder). The packaged content is asked
/// first. Loads of one address share one asset, counted: each load is handed back with
/// <see cref="Release"/>, and the last release frees the asset and its GPU copies. Reading and decoding
/// run on the thread pool (a texture's pixels are decoded straight into the new texture there); templates
/// are made and every load ends on the main loop, during a later frame. Call from the main loop. Nothing
/// here throws on content: refused addresses, missing, corrupt, oversized or unreachable files fail the
/// load's task with an error naming the address, and the error is logged.
/// </summary>
public sealed class AssetAddressSystem
{
    /// <summary>Files larger than this are refused before they are read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public const int MaxTextureSide = ImageDecoder.MaxSide;

    public const int MaxModelVertices = GlbReader.MaxVertices;

    private readonly World _world;
    private readonly Lock _gate = new();
    private readonly Dictionary<(Type, string), LoadOperation> _operations = [];
    private readonly HashSet<AssetLoad> _held = new(ReferenceEqualityComparer.Instance);
    private Uri? _remoteBaseUrl;
    private TimeSpan _remoteTimeout = TimeSpan.FromSeconds(30);
    private Task? _initialization;

    // set on the worker that builds the locators, so loads go on without waiting for a frame
    private readonly TaskCompletionSource _locatorsReady = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private PackagedAssetLocator? _packaged;
    private OwnPiecesLocator? _own;
    private RemoteAssetLocator? _remote;

    internal AssetAddressSystem(World world) => _world = world;

    /// <summary>
    /// For tests that stage arrivals: awaited before a load starts its work (and before it is counted as a
    /// worker job, so a fixed clock does not wait on a load that is held back).
    /// </summary>
    internal Func<AssetKind, string, Task>? Admission { get; set; }

    /// <summary>
    /// The content store's base address (http or https), or null for packaged content only. Set it before
    /// <see cref="InitializeAsync"/>; files are fetched from <c>&lt;base&gt;/&lt;catalog file&gt;</c>.
    /// </summary>
    public Uri? RemoteBaseUrl
    {
        get => _remoteBaseUrl;
        set
        {
            if (value is not null && (!value.IsAbsoluteUri || value.Scheme is not ("http" or "https")))
            {
                throw new ArgumentException($"A content store is reached over http or https, not \"{value}\"", nameof(value));
            }

            lock (_gate)
            {
                if (_initialization is not null)
                {
                    throw new InvalidOperationException("The content store is chosen before the asset system is initialised");
                }

                _remoteBaseUrl = value;
            }
        }
    }

    /// <summary>How long the content store may stay silent (before answering, or between bytes) before a download fails.</summary>
    public TimeSpan RemoteTimeout
    {
        get => _remoteTimeout;
        set => _remoteTimeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The timeout must be positive");
    }

    /// <summary>Whether the start has ended, as the main loop sees it: set in the frame that raises <see cref="Initialized"/>.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>What the content store sent in this run (files unchanged, files downloaded).</summary>
    public StoreTraffic StoreTraffic { get; } = new();

    /// <summary>A content store chosen for this run only (the command line's), which wins over any setting; null for none.</summary>
    public Uri? RunStore { get; set; }

    /// <summary>Raised on the main loop once the locators are built.</summary>
    public event Action? Initialized;

    /// <summary>
    /// The packaged locator, the remote one when a store is set, then the user's own pieces (which a load asks
    /// before the store); empty before initialisation.
    /// </summary>
    public IReadOnlyList<IResourceLocator> ResourceLocators { get; private set; } = [];

    /// <summary>
    /// Reads the packaged catalog and, with a store set, the store's catalog; never fails (problems are
    /// logged and leave a catalog empty, so addresses fall back to their own file names). Calling it again
    /// gives the same task; loads started before it wait for it. It ends during a later frame.
    /// </summary>
    public Task InitializeAsync()
    {
        lock (_gate)
        {
            return _initialization ??= InitializeCoreAsync(_remoteBaseUrl, _remoteTimeout);
        }
    }

    public AssetLoad<Texture2D> LoadTexture(string address) => Load<Texture2D, Texture2D>(
        AssetKind.Texture,
        address,
        (file, what) => ImageDecoder.DecodeTexture(file, what, address),
        texture => texture,
        texture => texture.Release());

    public AssetLoad<ModelTemplate> LoadModel(string address) => Load<ModelTemplate, GlbReader.ModelData>(
        AssetKind.Model,
        address,
        (file, what) => GlbReader.FromMemory(file, address, what),
        data =>
        {
            foreach (var warning in data.Warnings)
            {
                _world.Logger.Warning(warning);
            }

            return ModelTemplate.FromData(address, data);
        },
        template => template.Release());

    /// <summary>
    /// Hands a load back. The last release of an address frees its asset (textures and meshes let the
    /// backend free their GPU copies) or stops it if it is still loading. Releasing a load twice, or one
    /// from elsewhere, logs a warning and does nothing.
    /// </summary>
    public void Release(AssetLoad load)
    {
        LoadOperation? last = null;
        lock (_gate)
        {
            if (load is null || !_held.Remove(load))
            {
                _world.Logger.Warning($"Release of asset load \"{load?.Address}\" ignored: it was released already or is not a load of this asset system");
                return;
            }

            if (load.Operation is { } operation && --operation.References == 0)
            {
                last = operation;
                if (_operations.TryGetValue(operation.Key, out var current) && ReferenceEquals(current, operation))
                {
                    _operations.Remove(operation.Key);
                }
            }
        }

        if (last is not null)
        {
            last.Cancellation.Cancel();
            last.FreeAsset();
        }
    }

    private AssetLoad<T> Load<T, TData>(AssetKind kind, string address, Func<ReadOnlyMemory<byte>, string, TData> decode, Func<TData, T> build, Action<T> free)
        where T : class
    {
        if (AssetPaths.CheckAddress(address) is { } why)
        {
            var error = new ArgumentException($"{kind.Noun} \"{address}\" is refused: {why}", nameof(address));
            _world.Logger.Error(error.Message);
            var refused = new AssetLoad<T>(address ?? "", Task.FromException<T>(error), DownloadProgress.Finished(), null);
            lock (_gate)
            {
                _held.Add(refused);
            }

            return refused;
        }

        LoadOperation<T> operation;
        bool start;
        AssetLoad<T> load;
        lock (_gate)
        {
            start = !_operations.TryGetValue((kind.AssetType, address), out var found);
            operation = found as LoadOperation<T> ?? new LoadOperation<T>(kind, address, free);
            _operations[operation.Key] = operation;
            operation.References++;
            load = new AssetLoad<T>(address, operation.Completion.Task, operation.Progress, operation);
            _held.Add(load);
        }

        if (start)
        {
            // nothing is downloaded for a file already on the device: decoding it is not a download
            if (IsOnDevice(kind, address))
            {
                operation.Progress.MarkDone();
            }

            _ = RunAsync(operation, decode, build);
        }

        return load;
    }

    private async Task RunAsync<T, TData>(LoadOperation<T> operation, Func<ReadOnlyMemory<byte>, string, TData> decode, Func<TData, T> build)
        where T : class
    {
        if (Admission is { } admission)
        {
            await admission(operation.Kind, operation.Address).ConfigureAwait(false);
        }

        // counted until its result is posted, so a run on a fixed clock waits for it between frames
        using var job = _world.SynchronizationContext.Work.BeginQueued(operation.What);
        var data = default(TData);
        Exception? failure = null;
        try
        {
            // the locators, not the start's main-loop part: this job holds the next frame, which that part needs
            _ = InitializeAsync();
            await _locatorsReady.Task.ConfigureAwait(false);
            var cancel = operation.Cancellation.Token;
            data = await Task.Run(
                () =>
                {
                    job.Running();
                    return FetchAsync(operation, decode);
                },
                cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = e;
        }

        _world.SynchronizationContext.Post(_ => Finish(operation, data, failure, build), null);
    }

    /// <summary>
    /// As the world ends: every load still running is cancelled, so nothing awaits an asset that no frame
    /// will ever make.
    /// </summary>
    internal void AbandonAll()
    {
        LoadOperation[] open;
        lock (_gate)
        {
            open = [.. _operations.Values];
        }

        foreach (var operation in open)
        {
            operation.Cancellation.Cancel();
            operation.Abandon();
        }
    }

    /// <summary>The decoded asset; a cached download that does not decode is fetched again by the remote locator.</summary>
    private async Task<TData> FetchAsync<TData>(LoadOperation operation, Func<ReadOnlyMemory<byte>, string, TData> decode)
    {
        var (kind, address, what) = (operation.Kind, operation.Address, operation.What);
        var packaged = _packaged ?? throw new InvalidOperationException("The asset system has no locators yet");
        if (packaged.TryResolve(kind, address, out var path, out var refusal))
        {
            // read into a pooled buffer and decoded from it in place; the asset keeps nothing of the file
            var buffer = AssetFiles.ReadPooled(path, MaxFileBytes, what, out var length);
            try
            {
                operation.Progress.Complete(length);
                return decode(buffer.AsMemory(0, length), what);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }

        if (refusal is not null)
        {
            throw new InvalidDataException(refusal);
        }

        if (_own is { } own && own.TryResolve(kind, address, out var ownPath))
        {
            var bytes = AssetFiles.Read(ownPath, MaxFileBytes, what, own.DataRoot);
            operation.Progress.Complete(bytes.Length);
            return decode(bytes, what);
        }

        if (_remote is { } remote)
        {
            return await remote.FetchAsync(kind, address, operation.Progress, MaxFileBytes, (bytes, name) => decode(bytes, name), operation.Cancellation.Token).ConfigureAwait(false);
        }

        throw new FileNotFoundException($"{what} was not found: the packaged content has no {path} and no content store is set", path);
    }

    private bool IsOnDevice(AssetKind kind, string address) =>
        (_packaged is { } packaged && packaged.TryResolve(kind, address, out _, out _))
        || (_own is { } own && own.TryResolve(kind, address, out _))
        || (_remote?.IsCached(kind, address) ?? false);

    /// <summary>On the main loop: makes the asset, or records the failure, and ends the load's task.</summary>
    private void Finish<T, TData>(LoadOperation<T> operation, TData? data, Exception? failure, Func<TData, T> build)
        where T : class
    {
        operation.Progress.MarkDone();
        if (_world.SynchronizationContext.IsClosed)
        {
            // the world ended while this ran: its scenes are gone, so nothing is built
            operation.Abandon();
            return;
        }

        lock (_gate)
        {
            if (operation.References == 0)
            {
                // every hold was released while it ran: nobody is waiting for the asset
                operation.Completion.TrySetCanceled();
                return;
            }
        }

        if (failure is null)
        {
            try
            {
                operation.Completion.TrySetResult(build(data!));
                return;
            }
            catch (Exception e)
            {
                failure = e;
            }
        }

        lock (_gate)
        {
            // a later load of the address starts afresh instead of sharing this failure
            if (_operations.TryGetValue(operation.Key, out var current) && ReferenceEquals(current, operation))
            {
                _operations.Remove(operation.Key);
            }
        }

        _world.Logger.Error(failure.Message.Contains(operation.What, StringComparison.Ordinal)
            ? failure.Message
            : $"{operation.What} failed to load: {failure.GetType().Name}: {failure.Message}");
        operation.Completion.TrySetException(failure);
    }

    private async Task InitializeCoreAsync(Uri? remoteBaseUrl, TimeSpan timeout)
    {
        // counted until its main-loop part is posted, so a run on a fixed clock waits for it between frames
        var job = _world.SynchronizationContext.Work.Begin("the asset system's start");
        var issues = new List<LogEntry>();
        PackagedAssetLocator? packaged = null;
        RemoteAssetLocator? remote = null;
        var own = new OwnPiecesLocator(_world.DataDirectory);
        try
        {
            var root = Path.Combine(_world.Options.ContentRoot, PackagedAssetLocator.FolderName);
            packaged = await Task.Run(() => new PackagedAssetLocator(root, ReadPackagedCatalog(root, issues))).ConfigureAwait(false);
            if (remoteBaseUrl is not null)
            {
                var catalog = await Task.Run(() => RemoteAssetLocator.FetchCatalogAsync(remoteBaseUrl, timeout, issues, _world.DataDirectory, StoreTraffic)).ConfigureAwait(false);
                remote = new RemoteAssetLocator(remoteBaseUrl, catalog, _world.DataDirectory, timeout, StoreTraffic);
                RemovePartialDownloads(remote.CacheRoot);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            issues.Add(new LogEntry(LogLevel.Error, $"The asset system could not read its content: {e.GetType().Name}: {e.Message}"));
        }

        packaged ??= new PackagedAssetLocator(Path.Combine(_world.Options.ContentRoot, PackagedAssetLocator.FolderName), AssetCatalog.Empty);

        // the locators are taken in here, so loads waiting for them go on at once instead of after a frame;
        // the issues and the Initialized event are the main loop's, and the start ends once they have run
        lock (_gate)
        {
            _packaged = packaged;
            _own = own;
            _remote = remote;
            ResourceLocators = remote is null ? [packaged, own] : [packaged, remote, own];
        }

        _locatorsReady.TrySetResult();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _world.SynchronizationContext.Post(_ =>
        {
            foreach (var issue in issues)
            {
                _world.Logger.Write(issue.Level, issue.Text);
            }

            // the main loop's view of the start: it turns true in a frame, with the event, never between two lines of a frame
            IsInitialized = true;
            ready.SetResult();
            try
            {
                Initialized?.Invoke();
            }
            catch (Exception e)
            {
                _world.Logger.Error($"{e.GetType().Name} in a handler of the asset system's Initialized event: {e.Message}");
            }
        }, null);
        job.End();
        await ready.Task.ConfigureAwait(false);
    }

    private static AssetCatalog ReadPackagedCatalog(string root, List<LogEntry> issues)
    {
        var file = Path.Combine(root, AssetCatalog.FileName);
        if (!File.Exists(file))
        {
            issues.Add(new LogEntry(LogLevel.Info, $"No asset catalog at {file}: addresses are looked up by their own file names"));
            return AssetCatalog.Empty;
        }

        try
        {
            // a catalog.json that is a link out of the Assets folder is refused like an entry leading out of it
            var bytes = AssetFiles.Read(file, AssetCatalog.MaxBytes, "The asset catalog", root);
            return AssetCatalog.Parse(bytes, file, issues);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            issues.Add(new LogEntry(LogLevel.Error, $"{e.Message}; addresses are looked up by their own file names"));
            return AssetCatalog.Empty;
        }
    }

    // a download cut short by a crash leaves its temporary file; none can be in progress before initialisation
    private static void RemovePartialDownloads(string cacheRoot)
    {
        foreach (var folder in new[] { AssetKind.Model.Folder, AssetKind.Texture.Folder })
        {
            var dir = Path.Combine(cacheRoot, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            try
            {
                foreach (var partial in Directory.EnumerateFiles(dir, "*" + RemoteAssetLocator.PartialSuffix))
                {
                    // a Models or Textures folder that is a link out of the data folder is listed, but nothing in it is deleted
                    AssetFiles.TryDelete(partial, cacheRoot);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an unreadable cache folder shows up as a clear error on the first download instead
            }
        }
    }
}
