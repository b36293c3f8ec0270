using System.Globalization;
using System.Text.Json;
using Kavrin.App.Tests.Planner.Export;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// A room planned from the default one in a window, over four starts of the app: an L made by splitting two
/// walls and dragging the corner between them in, a length typed, a door and a window, a bed placed and moved;
/// then, after a restart, every step undone back to the default room and redone to the end, each checked by the
/// labels, the area, the openings and the bed the plan shows; then the planner left and opened again, and the
/// room exported and validated.
/// </summary>
public sealed class RoomPlanningFlowTests : IDisposable
{
    private const string Bed = "Bed01_Grey";

    private readonly AppProcess _app = new();

    public RoomPlanningFlowTests() => _app.PresetPreferences();

    public void Dispose() => _app.Dispose();

    private string Dump(string name) => _app.DataFile(name + ".json");

    private static string Open => """
        0 wait menuButtons[1] input 10
        +0 tap-ui menuButtons[1]
        +0 wait newRoomButton input 10
        +0 wait wall[1] still 10
        """;

    [Fact]
    public void An_L_shaped_room_with_a_door_a_window_and_a_bed_is_undone_step_by_step_redone_kept_and_exported()
    {
        // the two splits: the "+" of a selected wall splits it at its middle
        Play($"""
            {Open}
            +0 dump {Dump("s0")}
            +0 tap-ui wall[0]
            +0 tap-ui wallSplit[0]
            +0 wait-lift
            +0 wait point[1] still 5
            +0 dump {Dump("s1")}
            +0 tap-ui wall[2]
            +0 tap-ui wallSplit[2]
            +0 wait-lift
            +0 wait point[3] still 5
            +0 dump {Dump("s2")}
            +0 quit
            """);
        Assert.Equal(6, Corners().Count);

        // the corner between the two new ones goes in to where they meet: it snaps there, to the other corners' x and z
        var (s1, s2) = (DumpedScreen.Load(Dump("s1")), DumpedScreen.Load(Dump("s2")));
        var (from, toX, toY) = (s2.Get("point[2]"), s1.Get("point[1]").CentreX, s2.Get("point[3]").CentreY);
        var (dx, dy) = ((int)Math.Round(toX - from.CentreX), (int)Math.Round(toY - from.CentreY));
        Play($"""
            {Open}
            +0 tap-ui wall[2]
            +0 wait point[2] input 5
            +0 drag-ui point[2] {dx} {dy} 1.0
            +0 wait-lift
            +0 wait point[2] still 5
            +0 dump {Dump("s3")}
            +0 tap-ui sizeLabel[3]
            +0 wait wallLengthField input 5
            +0 type 190
            +0 key Enter
            +0 wait wall[3] still 5
            +0 dump {Dump("s4")}
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Openings
            +0 tap-ui itemCard:Door01_White
            +0 wait-log 5 opening[0] Door01_White was put in
            +0 wait-lift
            +0 wait opening[0] still 5
            +0 dump {Dump("s5")}
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Openings
            +0 tap-ui itemCard:Window02_White
            +0 wait-log 5 opening[1] Window02_White was put in
            +0 wait-lift
            +0 wait opening[1] still 5
            +0 dump {Dump("s6")}
            +0 quit
            """);
        Assert.Equal([(-2.2, -1.9), (0, -1.9), (0, 0), (2.2, 0), (2.2, 2.1), (-2.2, 1.9)], Corners().Select(c => (Math.Round(c.X, 3), Math.Round(c.Z, 3))));

        // the bed comes in at the middle of the view, where the L's inner corner is: it is dragged into the room's
        // left arm, its long side along z, then placed, picked up and moved 30 cm up the plan
        var s6 = DumpedScreen.Load(Dump("s6"));
        // the planner's floor spans the corners' centre lines (a part of the scan tip's drawing is called so too)
        var floor = s6.Objects.First(o => o.Name == "Floor" && o.Kind == "3d");
        var corners = Corners();
        var (minX, maxZ) = (corners.Min(c => c.X), corners.Max(c => c.Z));
        var perMetre = floor.Width / (corners.Max(c => c.X) - minX);
        (int X, int Y) Screen(double x, double z) => ((int)Math.Round(floor.X + ((x - minX) * perMetre)), (int)Math.Round(floor.Y + ((maxZ - z) * perMetre)));
        var (middleX, middleY) = (540 / 2, 960 / 2);
        var target = Screen(-1.1, -0.1);
        var nudge = (int)Math.Round(0.3 * perMetre);
        Play($"""
            {Open}
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Bed
            +0 tap-ui itemCard:{Bed}
            +0 wait arPlacementButton 10
            +0.5 drag {middleX} {middleY} {target.X} {target.Y} 1.0
            +0 wait-lift
            +0 wait arPlacementButton input 5
            +0 key Enter
            +0 wait-log 10 User confirmed placement
            +0 wait piece[0] still 5
            +0 dump {Dump("s7")}
            +0 tap-ui piece[0]
            +0 wait-log 5 selected: True
            +0 drag {target.X} {target.Y} {target.X} {target.Y - nudge} 0.6
            +0 wait-lift
            +0 wait arPlacementButton input 5
            +0 tap-ui arPlacementButton
            +0 wait-log 5 User confirmed placement
            +0 wait piece[0] still 5
            +0 dump {Dump("s8")}
            +0 quit
            """);

        // what each step shows, from the default room to the last; every step differs from the one before
        var steps = Enumerable.Range(0, 9).Select(i => Shown.Of(DumpedScreen.Load(Dump($"s{i}")))).ToArray();
        AssertStep(steps[0], ["420 cm", "360 cm", "420 cm", "360 cm"], "15.1 m²");
        AssertStep(steps[1], ["200 cm", "200 cm", "360 cm", "420 cm", "360 cm"], "15.1 m²");
        AssertStep(steps[2], ["200 cm", "200 cm", "170 cm", "170 cm", "420 cm", "360 cm"], "15.1 m²");
        AssertStep(steps[3], ["200 cm", "170 cm", "200 cm", "170 cm", "420 cm", "360 cm"], "10.9 m²");
        Assert.Equal("190 cm", steps[4].Labels[3]);
        Assert.Equal(["Door01_White"], steps[5].Openings);
        Assert.Equal(["Door01_White", "Window02_White"], steps[6].Openings);
        Assert.Equal([Bed], steps[7].Pieces.Select(p => p.Item));
        Assert.InRange(steps[8].Pieces[0].Y - steps[7].Pieces[0].Y, -nudge - 3, -nudge + 3);
        for (var i = 1; i < steps.Length; i++)
        {
            Assert.False(steps[i].SameAs(steps[i - 1]), $"step {i} shows what step {i - 1} showed: {steps[i]}");
        }

        // after a restart: back to the default room one step at a time, and forward again to the end
        var walk = new List<string> { Open, "+0 wait piece[0] still 10", $"+0 dump {Dump("r8")}" };
        for (var i = 7; i >= 0; i--)
        {
            walk.AddRange(["+0 tap-ui undoButton", "+0 wait-lift", "+0 wait wall[1] still 5", $"+0 dump {Dump($"u{i}")}"]);
        }

        for (var i = 1; i <= 8; i++)
        {
            walk.AddRange(["+0 tap-ui redoButton", "+0 wait-lift", "+0 wait wall[1] still 5", $"+0 dump {Dump($"d{i}")}"]);
        }

        walk.AddRange([
            "+0 tap-ui backButton",
            "+0 wait menuButtons[1] input 10",
            "+0 tap-ui menuButtons[1]",
            "+0 wait piece[0] still 10",
            "+0 wait wall[1] still 10",
            $"+0 dump {Dump("reopened")}",
            "+0 tap-ui exportRoomButton",
            "+0 wait-log 20 Room exported to",
            "+0 quit",
        ]);
        var last = Play(string.Join('\n', walk));

        AssertShows(steps[8], "r8");
        for (var i = 7; i >= 0; i--)
        {
            AssertShows(steps[i], $"u{i}");
        }

        for (var i = 1; i <= 8; i++)
        {
            AssertShows(steps[i], $"d{i}");
        }

        AssertShows(steps[8], "reopened");

        // the export holds the L with its cut walls, the door, the window and the bed, and the validator finds no fault
        var exported = last.Lines.Single(l => l.StartsWith("Room exported to ", StringComparison.Ordinal))["Room exported to ".Length..].Trim();
        Assert.True(File.Exists(exported), $"no file at {exported}");
        var nodes = GlbNodeNames(exported);
        Assert.Contains("Door01_White", nodes);
        Assert.Contains("Window02_White", nodes);
        Assert.Contains(nodes, n => n.StartsWith("Bed01", StringComparison.Ordinal));
        if (GltfValidator.Available)
        {
            var report = GltfValidator.Validate(exported);
            Assert.True(report.Errors == 0, $"the validator found {report.Errors} errors in {exported}");
        }
    }

