using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Kavrin.Engine.RemoteConfig;
using Kavrin.Engine.Testing;

namespace Kavrin.Engine.Tests.RemoteConfig;

/// <summary>
/// A configuration server on a <see cref="LoopbackHttpServer"/> answering every request with <see cref="Status"/>
/// and <see cref="Body"/>, or holding it unanswered while <see cref="Hold"/> is set. Requests are recorded for the
/// test to look at.
/// </summary>
internal sealed class ConfigServer : IDisposable
{
    private readonly ConcurrentQueue<HttpListenerContext> _held = new();
    private readonly LoopbackHttpServer _server;

    public ConfigServer()
    {
        _server = new LoopbackHttpServer(AnswerAsync);
        BaseUrl = new Uri(_server.Root, "configs/");
    }

    public int Port => _server.Port;

    public Uri BaseUrl { get; }

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "{}";

    public bool Hold { get; set; }

    public ConcurrentQueue<(string Path, string? UserAttributes, string? AppAttributes)> Requests { get; } = new();

    /// <summary>A port on 127.0.0.1 that nothing listens on right now.</summary>
    public static int FreePort() => LoopbackHttpServer.FreePort();

    /// <summary>Stops listening: later requests are refused.</summary>
    public void Stop() => _server.Stop();

    public void Dispose() => _server.Dispose();

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        Requests.Enqueue((request.Url!.AbsolutePath, request.Headers[HttpConfigSource.UserAttributesHeader],
            request.Headers[HttpConfigSource.AppAttributesHeader]));
        if (Hold)
        {
            _held.Enqueue(context);
            return;
        }

        try
        {
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // the client went away or the server is closing
        }
    }
}
