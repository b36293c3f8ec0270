using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kavrin.Engine.Tests.Assets;

/// <summary>
/// A real HTTP content store on 127.0.0.1 serving files by path. A file can be held after its first half
/// until <see cref="ReleaseHeld"/>, cut off halfway while its full length is announced, announced and sent
/// short, or trickled a byte at a time; a path can answer with a redirect.
/// </summary>
internal sealed class ContentStore : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (int Status, string Location)> _redirects = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource _held = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _serving;

    public ContentStore()
    {
        (_listener, BaseUrl) = Listen();
        _serving = Task.Run(ServeAsync);
    }

    public Uri BaseUrl { get; }

    /// <summary>A path whose answer stops after the first half until <see cref="ReleaseHeld"/>.</summary>
    public string? HoldHalfway { get; set; }

    /// <summary>A path whose answer announces the whole length but breaks off after half of it.</summary>
    public string? CutHalfway { get; set; }

    /// <summary>A path whose answer announces, and sends, only the first two thirds of the file, as if that were all of it.</summary>
    public string? ShortLength { get; set; }

    /// <summary>A path whose answer sends one byte every <see cref="TrickleInterval"/>.</summary>
    public string? Trickle { get; set; }

    public TimeSpan TrickleInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    public void Add(string path, byte[] bytes) => _files[path] = bytes;

    /// <summary>Answers <paramref name="path"/> with <paramref name="status"/> and the Location header exactly as given.</summary>
    public void Redirect(string path, string location, int status = 302) => _redirects[path] = (status, location);

    public int RequestsFor(string path) => _requests.GetValueOrDefault(path);

    public void ReleaseHeld() => _held.TrySetResult();

    /// <summary>A loopback address on which nothing listens.</summary>
    public static Uri Unreachable()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/store/");
    }

    public void Dispose()
    {
        _held.TrySetResult();
        _closing.Cancel();
        _listener.Close();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // the accept loop ends with the listener
        }
    }

    private static (HttpListener Listener, Uri BaseUrl) Listen()
    {
        // a free port can be taken by someone else between the probe and the bind, so try a few
        for (var attempt = 0; ; attempt++)
        {
            var url = Unreachable();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{url.Port}/");
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var path = context.Request.Url!.AbsolutePath;
            path = path.StartsWith(BaseUrl.AbsolutePath, StringComparison.Ordinal) ? path[BaseUrl.AbsolutePath.Length..] : path;
            path = Uri.UnescapeDataString(path);
            _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (_redirects.TryGetValue(path, out var redirect))
            {
                response.StatusCode = redirect.Status;
                response.Headers["Location"] = redirect.Location;
                response.Close();
                return;
            }

            if (!_files.TryGetValue(path, out var bytes))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }

            if (path == ShortLength)
            {
                bytes = bytes[..(bytes.Length * 2 / 3)];
            }

            response.ContentLength64 = bytes.Length;
            var half = bytes.Length / 2;
            if (path == Trickle)
            {
                for (var i = 0; i < bytes.Length; i++)
                {
                    await response.OutputStream.WriteAsync(bytes.AsMemory(i, 1), _closing.Token);
                    await response.OutputStream.FlushAsync(_closing.Token);
                    await Task.Delay(TrickleInterval, _closing.Token);
                }

                response.Close();
                return;
            }

            if (path == CutHalfway)
            {
                await response.OutputStream.WriteAsync(bytes.AsMemory(0, half));
                await response.OutputStream.FlushAsync();
                response.Abort();
                return;
            }

            if (path == HoldHalfway)
            {
                await response.OutputStream.WriteAsync(bytes.AsMemory(0, half));
                await response.OutputStream.FlushAsync();
                await _held.Task;
                await response.OutputStream.WriteAsync(bytes.AsMemory(half));
            }
            else
            {
                await response.OutputStream.WriteAsync(bytes);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            // the client went away or the store is closing
        }
    }
}
