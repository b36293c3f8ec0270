using System.Text;

namespace Kavrin.Engine.RemoteConfig;

/// <summary>
/// Config documents served over HTTP: <c>GET &lt;base url&gt;/&lt;environment id&gt;.json</c> (a query on the base URL
/// is kept). The user and app attributes go along as JSON in the <see cref="UserAttributesHeader"/> and
/// <see cref="AppAttributesHeader"/> headers, so the server may tailor the document; the URL stays the same for
/// everyone. A 2xx answer is the document; anything else is a failure with the status in its reason. With a
/// <see cref="DataDirectory"/> the last document of each environment is kept there with its ETag or Last-Modified,
/// and the next fetch asks with If-None-Match or If-Modified-Since: a 304 answer is the kept document.
/// </summary>
public sealed class HttpConfigSource : IRemoteConfigSource
{
    public const string UserAttributesHeader = "X-Kavrin-User-Attributes";
    public const string AppAttributesHeader = "X-Kavrin-App-Attributes";

    // one client for every source made without one, so sockets are reused rather than left behind per fetch
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient());

    private readonly HttpClient _client;

    /// <summary>Throws <see cref="ArgumentException"/> unless <paramref name="baseUrl"/> is an absolute http or https URL; see <see cref="TryCreate"/>.</summary>
    public HttpConfigSource(Uri baseUrl, HttpClient? client = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (!IsUsable(baseUrl, out var problem))
        {
            throw new ArgumentException(problem, nameof(baseUrl));
        }

        BaseUrl = baseUrl;
        _client = client ?? SharedClient.Value;
    }

    public Uri BaseUrl { get; }

    /// <summary>The data folder whose <c>content-store/remote-config/</c> keeps the last documents for conditional fetches; null keeps nothing.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Counts the documents answered unchanged and downloaded; null counts nothing.</summary>
    public Assets.StoreTraffic? Traffic { get; init; }

    /// <summary>The file the last document of <paramref name="environmentId"/> is kept in, or null without a data folder.</summary>
    public string? KeptFile(string environmentId) =>
        DataDirectory is null ? null : Path.Combine(Path.GetFullPath(DataDirectory), Assets.RemoteAssetLocator.KeptFolder, RemoteConfigService.FolderName, environmentId + ".json");

    /// <summary>For a URL typed in or read from a file: gives the reason instead of throwing.</summary>
    public static bool TryCreate(string? baseUrl, HttpClient? client, out HttpConfigSource? source, out string error)
    {
        source = null;
        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out var uri))
        {
            error = $"\"{baseUrl}\" is not an absolute URL";
            return false;
        }

        if (!IsUsable(uri, out error))
        {
            return false;
        }

        source = new HttpConfigSource(uri, client);
        return true;
    }

    /// <summary>The document's URL for <paramref name="environmentId"/>, or null when the id is refused.</summary>
    public Uri? DocumentUrl(string environmentId)
    {
        if (!ConfigEnvironment.IsValidId(environmentId, out _))
        {
            return null;
        }

        var builder = new UriBuilder(BaseUrl) { Fragment = "" };
        builder.Path = builder.Path.TrimEnd('/') + "/" + environmentId + ".json";
        return builder.Uri;
    }

    public Task<ConfigSourceResult> FetchAsync(ConfigRequest request, CancellationToken cancellationToken) => FetchAsync(request, conditional: true, cancellationToken);

    private async Task<ConfigSourceResult> FetchAsync(ConfigRequest request, bool conditional, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        var url = DocumentUrl(request.EnvironmentId);
        if (url is null)
        {
            ConfigEnvironment.IsValidId(request.EnvironmentId, out var problem);
            return ConfigSourceResult.Failure(BaseUrl.ToString(), $"the environment id \"{request.EnvironmentId}\" is refused: {problem}");
        }

        var location = url.ToString();
        using var message = new HttpRequestMessage(HttpMethod.Get, url);
        AddAttributes(message, UserAttributesHeader, request.UserAttributesJson);
        AddAttributes(message, AppAttributesHeader, request.AppAttributesJson);
        var kept = KeptFile(request.EnvironmentId);
        var root = DataDirectory is null ? null : Path.GetFullPath(DataDirectory);
        var validators = conditional && kept is not null && File.Exists(kept) ? Assets.StoreValidators.Read(kept, url, root!) : null;
        validators?.AddTo(message);
        try
        {
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            if (validators is { IsEmpty: false } && Assets.StoreValidators.IsNotModified(response))
            {
                if (ReadKept(kept!, root!) is { } same)
                {
                    Traffic?.CountUnchanged();
                    return ConfigSourceResult.Success(location, same);
                }

                // the kept copy went bad since: ask for the whole document
                return await FetchAsync(request, conditional: false, cancellationToken).ConfigureAwait(false);
            }

            if (!response.IsSuccessStatusCode)
            {
                return ConfigSourceResult.Failure(location, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            if (response.Content.Headers.ContentLength > RemoteConfigService.MaxDocumentBytes)
            {
                return ConfigSourceResult.Failure(location, TooLarge());
            }

            var body = await ReadBounded(response.Content, cancellationToken).ConfigureAwait(false);
            if (body is null)
            {
                return ConfigSourceResult.Failure(location, TooLarge());
            }

            Traffic?.CountDownload(Encoding.UTF8.GetByteCount(body));
            if (kept is not null)
            {
                Keep(kept, body, Assets.StoreValidators.Of(response, url), root!);
            }

            return ConfigSourceResult.Success(location, body);
        }
        catch (HttpRequestException e)
        {
            return ConfigSourceResult.Failure(location, $"the server could not be reached: {e.Message}");
        }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException && !cancellationToken.IsCancellationRequested)
        {
            return ConfigSourceResult.Failure(location, $"the server did not answer within {_client.Timeout.TotalSeconds:0.#} s");
        }
        catch (IOException e)
        {
            return ConfigSourceResult.Failure(location, $"the answer broke off: {e.Message}");
        }
    }

    private static string? ReadKept(string kept, string root)
    {
        try
        {
            return Encoding.UTF8.GetString(Assets.AssetFiles.Read(kept, RemoteConfigService.MaxDocumentBytes, "The kept config document", root));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private static void Keep(string kept, string body, Assets.StoreValidators? validators, string root)
    {
        try
        {
            // without validators nothing is gained by keeping it: the service keeps the last good document anyway
            if (validators is null)
            {
                Assets.StoreValidators.Write(kept, null, root);
                return;
            }

            Storage.AtomicFile.WriteText(kept, body, root);
            Assets.StoreValidators.Write(kept, validators, root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the next fetch asks for the whole document again
        }
    }

    private static bool IsUsable(Uri uri, out string problem)
    {
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"config can be fetched only from an http or https URL, not \"{uri}\"";
            return false;
        }

        problem = "";
        return true;
    }

    private static void AddAttributes(HttpRequestMessage message, string header, string? json)
    {
        // System.Text.Json escapes every non-ASCII and control character by default, so the text is a valid header value
        if (json is not null)
        {
            message.Headers.TryAddWithoutValidation(header, json);
        }
    }

    private static async Task<string?> ReadBounded(HttpContent content, CancellationToken cancellationToken)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > RemoteConfigService.MaxDocumentBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        // JSON travels as UTF-8; a byte-order mark some servers add is not part of the document
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimStart('\uFEFF');
    }

    private static string TooLarge() => $"the document is larger than the {RemoteConfigService.MaxDocumentBytes / 1024} KB a config may have";
}
