/*
 * A single scripted run drives the planner in a 540 x 960 window, and each assertion is made after
 * that run has ended, from the JSON dumps, PNG captures and log lines it left behind. The script's
 * steps build on each other: the undo and redo taps act on the edit just before them, and the
 * waits keep a dump or capture from being taken mid-move. Labels and TakesInput read the dumps,
 * while Share and Changed measure the captures by sampling pixels on a grid.
 */
using System.Text.Json;

namespace Kavrin.EndToEnd.Tests;

/// <summary>The room planner walked through in a real window under Xvfb, read back through the screen dump.</summary>
public sealed class PlannerFlowTests : IDisposable
{
    private readonly AppProcess _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_room_is_reshaped_undone_redone_viewed_three_ways_and_furnished()
    {
        _app.PresetPreferences();
        // The script and the assertions both build their paths here, so a name has to match in
        // both places for the file to be found.
        string Dump(string name) => _app.DataFile(name + ".json");
        string Shot(string name) => _app.DataFile(name + ".png");

        // the plan shows 112.4 px a metre at 540 x 960 (the plan camera frames the room), so 113 px move a corner 1 m
        var run = _app.RunStepped(window: true, 180, "--window", "540x960", "--input", _app.Script($"""
            0 tap-ui menuButtons[1]
            +0 wait wall[1] still 10
            +0 dump {Dump("start")}
            +0 capture {Shot("plan")}
            +0 tap-ui wall[1]
            +0 drag-ui point[1] 113 0 1.0
            +0 wait-lift
            +0 dump {Dump("moved")}
            +0 tap-ui undoButton
            +0 wait-lift
            +0 dump {Dump("undone")}
            +0 tap-ui redoButton
            +0 wait-lift
            +0 dump {Dump("redone")}
            +0 tap-ui view3DButton
            +0 wait-lift
            +0 wait wall[1] still
            +0 capture {Shot("3d")}
            +0 drag 200 600 330 600 1.0
            +0 wait-lift
            +0 wait wall[1] still
            +0 capture {Shot("orbited")}
            +0 tap-ui viewFPButton
            +0 wait-lift
            +0 wait wall[2] still
            +0 capture {Shot("walk-start")}
            +0 drag-ui joystick 0 -60 1.5
            +0 wait-lift
            +0 wait wall[2] still
            +0 capture {Shot("walked")}
            +0 tap-ui view2DButton
            +0 wait-lift
            +0 wait wall[1] still
            +0 tap-ui openCatalogButton
            +0 tap-ui itemCard:Bed01_Grey
            +0 tap-ui arPlacementButton
            +0 wait-log 10 ARModuleObjectPlacedSignal Fired!
            +0 wait piece[0]
            +0 capture {Shot("bed")}
            +0 tap-ui undoButton
            +0 wait-lift
            +0 capture {Shot("bed-undone")}
            +0 tap-ui redoButton
            +0 wait-lift
            +0 capture {Shot("bed-redone")}
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Chairs
            +0 tap-ui itemCard:Chair01_Borrow
            +0 drag 270 480 270 170 1.5
            +0 wait-lift
            +0 dump {Dump("into-wall")}
            +0 tap-ui backButton
            +0 tap-ui backButton
            +0 wait menuButtons[1] input 10
            +0 quit
            """));

        // Checked before any dump or capture is opened, so a run that broke off reports its log
        // instead of a missing file.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);

        // Four wall lengths in wall order, then the area: 4.2 m x 3.6 m = 15.12 m², shown as 15.1.
        string[] start = ["420 cm", "360 cm", "420 cm", "360 cm", "15.1 m²"];
        Assert.Equal(start, Labels(Dump("start")));
        var moved = Labels(Dump("moved"));
        Assert.Equal("520 cm", moved[0]);
        // Walls 2 and 3 do not touch corner 1, so they keep their lengths. Wall 1 turns slanted,
        // and its new length is only pinned by the redo comparison below.
        Assert.Equal(["420 cm", "360 cm"], moved[2..4]);
        Assert.NotEqual(start[4], moved[4]);
        Assert.Equal(start, Labels(Dump("undone")));
        Assert.Equal(moved, Labels(Dump("redone")));

        // the three views look different, and dragging and walking change what they show
        var plan = Screenshot.Load(Shot("plan"));
        Assert.True(Changed(plan, Screenshot.Load(Shot("3d"))) > 0.3, "the 3D view is not the plan");
        Assert.True(Changed(Screenshot.Load(Shot("3d")), Screenshot.Load(Shot("orbited"))) > 0.2, "the orbit turned the room");
        // the walls are plain plaster, so walking towards them shifts their edges and the floor rather than every pixel
        Assert.True(Changed(Screenshot.Load(Shot("walk-start")), Screenshot.Load(Shot("walked")), 30) > 0.05, "walking moved the view");

        // the bed stands on the floor; undo hides it and redo shows it again
        var confirmed = run.IndexOf("User confirmed placement");
        // The search for the signal starts at the confirmation, so one logged earlier does not
        // count.
        Assert.True(confirmed >= 0 && run.IndexOf("ARModuleObjectPlacedSignal Fired!", confirmed) > confirmed, run.Log);
        Assert.True(Share(Screenshot.Load(Shot("bed")), IsGrey) > 0.4, "the grey bed lies in the middle of the plan");
        Assert.True(Share(Screenshot.Load(Shot("bed-undone")), IsGrey) < 0.05, "undo hid the bed");
        Assert.True(Share(Screenshot.Load(Shot("bed-redone")), IsGrey) > 0.4, "redo showed the bed again");

        // a chair pushed into a wall may not be placed
        Assert.Contains("Intersects with a wall", run.Lines);
        Assert.False(TakesInput(Dump("into-wall"), "arPlacementButton"));
        // Entry loads once at the start and once more when the planner is left.
        Assert.Equal(2, run.Lines.Count(l => l == "Scene \"Entry\" loaded (single)"));
    }

