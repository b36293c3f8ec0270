/*
 * Parses the options, then times each drawn frame until the window closes or the run time is up,
 * and prints the spread of the times. An unknown option exits with 2 before a window opens.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the app's frame, start-up and memory figures: the same kind of window the app
// opens (same flags, size and pacing), cleared every frame and nothing else.
var width = 540;
var height = 960;
var uncapped = false;
double? runFor = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // Without a value after it, the option falls through to the usage message; `++i` consumes
        // the value.
        case "--window" when i + 1 < args.Length:
            var parts = args[++i].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--uncapped":
            uncapped = true;
            break;
        case "--run-for" when i + 1 < args.Length:
            runFor = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("usage: Kavrin.BareWindow [--window WxH] [--uncapped] [--run-for SECONDS]");
            return 2;
    }
}

var flags = ConfigFlags.AlwaysRunWindow | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
if (!uncapped)
{
    flags |= ConfigFlags.VSyncHint;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Raylib reads these flags when the window is created, so they must be set before `InitWindow`.
Raylib.SetConfigFlags(flags);
Raylib.InitWindow(width, height, "Kavrin bare window");
Raylib.SetTargetFPS(uncapped ? 0 : 60);

var frames = new List<double>();
var clock = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && (runFor is not { } limit || clock.Elapsed.TotalSeconds < limit))
{
    var started = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    // Swaps the buffers and waits out the frame cap, so capped times include that wait.
    Raylib.EndDrawing();
    frames.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
}

Raylib.CloseWindow();
frames.Sort();
// Needs the sorted list: with 10 frames, 0.95 gives 8.55, rounded to index 9. No frames gives 0.
double At(double p) => frames.Count == 0 ? 0 : frames[(int)Math.Clamp(Math.Round(p * (frames.Count - 1)), 0, frames.Count - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"Frame time over {frames.Count} frames: median {At(0.5):0.00} ms, 95th percentile {At(0.95):0.00} ms, worst {At(1):0.00} ms"));
return 0;
