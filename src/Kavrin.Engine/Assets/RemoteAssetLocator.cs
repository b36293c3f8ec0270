using System.Buffers;
using System.Net;
using Kavrin.Engine.Logging;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Assets;

/// <summary>
/// A content store serving the packaged layout over HTTP: <c>&lt;base&gt;/catalog.json</c> and the files it
/// names. Downloads are kept in the data folder's Models and Textures folders under a name made from the
/// file's whole path on the store (<see cref="DownloadCacheName"/>), stored through <see cref="AtomicFile"/>
/// only once complete and checked to be a whole file of its kind (<see cref="DownloadCheck"/>).
/// A cached file is used without asking the store again, unless it fails that check (or the caller's
/// decoding), when it is deleted and fetched once more. Each download has an overall deadline besides
/// the limit on silence; redirects are followed only within the store (<see cref="StoreClient"/>). A download
/// is cut as soon as it brings more than its kind's budget, narrowed by the file's own header once that has
/// arrived (<see cref="DownloadBudget"/>), so a body larger than any piece is never held whole.
/// Whether the store really has a file is only known when it is asked, so <see cref="Locate"/> answers
/// for every safe address.
/// </summary>
public sealed class RemoteAssetLocator : IResourceLocator
{
    public const string Id = "Remote";

    /// <summary>Ends the partial files earlier versions downloaded into; leftovers are removed at initialisation.</summary>
    public const string PartialSuffix = ".part";

    /// <summary>How long one download may take in all, however steadily its bytes come.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(60);

    private readonly AssetCatalog _catalog;
    private readonly TimeSpan _timeout;
    private readonly StoreTraffic _traffic;

    // cached files already checked with the store in this run
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _revalidated = new(StringComparer.Ordinal);
    private TimeSpan _deadline = DefaultDeadline;

    internal RemoteAssetLocator(Uri baseUrl, AssetCatalog? catalog, string dataDirectory, TimeSpan timeout, StoreTraffic? traffic = null)
    {
        _traffic = traffic ?? new StoreTraffic();
        BaseUrl = baseUrl;
        HasCatalog = catalog is not null;
        _catalog = catalog ?? AssetCatalog.Empty;
        CacheRoot = Path.GetFullPath(dataDirectory);
        _timeout = timeout;
    }

    /// <summary>The overall limit on each download, answer and every byte included; set before loads start.</summary>
    internal TimeSpan Deadline
    {
        get => _deadline;
        set => _deadline = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The deadline must be positive");
    }

    public string LocatorId => Id;

    public Uri BaseUrl { get; }

    /// <summary>Whether the store's catalog was read; without it only the fallback file names are asked for.</summary>
    public bool HasCatalog { get; }

    /// <summary>The data folder holding the Models and Textures cache folders.</summary>
    public string CacheRoot { get; }

    public bool Locate(string key, Type assetType) =>
        AssetKind.For(assetType) is { } kind && AssetPaths.CheckAddress(key) is null && Resolve(kind, key, out _, out _, out _);

    /// <summary>The cache file a download of <paramref name="key"/> goes to, or null when the key is refused.</summary>
    public string? CachePathOf(string key, Type assetType) =>
        AssetKind.For(assetType) is { } kind && AssetPaths.CheckAddress(key) is null && Resolve(kind, key, out _, out var cache, out _) ? cache : null;

