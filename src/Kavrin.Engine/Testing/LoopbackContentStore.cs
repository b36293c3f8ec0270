using System.Collections.Concurrent;
using System.Net;

namespace Kavrin.Engine.Testing;

/// <summary>
/// A content store for tests on a <see cref="LoopbackHttpServer"/>, serving files from memory by their path
/// below <see cref="BaseUrl"/>. A held path answers with its full length and the first half of its bytes, then
/// waits for <see cref="Release"/>; a path can also be cut off halfway while its full length is announced,
/// announced and sent short, trickled a byte at a time, or answered with a redirect. A streamed path answers
/// with a body of any length made as it is sent (its first bytes given, zeros after them), so a test can be
/// sent hundreds of megabytes without holding them. With <see cref="SendETags"/> every file goes out with an ETag
/// made from its bytes, and a request whose If-None-Match names it is answered 304 with no body.
/// </summary>
public sealed class LoopbackContentStore : IDisposable
{
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (int Status, string Location)> _redirects = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (byte[] Head, long Length, bool Announce)> _streams = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _ifNoneMatch = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _closing = new();
    private int _notModified;
    private readonly LoopbackHttpServer _server;
    private long _streamed;

    public LoopbackContentStore()
    {
        _server = new LoopbackHttpServer(AnswerAsync);
        BaseUrl = new Uri(_server.Root, "store/");
    }

    public Uri BaseUrl { get; }

    /// <summary>A path whose answer announces the whole length but breaks off after half of it.</summary>
    public string? CutHalfway { get; set; }

    /// <summary>A path whose answer announces, and sends, only the first two thirds of the file, as if that were all of it.</summary>
    public string? ShortLength { get; set; }

    /// <summary>A path whose answer sends one byte every <see cref="TrickleInterval"/>.</summary>
    public string? Trickle { get; set; }

    public TimeSpan TrickleInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Whether files are sent with an ETag and conditional requests are answered 304 when it matches.</summary>
    public bool SendETags { get; set; }

    /// <summary>How many requests were answered 304 (Not Modified).</summary>
    public int NotModifiedCount => Volatile.Read(ref _notModified);

    /// <summary>The ETag a file of these bytes is sent with.</summary>
    public static string ETagOf(byte[] bytes) => "\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..16] + "\"";

    /// <summary>The If-None-Match the last request for <paramref name="path"/> carried, or null when it had none.</summary>
    public string? IfNoneMatchFor(string path) => _ifNoneMatch.TryGetValue(path, out var value) && value.Length > 0 ? value : null;

    /// <summary>Every path asked for so far, with how often.</summary>
    public IReadOnlyDictionary<string, int> Requests => new Dictionary<string, int>(_requests, StringComparer.Ordinal);

    /// <summary>A store address on 127.0.0.1 on which nothing listens.</summary>
    public static Uri Unreachable() => new($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/store/");

    public void Add(string path, byte[] bytes) => _files[path] = bytes;

    /// <summary>The bytes served as catalog.json, or empty when none were added.</summary>
    public byte[] Catalog() => _files.TryGetValue("catalog.json", out var bytes) ? bytes : [];

    /// <summary>
    /// Answers <paramref name="path"/> with <paramref name="length"/> bytes: <paramref name="head"/>, then zeros,
    /// chunked unless <paramref name="announce"/> sends the length first. Nothing but one small buffer is held.
    /// </summary>
    public void Stream(string path, byte[] head, long length, bool announce = false)
    {
        ArgumentNullException.ThrowIfNull(head);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, head.LongLength);
        _streams[path] = (head, length, announce);
    }

    /// <summary>How many bytes of streamed bodies have been sent so far, to every client.</summary>
    public long StreamedBytes => Interlocked.Read(ref _streamed);

    /// <summary>Answers <paramref name="path"/> with <paramref name="status"/> and the Location header exactly as given.</summary>
    public void Redirect(string path, string location, int status = 302) => _redirects[path] = (status, location);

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

    /// <summary>The store goes away: it stops listening, so every later request finds nothing at its address.</summary>
    public void Stop() => _server.Stop();

    public void Dispose()
    {
        foreach (var gate in _holds.Values)
        {
            gate.TrySetResult();
        }

        _closing.Cancel();
        _server.Dispose();
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var path = LoopbackHttpServer.PathBelow(context.Request, BaseUrl);
            _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (_redirects.TryGetValue(path, out var redirect))
            {
                response.StatusCode = redirect.Status;
                response.Headers["Location"] = redirect.Location;
                response.Close();
                return;
            }

            if (_streams.TryGetValue(path, out var stream))
            {
                await StreamAsync(response, stream.Head, stream.Length, stream.Announce);
                return;
            }

            if (!_files.TryGetValue(path, out var bytes))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }

            _ifNoneMatch[path] = context.Request.Headers["If-None-Match"] ?? "";
            if (SendETags)
            {
                var etag = ETagOf(bytes);
                response.Headers["ETag"] = etag;
                if (context.Request.Headers["If-None-Match"] is { } asked && asked.Split(',').Any(t => t.Trim() == etag))
                {
                    Interlocked.Increment(ref _notModified);
                    response.StatusCode = 304;
                    response.Close();
                    return;
                }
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

            if (_holds.TryGetValue(path, out var gate))
            {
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
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
        {
            // the client went away or the store is closing
        }
    }

    private async Task StreamAsync(HttpListenerResponse response, byte[] head, long length, bool announce)
    {
        if (announce)
        {
            response.ContentLength64 = length;
        }
        else
        {
            response.SendChunked = true;
        }

        await response.OutputStream.WriteAsync(head, _closing.Token);
        Interlocked.Add(ref _streamed, head.Length);
        var zeros = new byte[64 * 1024];
        for (var left = length - head.Length; left > 0;)
        {
            var count = (int)Math.Min(left, zeros.Length);
            await response.OutputStream.WriteAsync(zeros.AsMemory(0, count), _closing.Token);
            Interlocked.Add(ref _streamed, count);
            left -= count;
        }

        response.Close();
    }
}
