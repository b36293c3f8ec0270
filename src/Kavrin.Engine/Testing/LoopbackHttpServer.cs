using System.Net;
using System.Net.Sockets;

namespace Kavrin.Engine.Testing;

/// <summary>
/// A real HTTP server on 127.0.0.1 for tests: it listens on a free port and hands every request to
/// <c>answer</c> on a worker of its own, so a held answer does not keep the next request waiting.
/// <c>using var server = new LoopbackHttpServer(async context => { ... context.Response.Close(); });</c>
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private const int BindAttempts = 10;

    private readonly Func<HttpListenerContext, Task> _answer;
    private readonly HttpListener _listener;
    private readonly Task _serving;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _answer = answer;
        (_listener, Port) = Listen();
        Root = new Uri($"http://127.0.0.1:{Port}/");
        _serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The server's address with the path "/"; every path below it is answered.</summary>
    public Uri Root { get; }

    /// <summary>A port on 127.0.0.1 that nothing listens on right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The request's path below <paramref name="baseUrl"/>, unescaped (the whole path when it lies elsewhere).</summary>
    public static string PathBelow(HttpListenerRequest request, Uri baseUrl)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(baseUrl);
        var path = request.Url!.AbsolutePath;
        path = path.StartsWith(baseUrl.AbsolutePath, StringComparison.Ordinal) ? path[baseUrl.AbsolutePath.Length..] : path;
        return Uri.UnescapeDataString(path);
    }

    /// <summary>Stops listening: later requests are refused.</summary>
    public void Stop()
    {
        if (_listener.IsListening)
        {
            _listener.Stop();
        }
    }

    public void Dispose()
    {
        Stop();
        try
        {
            _listener.Close();
        }
        catch (HttpListenerException)
        {
            // closing a stopped listener looks its port up again, and another test's server may hold
            // that port by now; nothing of this server is left listening either way
        }

        _serving.Wait(TimeSpan.FromSeconds(5));
    }

    private static (HttpListener Listener, int Port) Listen()
    {
        // a free port can be taken by another test's server between the probe and the start, so a few are tried
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < BindAttempts)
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

            _ = Task.Run(() => _answer(context));
        }
    }
}
