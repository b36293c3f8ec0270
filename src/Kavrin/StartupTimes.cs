using System.Diagnostics;
using System.Globalization;

namespace Kavrin;

/// <summary>How long start-up took to its milestones, in milliseconds since the process started, for the log.</summary>
public sealed class StartupTimes
{
    private readonly long _created = Stopwatch.GetTimestamp();
    private readonly double _processAge = ProcessAgeMilliseconds();
    private double _windowOpen = double.NaN;
    private double _booted = double.NaN;
    private double _firstFrameStart = double.NaN;
    private double _firstFrameEnd = double.NaN;
    private double _firstDraw = double.NaN;

    public double Now => _processAge + Stopwatch.GetElapsedTime(_created).TotalMilliseconds;

    /// <param name="timestamp">When the window appeared, as a <see cref="Stopwatch"/> timestamp.</param>
    public void WindowOpened(long timestamp) => _windowOpen = Now - Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;

    public void Booted() => _booted = Now;

    public void FirstFrameStarting() => _firstFrameStart = Now;

    /// <param name="drawMilliseconds">The part of the frame spent drawing, when it was drawn.</param>
    public void FirstFrameEnded(double drawMilliseconds)
    {
        _firstFrameEnd = Now;
        _firstDraw = drawMilliseconds;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"Start-up: window open at {_windowOpen:0} ms, app ready at {_booted:0} ms, first frame drawn at {_firstFrameEnd:0} ms ({_firstFrameEnd - _windowOpen:0} ms after the window opened; the frame took {_firstFrameEnd - _firstFrameStart:0} ms, {_firstDraw:0} ms of it drawing)");

    // the clock starts when the process does, so time spent before Main (the runtime, a launcher script) counts
    private static double ProcessAgeMilliseconds()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0.0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0.0;
        }
    }
}
