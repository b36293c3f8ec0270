using System.Diagnostics;
using Kavrin.Engine;

namespace Kavrin;

/// <summary>Steps a world in real time without drawing, until it asks to quit, time runs out or the process is stopped.</summary>
public sealed class HeadlessRunner(World world, double? runForSeconds)
{
    private const double FrameSeconds = 1.0 / 60.0;

    // a long stall (debugger, suspended machine) must not arrive as one huge game step
    private const double MaxStepSeconds = 0.25;

    public int Run(CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!stop.IsCancellationRequested && !world.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (runForSeconds is { } limit && now >= limit)
            {
                break;
            }

            world.Step(Math.Min(now - last, MaxStepSeconds));
            last = now;
            var spare = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0)
            {
                stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(spare));
            }
        }

        return world.Time.FrameCount;
    }
}