    /// <summary>
    /// By name alone "areaLabel" would sort before "sizeLabel[", so the first sort key puts it
    /// last, which is why the area is at index 4 for four walls.
    /// </summary>
    private static string[] Labels(string dump)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        var texts = document.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() is { } n && (n.StartsWith("sizeLabel[", StringComparison.Ordinal) || n == "areaLabel"))
            .OrderBy(o => o.GetProperty("name").GetString() == "areaLabel" ? 1 : 0)
            .ThenBy(o => o.GetProperty("name").GetString(), StringComparer.Ordinal)
            .Select(o => o.GetProperty("text").GetString() ?? "");
        // The query is lazy and has to be run here, before the document it reads is disposed.
        return [.. texts];
    }

    private static bool TakesInput(string dump, string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        // First throws when no object has the name, so a missing button fails the test instead of
        // passing as disabled.
        return document.RootElement.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("name").GetString() == name).GetProperty("takesInput").GetBoolean();
    }

    private static bool IsGrey((byte R, byte G, byte B) c) => c.R is > 90 and < 210 && Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 14;

    // the share of sampled pixels over the middle of the room that match
    private static double Share(Screenshot shot, Func<(byte R, byte G, byte B), bool> match) => shot.Share(190, 380, 350, 580, match);

    // the share of sampled pixels between the top and bottom bars that differ clearly
    private static double Changed(Screenshot a, Screenshot b, int threshold = 60)
    {
        int changed = 0, samples = 0;
        // 58 rows of 52 columns make 3016 samples, so a share of 0.05 means at least 151 changed.
        for (var y = 200; y < 780; y += 10)
        {
            for (var x = 10; x < 530; x += 10)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                samples++;
                // The three channel differences are summed: at the threshold of 60, a shift of 20
                // in each channel does not count, but 21 does.
                changed += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > threshold ? 1 : 0;
            }
        }

        // Without the cast the integer division would give 0 unless every sample had changed.
        return (double)changed / samples;
    }
}
