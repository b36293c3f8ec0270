using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Assets;

/// <summary>
/// What a server said identifies the version of a file it sent: its ETag and its Last-Modified date, sent back
/// as If-None-Match and If-Modified-Since so an unchanged file is answered with 304 and no body. Kept beside the
/// cached file as <c>&lt;file&gt;.validator</c>, a small JSON object that also names the address it came from.
/// </summary>
internal sealed record StoreValidators(string Url, string? ETag, string? LastModified)
{
    public const string Suffix = ".validator";

    /// <summary>A sidecar larger than this is not read: it holds two headers and an address.</summary>
    private const int MaxBytes = 8 * 1024;

    public bool IsEmpty => ETag is null && LastModified is null;

    /// <summary>The validators of <paramref name="response"/>, or null when it gives neither header.</summary>
    public static StoreValidators? Of(HttpResponseMessage response, Uri url)
    {
        var etag = response.Headers.ETag?.ToString();
        var modified = response.Content.Headers.LastModified?.ToString("R");
        return etag is null && modified is null ? null : new StoreValidators(url.ToString(), etag, modified);
    }

    /// <summary>Adds If-None-Match and If-Modified-Since to <paramref name="request"/> (either may be absent).</summary>
    public void AddTo(HttpRequestMessage request)
    {
        if (ETag is not null && EntityTagHeaderValue.TryParse(ETag, out var tag))
        {
            request.Headers.IfNoneMatch.Add(tag);
        }

        if (LastModified is not null && DateTimeOffset.TryParse(LastModified, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var date))
        {
            request.Headers.IfModifiedSince = date;
        }
    }

    public static string SidecarOf(string file) => file + Suffix;

    /// <summary>The validators kept for <paramref name="file"/> if they were stored for <paramref name="url"/> (possibly empty); null when absent, damaged or for another address.</summary>
    public static StoreValidators? Read(string file, Uri url, string root)
    {
        try
        {
            var bytes = AssetFiles.Read(SidecarOf(file), MaxBytes, "A download's validators", root);
            using var document = JsonDocument.Parse(bytes);
            var json = document.RootElement;
            if (json.ValueKind != JsonValueKind.Object || Text(json, "url") != url.ToString())
            {
                return null;
            }

            return new StoreValidators(url.ToString(), Text(json, "etag"), Text(json, "lastModified"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Stores these validators beside <paramref name="file"/>, or removes old ones when <paramref name="validators"/> is null.</summary>
    public static void Write(string file, StoreValidators? validators, string root)
    {
        var sidecar = SidecarOf(file);
        try
        {
            if (validators is null)
            {
                AssetFiles.TryDelete(sidecar, root);
                return;
            }

            var text = JsonSerializer.Serialize(new Dictionary<string, string?>
            {
                ["url"] = validators.Url,
                ["etag"] = validators.ETag,
                ["lastModified"] = validators.LastModified,
            });
            AtomicFile.WriteText(sidecar, text, root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without them the next start asks for the whole file again, which is all that is lost
        }
    }

    private static string? Text(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && JsonText.TryGetString(value, out var text) && text.Length > 0 ? text : null;

    public static bool IsNotModified(HttpResponseMessage response) => response.StatusCode == HttpStatusCode.NotModified;
}
