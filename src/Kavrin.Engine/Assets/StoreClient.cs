using System.Net;

namespace Kavrin.Engine.Assets;

/// <summary>
/// GET requests to a content store. Redirects are followed here, not by the handler, and only to the
/// store's own scheme, host and port: a store's file is never fetched from somewhere the store does
/// not answer for, nor from a local file.
/// </summary>
internal static class StoreClient
{
    public const int MaxRedirects = 5;

    /// <summary>A server's Location is quoted in messages up to this many characters.</summary>
    private const int MaxShown = 200;

    // one client for the process: sockets are pooled, and a lifetime makes it notice address changes
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// The first answer that is not a redirect, with the address it came from; the caller disposes it. With
    /// <paramref name="validators"/> the request is conditional, and an unchanged file is answered 304.
    /// </summary>
    /// <exception cref="HttpRequestException">No answer, or a redirect that is refused (said of <paramref name="url"/>: "it redirected to ...").</exception>
    public static async Task<(HttpResponseMessage Response, Uri Url)> GetAsync(Uri url, Uri origin, CancellationToken cancel, StoreValidators? validators = null)
    {
        for (var redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            validators?.AddTo(request);
            var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode))
            {
                return (response, url);
            }

            using (response)
            {
                // said of the address first asked for, which is what the caller names
                if (redirects == MaxRedirects)
                {
                    throw new HttpRequestException($"it redirected more than {MaxRedirects} times", null, response.StatusCode);
                }

                var location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? string.Join(", ", values) : "";
                if (string.IsNullOrWhiteSpace(location) || !Uri.TryCreate(url, location.Trim(), out var target))
                {
                    var shown = location.Length == 0 ? "with no Location" : $"to \"{Shown(location)}\", which is not an address";
                    throw new HttpRequestException($"it redirected {shown}", null, response.StatusCode);
                }

                if (!SameOrigin(target, origin))
                {
                    throw new HttpRequestException(
                        $"it redirected to {Shown(target.ToString())}, outside the content store {origin.GetLeftPart(UriPartial.Authority)}; redirects are only followed within the store",
                        null,
                        response.StatusCode);
                }

                url = target;
            }
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool SameOrigin(Uri target, Uri origin) =>
        target.IsAbsoluteUri
        && string.Equals(target.Scheme, origin.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(target.IdnHost, origin.IdnHost, StringComparison.OrdinalIgnoreCase)
        && target.Port == origin.Port;

    private static string Shown(string text) => text.Length <= MaxShown ? text : text[..MaxShown] + "…";
}