    /// <summary>
    /// Reads <c>&lt;base&gt;/catalog.json</c>, asking with the validators of the copy kept from the last start so an
    /// unchanged catalog comes back as 304 and is read from that copy; when the store cannot be reached, the kept
    /// copy is used too. Null with the reason in <paramref name="issues"/> when no catalog can be had.
    /// </summary>
    internal static async Task<AssetCatalog?> FetchCatalogAsync(Uri baseUrl, TimeSpan timeout, List<LogEntry> issues, string? dataDirectory = null, StoreTraffic? traffic = null)
    {
        var url = AssetPaths.UrlInside(baseUrl, [AssetCatalog.FileName])!;
        var root = dataDirectory is null ? null : Path.GetFullPath(dataDirectory);
        var kept = root is null ? null : Path.Combine(root, KeptFolder, AssetCatalog.FileName);
        var validators = kept is not null && File.Exists(kept) ? StoreValidators.Read(kept, url, root!) : null;
        validators = validators is { IsEmpty: false } ? validators : null;
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var response = (await StoreClient.GetAsync(url, baseUrl, cts.Token, validators).ConfigureAwait(false)).Response;
            if (validators is not null && StoreValidators.IsNotModified(response))
            {
                if (ReadKept(kept!, root!, url, issues) is { } same)
                {
                    traffic?.CountUnchanged();
                    issues.Add(new LogEntry(LogLevel.Info, $"Content store: {AssetCatalog.FileName} unchanged (304)"));
                    return same;
                }

                // the kept copy went bad since: ask for the whole catalog
                StoreValidators.Write(kept!, null, root!);
                return await FetchCatalogAsync(baseUrl, timeout, issues, dataDirectory, traffic).ConfigureAwait(false);
            }

            if (response.StatusCode == HttpStatusCode.NotFound)
            {
                issues.Add(new LogEntry(LogLevel.Warning, $"The content store has no catalog ({url} answered 404); addresses are asked for by their own file names"));
                return AssetCatalog.Empty;
            }

            if (!response.IsSuccessStatusCode)
            {
                issues.Add(new LogEntry(LogLevel.Warning, $"The content store's catalog could not be read: {url} answered {(int)response.StatusCode} ({response.ReasonPhrase}); {Fallback(kept)}"));
                return KeptOrNull(kept, root, url, issues);
            }

            if (response.Content.Headers.ContentLength > AssetCatalog.MaxBytes)
            {
                issues.Add(new LogEntry(LogLevel.Warning, $"The content store's catalog at {url} is refused: it is larger than {AssetCatalog.MaxBytes:N0} bytes"));
                return null;
            }

            var bytes = await ReadLimitedAsync(response.Content, AssetCatalog.MaxBytes, cts.Token).ConfigureAwait(false);
            if (bytes is null)
            {
                issues.Add(new LogEntry(LogLevel.Warning, $"The content store's catalog at {url} is refused: it is larger than {AssetCatalog.MaxBytes:N0} bytes"));
                return null;
            }

            var catalog = AssetCatalog.Parse(bytes, url.ToString(), issues);
            traffic?.CountDownload(bytes.Length);
            if (kept is not null)
            {
                Keep(kept, bytes, StoreValidators.Of(response, url) ?? new StoreValidators(url.ToString(), null, null), root!);
            }

            return catalog;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidDataException)
        {
            var reason = e is OperationCanceledException ? $"no answer within {timeout.TotalSeconds:0.#} s" : e.Message;
            issues.Add(new LogEntry(LogLevel.Warning, $"The content store's catalog could not be read from {url}: {reason}; {Fallback(kept)}"));
            return e is InvalidDataException ? null : KeptOrNull(kept, root, url, issues);
        }
    }

    /// <summary>The data folder's folder holding what is kept of the store besides the downloads: its catalog.</summary>
    public const string KeptFolder = "content-store";

    private static string Fallback(string? kept) =>
        kept is not null && File.Exists(kept) ? "the catalog kept from the last visit is used" : "only cached files and file names are used";

    private static AssetCatalog? KeptOrNull(string? kept, string? root, Uri url, List<LogEntry> issues) =>
        kept is not null && File.Exists(kept) && StoreValidators.Read(kept, url, root!) is not null ? ReadKept(kept, root!, url, issues) : null;

    private static AssetCatalog? ReadKept(string kept, string root, Uri url, List<LogEntry> issues)
    {
        try
        {
            return AssetCatalog.Parse(AssetFiles.Read(kept, AssetCatalog.MaxBytes, "The kept store catalog", root), url.ToString(), issues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            issues.Add(new LogEntry(LogLevel.Warning, $"The catalog kept from the content store at {kept} is not used: {e.Message}"));
            return null;
        }
    }

    private static void Keep(string kept, byte[] bytes, StoreValidators validators, string root)
    {
        try
        {
            // kept with the address it came from even without validators, so a start without the store can still use it
            AtomicFile.Write(kept, bytes, root);
            StoreValidators.Write(kept, validators, root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the next start downloads it whole again
        }
    }

    /// <summary>The bytes of the asset: from the cache when it is there and whole, else downloaded into it.</summary>
    internal Task<byte[]> FetchAsync(AssetKind kind, string address, DownloadProgress progress, long maxBytes, CancellationToken cancel) =>
        FetchAsync(kind, address, progress, maxBytes, static (bytes, _) => bytes, cancel);

    /// <summary>
    /// The asset as <paramref name="decode"/> makes it from the file's bytes and the asset's name (throwing
    /// <see cref="InvalidDataException"/> for content it refuses): from the cache when the cached file is whole,
    /// agrees with the catalog's size and digest and decodes, else downloaded, checked against them, and stored
    /// only once it passes. A cached file that fails is deleted and fetched again, once. A cached file whose
    /// catalog entry has no digest is checked with the store once a run by a conditional request (304 keeps
    /// it; an unreachable store leaves it in use).
    /// </summary>
    internal async Task<T> FetchAsync<T>(
        AssetKind kind, string address, DownloadProgress progress, long maxBytes, Func<byte[], string, T> decode, CancellationToken cancel)
    {
        var what = $"{kind.Noun} \"{address}\"";
        maxBytes = Math.Min(maxBytes, DownloadBudget.For(kind).Bytes);
        if (_catalog.IsPublished && _catalog.EntryOf(kind, address) is null)
        {
            // a published catalog names every file of the store: there is nothing to ask for
            throw new FileNotFoundException($"{what} is not on the content store: its catalog has no such address");
        }

        if (!Resolve(kind, address, out var url, out var cachePath, out var refusal))
        {
            throw new InvalidDataException(refusal);
        }

        var entry = _catalog.EntryOf(kind, address);
        StoreValidators? ask = null;
        if (File.Exists(cachePath))
        {
            // a digest in the catalog vouches for the cached copy; without one the store is asked once a run
            var kept = entry?.Sha256 is null ? StoreValidators.Read(cachePath, url, CacheRoot) : null;
            if (kept is { IsEmpty: false } && _revalidated.TryAdd(cachePath, 0))
            {
                ask = kept;
            }
            else if (TryCached(kind, cachePath, maxBytes, what, entry, decode, out var cached, out var length))
            {
                progress.Complete(length);
                return cached;
            }
        }

        var deadline = _deadline;
        using var overall = new CancellationTokenSource(deadline);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel, overall.Token);
        try
        {
            cts.CancelAfter(_timeout);
            HttpResponseMessage response;
            try
            {
                response = (await StoreClient.GetAsync(url, BaseUrl, cts.Token, ask).ConfigureAwait(false)).Response;
            }
            catch (Exception e) when (ask is not null && (e is HttpRequestException || (e is OperationCanceledException && !cancel.IsCancellationRequested)))
            {
                // the store cannot say whether the file changed: the copy at hand serves
                if (TryCached(kind, cachePath, maxBytes, what, entry, decode, out var cached, out var length))
                {
                    progress.Complete(length);
                    return cached;
                }

                throw e is HttpRequestException h ? new HttpRequestException($"{what} could not be downloaded from {url}: {h.Message}", h, h.StatusCode) : e;
            }
            catch (HttpRequestException e)
            {
                throw new HttpRequestException($"{what} could not be downloaded from {url}: {e.Message}", e, e.StatusCode);
            }

            using (response)
            {
                if (ask is not null && StoreValidators.IsNotModified(response))
                {
                    _traffic.CountUnchanged();
                    if (TryCached(kind, cachePath, maxBytes, what, entry, decode, out var cached, out var length))
                    {
                        progress.Complete(length);
                        return cached;
                    }

                    // the copy went bad although the store's did not change: it was deleted, so this asks for it whole
                    return await FetchAsync(kind, address, progress, maxBytes, decode, cancel).ConfigureAwait(false);
                }

                if (response.StatusCode == HttpStatusCode.NotFound)
                {
                    throw new FileNotFoundException($"{what} is not on the content store: {url} answered 404 (Not Found)");
                }

                if (!response.IsSuccessStatusCode)
                {
                    throw new HttpRequestException($"{what} could not be downloaded: {url} answered {(int)response.StatusCode} ({response.ReasonPhrase})", null, response.StatusCode);
                }

                var total = response.Content.Headers.ContentLength;
                if (total > maxBytes)
                {
                    throw new InvalidDataException($"{what} is refused: {url} is {total:N0} bytes, more than the {maxBytes:N0} allowed");
                }

                if (entry?.Size is { } size && total is { } announced && announced != size)
                {
                    throw new InvalidDataException($"{what} is refused and not cached: {url} announces {announced:N0} bytes, and the store's catalog says {size:N0}");
                }

                progress.Start(total ?? entry?.Size ?? 0);
                var bytes = await DownloadAsync(kind, response.Content, total, progress, what, url, cts).ConfigureAwait(false);

                // a login page answered with 200, a short length or random bytes must not become the cached file
                if (DownloadCheck.Problem(kind, bytes) is { } problem)
                {
                    throw new InvalidDataException($"{what} is refused and not cached: the download from {url} {problem}");
                }

                // nor a file the store's catalog does not describe: another version, or one damaged on the way
                if (entry?.Mismatch(bytes) is { } mismatch)
                {
                    throw new InvalidDataException($"{what} is refused and not cached: the download from {url} {mismatch}");
                }

                var data = decode(bytes, what);
                try
                {
                    // the whole file is in memory by now, so it goes to disk in one atomic write; a link is never written through
                    AtomicFile.Write(cachePath, bytes, CacheRoot);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException($"{what} could not be stored in the content cache at {cachePath}: {e.Message}", e);
                }

                StoreValidators.Write(cachePath, StoreValidators.Of(response, url), CacheRoot);
                _traffic.CountDownload(bytes.Length);
                _revalidated.TryAdd(cachePath, 0);
                progress.MarkDone();
                return data;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            var arrived = progress.Snapshot().DownloadedBytes;
            throw new TimeoutException(overall.IsCancellationRequested
                ? $"{what} could not be downloaded from {url}: it did not finish within {deadline.TotalSeconds:0.#} s ({arrived:N0} bytes arrived)"
                : $"{what} could not be downloaded from {url}: the content store was silent for {_timeout.TotalSeconds:0.#} s");
        }
    }

    /// <summary>False, with the file deleted, when the cached file is not whole or the decoder refuses it.</summary>
    private bool TryCached<T>(AssetKind kind, string path, long maxBytes, string what, CatalogEntry? entry, Func<byte[], string, T> decode, out T data, out long length)
    {
        data = default!;
        length = 0;
        byte[] bytes;
        try
        {
            bytes = AssetFiles.Read(path, maxBytes, what, CacheRoot);
        }
        catch (FileNotFoundException)
        {
            // another load of the same file found it damaged a moment ago
            return false;
        }
        catch (InvalidDataException)
        {
            AssetFiles.TryDelete(path, CacheRoot);
            return false;
        }

        // a copy of another version than the catalog's is fetched again
        if (DownloadCheck.Problem(kind, bytes) is null && entry?.Mismatch(bytes) is null)
        {
            try
            {
                data = decode(bytes, what);
                length = bytes.Length;
                return true;
            }
            catch (InvalidDataException)
            {
                // the store is asked for it again below
            }
        }

        AssetFiles.TryDelete(path, CacheRoot);
        AssetFiles.TryDelete(StoreValidators.SidecarOf(path), CacheRoot);
        return false;
    }

    private async Task<byte[]> DownloadAsync(
        AssetKind kind, HttpContent content, long? total, DownloadProgress progress, string what, Uri url, CancellationTokenSource cts)
    {
        var limit = DownloadBudget.For(kind);
        var headRead = false;
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            // an announced length is not trusted with memory until the file's header has agreed to it
            using var memory = new MemoryStream((int)Math.Min(total ?? 0, buffer.Length));
            var body = await content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                while (true)
                {
                    int read;
                    try
                    {
                        // the limit is on silence, not on the whole download: restart it for every read
                        cts.CancelAfter(_timeout);
                        read = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is IOException or HttpRequestException)
                    {
                        throw new EndOfStreamException($"{what}: the download from {url} broke off after {memory.Length:N0} of {Describe(total)} bytes ({e.Message})", e);
                    }

                    if (read == 0)
                    {
                        break;
                    }

                    if (memory.Length + read > total)
                    {
                        throw new InvalidDataException($"{what} is refused: {url} sent more than the {total:N0} bytes it announced");
                    }

                    if (memory.Length + read > limit.Bytes)
                    {
                        throw new InvalidDataException($"{what} is refused: {url} sent more than {limit.Bytes:N0} bytes, {limit.Reason}");
                    }

                    // grown by doubling as a memory stream does, but never past the limit
                    if (memory.Length + read > memory.Capacity)
                    {
                        memory.Capacity = (int)Math.Min(Math.Max(memory.Capacity * 2L, memory.Length + read), limit.Bytes);
                    }

                    memory.Write(buffer, 0, read);
                    progress.Add(read);
                    if (!headRead)
                    {
                        headRead = NarrowByHead(kind, memory, total, ref limit, what, url);
                    }
                }
            }

            if (total is { } expected && memory.Length != expected)
            {
                throw new EndOfStreamException($"{what}: the download from {url} is truncated, {memory.Length:N0} of {expected:N0} bytes arrived");
            }

            return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Once the file's header is in, narrows <paramref name="limit"/> to what that file can take and makes room for
    /// it; true then. Throws when the header shows the download is no file of its kind within the budget.
    /// </summary>
    private static bool NarrowByHead(AssetKind kind, MemoryStream memory, long? total, ref DownloadBudget.Limit limit, string what, Uri url)
    {
        var narrowed = DownloadBudget.FromHead(kind, memory.GetBuffer().AsSpan(0, (int)memory.Length), out var problem);
        if (problem is not null)
        {
            throw new InvalidDataException($"{what} is refused and not cached: the download from {url} {problem}");
        }

        if (narrowed is not { } header)
        {
            return false;
        }

        limit = header;
        if (total > limit.Bytes || memory.Length > limit.Bytes)
        {
            var size = total is { } announced ? $"announced {announced:N0} bytes, more than {limit.Bytes:N0}" : $"sent more than {limit.Bytes:N0} bytes";
            throw new InvalidDataException($"{what} is refused: {url} {size}, {limit.Reason}");
        }

        // the announced length is within what the header allows, so it may be held now
        if (total > memory.Capacity)
        {
            memory.Capacity = (int)total.Value;
        }

        return true;
    }

    /// <summary>Whether the asset's file is already in the download cache.</summary>
    internal bool IsCached(AssetKind kind, string address)
    {
        if (!Resolve(kind, address, out _, out var cachePath, out _))
        {
            return false;
        }

        // a copy of another size than the catalog's is an older version, downloaded again with its progress
        var file = new FileInfo(cachePath);
        return file.Exists && (_catalog.EntryOf(kind, address)?.Size is not { } size || file.Length == size);
    }

    private bool Resolve(AssetKind kind, string address, out Uri url, out string cachePath, out string? refusal)
    {
        url = null!;
        cachePath = "";
        if (_catalog.IsPublished && _catalog.EntryOf(kind, address) is null)
        {
            refusal = $"{kind.Noun} \"{address}\" is not in the content store's catalog";
            return false;
        }
        var segments = _catalog.FileOf(kind, address, out refusal);
        if (segments is null)
        {
            return false;
        }

        // cached by the file's whole path on the store, flat in the kind's own folder
        // the kind's folder is checked too: a Models or Textures folder that is a link out of the data folder is refused
        var cache = AssetPaths.Inside(CacheRoot, [kind.Folder, DownloadCacheName.Of(kind, segments)]);
        var remote = AssetPaths.UrlInside(BaseUrl, segments);
        if (cache is null || remote is null)
        {
            refusal = $"{kind.Noun} \"{address}\" is refused: its file \"{string.Join('/', segments)}\" would be outside the content store or the cache";
            return false;
        }

        url = remote;
        cachePath = cache;
        return true;
    }

    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            using var memory = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + read > maxBytes)
                {
                    return null;
                }

                memory.Write(buffer, 0, read);
            }

            return memory.ToArray();
        }
    }

    private static string Describe(long? bytes) => bytes is { } b ? b.ToString("N0") : "an unknown number of";
}
