using System.Text;
using Kavrin.Engine.Storage;

namespace Kavrin.Engine.Logging;

/// <summary>
/// Appends one line per entry to a file. A file that cannot be opened, or that is a link or lies outside its
/// folder, turns the sink off from the start. The first write that fails (a full disk, a file made read-only)
/// turns it off too: it says so in one line on standard error, writes nothing more, and closing it never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _name;
    private readonly TextWriter _errors;
    private Stream? _stream;

    /// <param name="root">The folder the file must stay in, links resolved; a link is never appended through.</param>
    public FileLogSink(string path, string root)
        : this(path, root, Console.Error)
    {
    }

    /// <param name="errors">Where the one line goes that says the file is no longer written.</param>
    public FileLogSink(string path, string root, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(errors);
        _name = Path.GetFullPath(path);
        _errors = errors;
        try
        {
            var folder = Path.GetDirectoryName(_name)!;
            if (SafePath.Problem(root, _name) is { } before)
            {
                OpenError = $"The log file {_name} is not written: {before}";
                return;
            }

            Directory.CreateDirectory(folder);
            if (SafePath.Problem(root, _name) is { } made)
            {
                OpenError = $"The log file {_name} is not written: {made}";
                return;
            }

            // no buffer of its own: every line goes to the system as it is written, so nothing is left to
            // fail at close when the disk fills up
            _stream = new FileStream(_name, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            OpenError = $"Cannot write the log file {_name}: {e.Message}";
        }
    }

    /// <summary>Writes to <paramref name="stream"/>, named <paramref name="name"/> in messages; the sink owns the stream.</summary>
    internal FileLogSink(Stream stream, string name, TextWriter errors)
    {
        _stream = stream;
        _name = name;
        _errors = errors;
    }

    /// <summary>Why the file could not be opened, or null when it was.</summary>
    public string? OpenError { get; }

    /// <summary>Why writing stopped after it had begun, or null while it goes on (or never began).</summary>
    public string? WriteError { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (_stream is not { } stream)
        {
            return;
        }

        try
        {
            stream.Write(Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {entry}\n"));
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Stop(e);
        }
    }

    public void Dispose()
    {
        if (_stream is not { } stream)
        {
            return;
        }

        _stream = null;
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // what the stream still held cannot reach the disk now; quitting goes on all the same
            Report(e);
        }
    }

    private void Stop(Exception cause)
    {
        var stream = _stream;
        _stream = null;
        Report(cause);
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // the same failure again, from what the stream held back; it has been said once
        }
    }

    private void Report(Exception cause)
    {
        WriteError = cause.Message;
        try
        {
            _errors.WriteLine($"[warning] The log file {_name} is no longer written: {cause.Message}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // standard error is gone as well: there is nowhere left to say it
        }
    }
}
