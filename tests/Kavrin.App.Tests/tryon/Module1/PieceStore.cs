using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kavrin.App.Tests.Tryon.Module1;

/// <summary>
/// A real HTTP content store on 127.0.0.1 serving files by path. A held path answers with its full length
/// and the first half of its bytes, then waits for <see cref="Release"/> before it sends the rest.
/// </summary>
internal sealed class PieceStore : IDisposable
{
    private readonly HttpListener _listener;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new(StringComparer.Ordinal);
    private readonly Task _serving;

    public PieceStore()
    {
        (_listener, BaseUrl) = Listen();
        _serving = Task.Run(ServeAsync);
    }

    public Uri BaseUrl { get; }

    public void Add(string path, byte[] bytes) => _files[path] = bytes;

    /// <summary>The answer for <paramref name="path"/> stops after its first half until it is released.</summary>
    public void Hold(string path) => _holds[path] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        if (_holds.TryGetValue(path, out var gate))
        {
            gate.TrySetResult();
        }
    }

    public int RequestsFor(string path) => _requests.GetValueOrDefault(path);

    /// <summary>Every path asked for so far, with how often.</summary>
    public IReadOnlyDictionary<string, int> Requests => new Dictionary<string, int>(_requests, StringComparer.Ordinal);

    public void Dispose()
    {
        foreach (var gate in _holds.Values)
        {
            gate.TrySetResult();
        }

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
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, new Uri($"http://127.0.0.1:{port}/store/"));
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
            if (!_files.TryGetValue(path, out var bytes))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }

            response.ContentLength64 = bytes.Length;
            if (_holds.TryGetValue(path, out var gate))
            {
                var half = bytes.Length / 2;
                await response.OutputStream.WriteAsync(bytes.AsMemory(0, half));
                await response.OutputStream.FlushAsync();
                await gate.Task;
                await response.OutputStream.WriteAsync(bytes.AsMemory(half));
            }
            else
            {
                await response.OutputStream.WriteAsync(bytes);
            }

            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // the client went away or the store is closing
        }
    }
}
