using System.Diagnostics;
using Kavrin.Engine;

namespace Kavrin;

/// <summary>
/// Steps a world until it asks to quit, time runs out, the window closes or the process is stopped.
/// In real time each frame advances the clock by the wall-clock time since the last; without a window
/// the loop paces itself to 60 frames a second, and a window paces by its display, except in frames it
/// did not draw (<see cref="FrameDrawn"/> false), which the loop paces itself. On a fixed step
/// (<see cref="FixedStep"/>) each frame advances the clock by exactly 1/60 s and first waits for the worker
/// jobs started before it, so a run plays the same frames on a loaded machine as on a quiet one.
/// </summary>
public sealed class FrameLoop(World world, double? runForSeconds, Func<bool> windowClosed, bool pace)
{
    public const double FrameSeconds = 1.0 / 60.0;

    // a long stall (debugger, suspended machine) must not arrive as one huge game step
    private const double MaxStepSeconds = 0.25;

    // the process's start on the stopwatch's scale, so a frame timeline lines up with launch times measured outside
    private static readonly long ProcessStarted = Stopwatch.GetTimestamp()
        - (long)((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds * Stopwatch.Frequency);

    /// <summary>Drawn frames (all frames without a window); frames that kept the last image are only counted.</summary>
    public FrameStats Stats { get; init; } = new();

    /// <summary>Whether the last frame was drawn; null when every frame counts as drawn (no window).</summary>
    public Func<bool>? FrameDrawn { get; init; }

    /// <summary>Advance the clock by <see cref="FrameSeconds"/> a frame and await worker jobs between frames.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Never wait between frames (a fixed-step run with no display to keep pace with).</summary>
    public bool BackToBack { get; init; }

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
            var elapsed = FixedStep ? world.Time.RealtimeSinceStartup : now;
            if (runForSeconds is { } limit && elapsed >= limit)
            {
                break;
            }

            bool drawn;
            if (FixedStep)
            {
                world.SynchronizationContext.Work.WaitForAll(Engine.Loop.WorkInFlight.FrameWaitCap);
                drawn = Step(FrameSeconds);
            }
            else
            {
                drawn = Step(Math.Min(now - last, MaxStepSeconds));
            }

            last = now;
            var spare = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (!BackToBack && (pace || !drawn) && spare > 0)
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

        var drawn = FrameDrawn?.Invoke() != false;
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
