using System.Diagnostics;
using Kavrin.Engine;

namespace Kavrin;

/// <summary>
/// Steps a world in real time until it asks to quit, time runs out, the window closes or the process
/// is stopped. Without a window it paces itself to 60 frames a second; a window paces by its display.
/// </summary>
public sealed class FrameLoop(World world, double? runForSeconds, Func<bool> windowClosed, bool pace)
{
    private const double FrameSeconds = 1.0 / 60.0;

    // a long stall (debugger, suspended machine) must not arrive as one huge game step
    private const double MaxStepSeconds = 0.25;

    public FrameStats Stats { get; } = new();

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

            Step(Math.Min(now - last, MaxStepSeconds));
            last = now;
            var spare = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (pace && spare > 0)
            {
                stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(spare));
            }
        }
    }

    /// <summary>One frame, timed.</summary>
    public void Step(double seconds)
    {
        var started = Stopwatch.GetTimestamp();
        world.Step(seconds);
        Stats.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
}
