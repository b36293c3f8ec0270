/*
 * Subscribes in its constructor and unsubscribes in `Dispose`, so it belongs in a `using`: an
 * instance that is not disposed stays on the static event and goes on collecting what other tests
 * cause.
 */
using Kavrin.Engine.Promises;

namespace Kavrin.Engine.Tests.Promises;

/// <summary>Records what reaches Promise.UnhandledException for as long as it lives.</summary>
internal sealed class UnhandledReports : IDisposable
{
    private readonly List<(object? Sender, Exception Exception)> _reports = [];

    public UnhandledReports() => Promise.UnhandledException += OnUnhandled;

    public IReadOnlyList<(object? Sender, Exception Exception)> Reports => _reports;

    public IEnumerable<Exception> Exceptions => _reports.Select(r => r.Exception);

    public void Dispose() => Promise.UnhandledException -= OnUnhandled;

    private void OnUnhandled(object? sender, ExceptionEventArgs e) => _reports.Add((sender, e.Exception));
}
