using System.Diagnostics;
using Kavrin.Engine;

namespace Kavrin;

/// <summary>
/// Steps a world in real time until it asks to quit, time runs out, the window closes or the process
/// is stopped. Without a window it paces itself to 60 frames a second; a window paces by its display,
/// except in frames it did not draw (<paramref name="frameDrawn"/> false), which the loop paces itself.
/// </summary>
public sealed class FrameLoop(World world, double? runForSeconds, Func<bool> windowClosed, bool pace, Func<bool>? frameDrawn = null)
{
    private const double FrameSeconds = 1.0 / 60.0;

    // a long stall (debugger, suspended machine) must not arrive as one huge game step
    private const double MaxStepSeconds = 0.25;

    /// <summary>Drawn frames (all frames without a window); frames that kept the last image are only counted.</summary>
    // the process's start on the stopwatch's scale, so a frame timeline lines up with launch times measured outside
    private static readonly long ProcessStarted = Stopwatch.GetTimestamp()
        - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);

    public FrameStats Stats { get; init; } = new();

    /// <summary>Called just before and just after the first frame, to time start-up.</summary>
    public Action? FirstFrameStarting { get; init; }

    public Action? FirstFrameEnded { get; init; }

    public void Run(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!stop.IsCancellationRequested && !world.QuitRequested && !windowClosed())
        {
            var now = clock.Elapsed.TotalSeconds;
            if (runForSeconds is { } limit && now >= limit)
            {
                break;
            }

            var drawn = Step(Math.Min(now - last, MaxStepSeconds));
            last = now;
            var spare = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if ((pace || !drawn) && spare > 0)
            {
                stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(spare));
            }
        }
    }

    /// <summary>One frame, timed; false when the window kept its last image instead of drawing.</summary>
    public bool Step(double seconds)
    {
        var first = Stats.Count + Stats.Skipped == 0;
        if (first)
        {
            FirstFrameStarting?.Invoke();
        }

        var started = Stopwatch.GetTimestamp();
        world.Step(seconds);
        var milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (first)
        {
            FirstFrameEnded?.Invoke();
        }

        var drawn = frameDrawn?.Invoke() != false;
        Stats.Record(Stopwatch.GetElapsedTime(ProcessStarted, started).TotalSeconds, milliseconds, drawn);
        if (!drawn)
        {
            Stats.AddSkipped();
            return false;
        }

        Stats.Add(milliseconds);
        return true;
    }
}
