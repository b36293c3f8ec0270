using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// A run on the fixed clock is the same run wherever it is played: two runs of one script in a window log the same
/// lines and draw the same pixels, on a quiet machine and on one whose cores are all kept busy.
/// </summary>
public sealed partial class FixedStepDeterminismTests(ITestOutputHelper output) : IDisposable
{
    private readonly List<AppProcess> _apps = [];

    public void Dispose()
    {
        foreach (var app in _apps)
        {
            app.Dispose();
        }
    }

    [Fact]
    public void Two_fixed_step_runs_of_one_script_log_and_draw_the_same_on_an_idle_and_on_a_loaded_machine()
    {
        var idle = new[] { Play("idle 1"), Play("idle 2") };
        Played[] loaded;
        using (var hog = new CpuHog(Environment.ProcessorCount))
        {
            loaded = [Play("loaded 1"), Play("loaded 2")];
            output.WriteLine($"the hog ran {Environment.ProcessorCount} busy threads ({hog.Rounds} batches of work)");
        }

        AssertSame(idle[0], idle[1]);
        AssertSame(loaded[0], loaded[1]);
        AssertSame(idle[0], loaded[0]);
    }

    private Played Play(string name)
    {
        var app = new AppProcess();
        _apps.Add(app);
        app.PresetPreferences();

        // the try-on: a loveseat aimed while a sweep grows the floor, placed, captured and photographed; the planner:
        // a corner dragged, captured while the plan settles, and the screen dumped
        var script = $"""
            {SteppedRuns.PlaceALoveseat}
            +0 wait takeScreenshotButton input 5
            +0 capture {app.DataFile("tryon.png")}
            +0 dump {app.DataFile("tryon.json")}
            +0 tap-ui takeScreenshotButton
            +0 wait-log 5 Media save result: True
            +0 tap-ui backButton
            +0 tap-ui leaveConfirmButton
            +0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 tap-ui wall[1]
            +0 drag-ui point[1] 113 0 1.0
            +0.5 capture {app.DataFile("planner.png")}
            +0 dump {app.DataFile("planner.json")}
            +0.2 quit
            """;
        var clock = Stopwatch.StartNew();
        var run = app.RunScriptInWindow(script, timeoutSeconds: 180);
        output.WriteLine($"{name}: {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(run.ExitCode == 0, $"{name}: exit code {run.ExitCode}\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);
        return new Played(name, app, Normalise(run.Log, app.DataDirectory));
    }

    private static void AssertSame(Played a, Played b)
    {
        var pair = $"{a.Name} and {b.Name}";
        AssertSameLines(a.Log, b.Log, pair);
        foreach (var file in new[] { "tryon.json", "planner.json", Path.Combine("rooms", "current.json") })
        {
            Assert.True(File.ReadAllText(a.App.DataFile(file)) == File.ReadAllText(b.App.DataFile(file)), $"{pair}: {file} differs");
        }

        AssertSamePixels(a.App.DataFile("tryon.png"), b.App.DataFile("tryon.png"), pair);
        AssertSamePixels(a.App.DataFile("planner.png"), b.App.DataFile("planner.png"), pair);
        AssertSamePixels(Photo(a.App), Photo(b.App), pair);
    }

    private static string Photo(AppProcess app) => Assert.Single(Directory.GetFiles(Path.Combine(app.PicturesDirectory, "Kavrin"), "*.png"));

    /// <summary>
    /// The log with what may differ between two runs of the same frames taken out, and nothing else:
    /// the time stamp that starts each line (the wall clock);
    /// the run's own data folder, which captures, dumps and the photo are saved under (a fresh temp folder each);
    /// GUIDs, numbered in order of appearance (a placed piece's id and the photo's file name are new GUIDs each run);
    /// times of day ("AR placement started at: 22:42:35", the wall clock);
    /// and the milliseconds in the start-up and frame-time statistics (how long the machine took: the frame counts in
    /// those lines stay).
    /// </summary>
    private static List<string> Normalise(string log, string dataDirectory)
    {
        var guids = new Dictionary<string, string>();
        var lines = new List<string>();
        foreach (var raw in log.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var line = raw.TrimEnd('\r');
            var stamp = line.IndexOf(' ', StringComparison.Ordinal);
            line = stamp >= 0 ? line[(stamp + 1)..] : line;
            line = line.Replace(dataDirectory, "<data>", StringComparison.Ordinal);
            line = GuidPattern().Replace(line, m =>
            {
                if (!guids.TryGetValue(m.Value, out var placeholder))
                {
                    guids[m.Value] = placeholder = $"<guid {guids.Count + 1}>";
                }

                return placeholder;
            });
            line = TimeOfDay().Replace(line, "<time of day>");
            if (line.StartsWith("[info] Start-up:", StringComparison.Ordinal)
                || line.StartsWith("[info] Frame time over ", StringComparison.Ordinal)
                || line.StartsWith("[info] Frames with the camera image:", StringComparison.Ordinal))
            {
                line = Milliseconds().Replace(line, "<ms>");
            }

            lines.Add(line);
        }

        return lines;
    }

    private static void AssertSameLines(List<string> a, List<string> b, string pair)
    {
        var first = Enumerable.Range(0, Math.Min(a.Count, b.Count)).FirstOrDefault(i => a[i] != b[i], -1);
        if (first < 0 && a.Count == b.Count)
        {
            return;
        }

        first = first < 0 ? Math.Min(a.Count, b.Count) : first;
        string Around(List<string> lines) => string.Join("\n", lines.Skip(Math.Max(0, first - 2)).Take(5).Select((l, i) => $"  {Math.Max(0, first - 2) + i}: {l}"));
        Assert.Fail($"{pair} logged differently from line {first} on ({a.Count} and {b.Count} lines):\n{Around(a)}\nagainst\n{Around(b)}");
    }

    private static void AssertSamePixels(string pathA, string pathB, string pair)
    {
        var a = Screenshot.Load(pathA);
        var b = Screenshot.Load(pathB);
        Assert.True((a.Width, a.Height) == (b.Width, b.Height), $"{pair}: {Path.GetFileName(pathA)} is {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        int differing = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        var firstAt = (X: -1, Y: -1);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a.At(x, y) != b.At(x, y))
                {
                    firstAt = differing++ == 0 ? (x, y) : firstAt;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }

        if (differing > 0)
        {
            Assert.Fail($"{pair}: {differing} pixels of {Path.GetFileName(pathA)} differ, within x {minX}..{maxX}, y {minY}..{maxY} (the first, at {firstAt}: {a.At(firstAt.X, firstAt.Y)} against {b.At(firstAt.X, firstAt.Y)})");
        }
    }

    [GeneratedRegex("[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}")]
    private static partial Regex GuidPattern();

    [GeneratedRegex(@"\b\d{1,2}:\d{2}:\d{2}\b")]
    private static partial Regex TimeOfDay();

    [GeneratedRegex(@"\d+(\.\d+)? ms\b")]
    private static partial Regex Milliseconds();

    private sealed record Played(string Name, AppProcess App, List<string> Log);
}
