using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// A folder served by Python's own static server (<c>python3 -m http.server</c>, bound to 127.0.0.1 on a free
/// port), started and stopped by the test; python3 is installed from the Debian package when it is missing, as
/// the test script installs xvfb. Every request the server logs is kept with its status, so a test can count
/// what was sent whole and what was answered 304, and wait for a request to have been served.
/// </summary>
internal sealed partial class StaticStore : IDisposable
{
    private const string Python = "/usr/bin/python3";
    private const int StartAttempts = 5;
    private static readonly Lock InstallGate = new();
    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(30);

    private readonly List<Request> _requests = [];
    private readonly List<(Func<IReadOnlyList<Request>, bool> Condition, TaskCompletionSource Met)> _waits = [];
    private readonly Process _process;

    public StaticStore(string folder)
    {
        EnsurePython();
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var serving = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var process = Start(folder, port, serving);
            // the port can be taken between the probe and the bind: then the server ends at once and another is tried
            if (Task.WhenAny(serving.Task, process.WaitForExitAsync()).Wait(StartPatience) && serving.Task.IsCompleted)
            {
                _process = process;
                Url = new Uri($"http://127.0.0.1:{port}/");
                return;
            }

            Kill(process);
            if (attempt == StartAttempts)
            {
                throw new InvalidOperationException($"python3 -m http.server did not start serving {folder} after {StartAttempts} attempts");
            }
        }
    }

    public Uri Url { get; }

    /// <summary>One line of the server's log: the method, the path asked for and the status it answered.</summary>
    public sealed record Request(string Method, string Path, int Status);

    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_requests)
            {
                return [.. _requests];
            }
        }
    }

    /// <summary>Completes once the requests served so far meet <paramref name="condition"/>.</summary>
    public Task WhenServed(Func<IReadOnlyList<Request>, bool> condition)
    {
        lock (_requests)
        {
            if (condition(_requests))
            {
                return Task.CompletedTask;
            }

            var met = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _waits.Add((condition, met));
            return met.Task;
        }
    }

    /// <summary>The store goes away: the server is ended, and nothing listens at its address any more.</summary>
    public void Stop() => Kill(_process);

    public void Dispose()
    {
        Kill(_process);
        _process.Dispose();
    }

    private Process Start(string folder, int port, TaskCompletionSource serving)
    {
        var start = new ProcessStartInfo(Python)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-u", "-m", "http.server", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--directory", folder })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("python3 could not be started");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("Serving HTTP on", StringComparison.Ordinal) == true)
            {
                serving.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, e) => Logged(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void Logged(string? line)
    {
        if (line is null || RequestLine().Match(line) is not { Success: true } match)
        {
            return;
        }

        lock (_requests)
        {
            _requests.Add(new Request(match.Groups[1].Value, Uri.UnescapeDataString(match.Groups[2].Value), int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture)));
            for (var i = _waits.Count - 1; i >= 0; i--)
            {
                if (_waits[i].Condition(_requests))
                {
                    _waits[i].Met.TrySetResult();
                    _waits.RemoveAt(i);
                }
            }
        }
    }

    private static void Kill(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    // the Debian python3 package, installed once if it is missing (root, or through sudo)
    private static void EnsurePython()
    {
        lock (InstallGate)
        {
            if (File.Exists(Python))
            {
                return;
            }

            var sudo = Environment.UserName == "root" ? "" : "sudo ";
            foreach (var step in new[] { "apt-get update -q", "apt-get install -y -q python3" })
            {
                using var install = Process.Start(new ProcessStartInfo("/bin/sh", ["-c", $"{sudo}env DEBIAN_FRONTEND=noninteractive {step}"]) { UseShellExecute = false })
                    ?? throw new InvalidOperationException("apt-get could not be started");
                install.WaitForExit();
            }

            if (!File.Exists(Python))
            {
                throw new InvalidOperationException($"python3 is missing and could not be installed with apt-get: {Python} is not there");
            }
        }
    }

    [GeneratedRegex("\"(\\w+) (\\S+) HTTP/[\\d.]+\" (\\d{3})")]
    private static partial Regex RequestLine();
}