    private static void AssertStep(Shown step, string[] labels, string area)
    {
        Assert.Equal(labels, step.Labels);
        Assert.Equal(area, step.Area);
    }

    private void AssertShows(Shown expected, string dump)
    {
        var shown = Shown.Of(DumpedScreen.Load(Dump(dump)));
        Assert.True(expected.SameAs(shown), $"the dump {dump} shows\n{shown}\nwhere the step showed\n{expected}");
    }

    private RunResult Play(string script)
    {
        var run = _app.RunScriptInWindow(script, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);
        return run;
    }

    private List<(double X, double Z)> Corners()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(_app.DataFile(Path.Combine("rooms", "current.json"))));
        return [.. document.RootElement.GetProperty("corners").EnumerateArray().Select(c => (c.GetProperty("x").GetDouble(), c.GetProperty("z").GetDouble()))];
    }

    // the names of the nodes in a glTF binary's JSON chunk
    private static List<string> GlbNodeNames(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var length = BitConverter.ToInt32(bytes, 12);
        using var json = JsonDocument.Parse(bytes.AsMemory(20, length));
        return [.. json.RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.TryGetProperty("name", out var name) ? name.GetString() ?? "" : "")];
    }

    /// <summary>What the plan shows of a step: the walls' labels, the area, the openings and the pieces (item and place on screen).</summary>
    private sealed record Shown(string[] Labels, string Area, string[] Openings, (string Item, double X, double Y)[] Pieces)
    {
        public static Shown Of(DumpedScreen screen) => new(
            screen.Texts("sizeLabel["),
            screen.Get("areaLabel").Text ?? "",
            [.. screen.Objects.Where(o => o.Name.StartsWith("opening[", StringComparison.Ordinal)).OrderBy(o => o.Name, StringComparer.Ordinal).Select(o => o.Item ?? "")],
            [.. screen.Objects.Where(o => o.Name.StartsWith("piece[", StringComparison.Ordinal)).Select(o => (o.Item ?? "", o.CentreX, o.CentreY))]);

        // labels, area and openings exactly; a piece within two pixels (the plan is framed again after each step)
        public bool SameAs(Shown other) =>
            Labels.SequenceEqual(other.Labels) && Area == other.Area && Openings.SequenceEqual(other.Openings)
            && Pieces.Length == other.Pieces.Length
            && Pieces.Zip(other.Pieces).All(p => p.First.Item == p.Second.Item && Math.Abs(p.First.X - p.Second.X) <= 2 && Math.Abs(p.First.Y - p.Second.Y) <= 2);

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"labels {string.Join(", ", Labels)}; area {Area}; openings {string.Join(", ", Openings)}; pieces {string.Join(", ", Pieces.Select(p => $"{p.Item} at ({p.X:0}, {p.Y:0})"))}");
    }
}
