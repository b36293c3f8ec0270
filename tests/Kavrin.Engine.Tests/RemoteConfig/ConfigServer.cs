using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavrin.Engine.Tests.RemoteConfig;

/// <summary>
/// A real HTTP server on 127.0.0.1 answering every request with <see cref="Status"/> and <see cref="Body"/>,
/// or holding it unanswered while <see cref="Hold"/> is set. Requests are recorded for the test to look at.
/// </summary>
internal sealed class ConfigServer : IDisposable
{
    private readonly ConcurrentQueue<HttpListenerContext> _held = new();
    private readonly Task _loop;
    private HttpListener _listener = new();

    public ConfigServer()
    {
        // a free port can be taken by another test's server between the probe and the start, so a few are tried
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                _listener.Close();
                _listener = new HttpListener();
            }
        }

        BaseUrl = new Uri($"http://127.0.0.1:{Port}/configs/");
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public Uri BaseUrl { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{}";

    public bool Hold { get; set; }

    public ConcurrentQueue<(string Path, string? UserAttributes, string? AppAttributes)> Requests { get; } = new();

    /// <summary>A port on 127.0.0.1 that nothing listens on right now.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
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

        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task Serve()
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

            var request = context.Request;
            Requests.Enqueue((request.Url!.AbsolutePath, request.Headers[Engine.RemoteConfig.HttpConfigSource.UserAttributesHeader],
                request.Headers[Engine.RemoteConfig.HttpConfigSource.AppAttributesHeader]));
            if (Hold)
            {
                _held.Enqueue(context);
                continue;
            }

            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }
}
