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
        File.WriteAllText(Path.Combine(_app.DataDirectory, "preferences.json"), """{"OnboardingCompleted":{"type":"int","value":1},"HelpSeenModule1":{"type":"int","value":1},"HelpSeenModule2":{"type":"int","value":1}}""");
        string Dump(string name) => Path.Combine(_app.DataDirectory, name + ".json");
        string Shot(string name) => Path.Combine(_app.DataDirectory, name + ".png");

        // the plan shows 112.4 px a metre at 540 x 960 (the plan camera frames the room), so 113 px move a corner 1 m
        var run = _app.Run(window: true, 180, "--window", "540x960", "--input", _app.Script($"""
            3.0 tap-ui menuButtons[1]
            5.0 dump {Dump("start")}
            5.1 capture {Shot("plan")}
            5.2 tap-ui wall[1]
            5.8 drag-ui point[1] 113 0 1.0
            7.4 dump {Dump("moved")}
            7.6 tap-ui undoButton
            8.2 dump {Dump("undone")}
            8.4 tap-ui redoButton
            9.0 dump {Dump("redone")}
            9.2 tap-ui view3DButton
            10.6 capture {Shot("3d")}
            10.8 drag 200 600 330 600 1.0
            12.0 capture {Shot("orbited")}
            12.2 tap-ui viewFPButton
            13.6 capture {Shot("walk-start")}
            13.7 drag-ui joystick 0 -60 1.5
            15.4 capture {Shot("walked")}
            15.6 tap-ui view2DButton
            17.0 tap-ui openCatalogButton
            18.2 tap-ui itemCard:Bed01_Grey
            20.2 tap-ui arPlacementButton
            21.0 capture {Shot("bed")}
            21.2 tap-ui undoButton
            22.0 capture {Shot("bed-undone")}
            22.2 tap-ui redoButton
            23.0 capture {Shot("bed-redone")}
            23.2 tap-ui openCatalogButton
            24.2 tap-ui categoryTab:Chairs
            25.0 tap-ui itemCard:Chair01_Borrow
            26.5 drag 270 480 270 170 1.5
            28.6 dump {Dump("into-wall")}
            28.8 tap-ui backButton
            29.5 tap-ui backButton
            31.0 quit
            """));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);

        string[] start = ["420 cm", "360 cm", "420 cm", "360 cm", "15.1 m²"];
        Assert.Equal(start, Labels(Dump("start")));
        var moved = Labels(Dump("moved"));
        Assert.Equal("520 cm", moved[0]);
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
        Assert.True(confirmed >= 0 && run.IndexOf("ARModuleObjectPlacedSignal Fired!", confirmed) > confirmed, run.Log);
        Assert.True(Share(Screenshot.Load(Shot("bed")), IsGrey) > 0.4, "the grey bed lies in the middle of the plan");
        Assert.True(Share(Screenshot.Load(Shot("bed-undone")), IsGrey) < 0.05, "undo hid the bed");
        Assert.True(Share(Screenshot.Load(Shot("bed-redone")), IsGrey) > 0.4, "redo showed the bed again");

        // a chair pushed into a wall may not be placed
        Assert.Contains("Intersects with a wall", run.Lines);
        Assert.False(TakesInput(Dump("into-wall"), "arPlacementButton"));
        Assert.Equal(2, run.Lines.Count(l => l == "Scene \"Entry\" loaded (single)"));
    }

    private static string[] Labels(string dump)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        var texts = document.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("name").GetString() is { } n && (n.StartsWith("sizeLabel[", StringComparison.Ordinal) || n == "areaLabel"))
            .OrderBy(o => o.GetProperty("name").GetString() == "areaLabel" ? 1 : 0)
            .ThenBy(o => o.GetProperty("name").GetString(), StringComparer.Ordinal)
            .Select(o => o.GetProperty("text").GetString() ?? "");
        return [.. texts];
    }

    private static bool TakesInput(string dump, string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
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
        for (var y = 200; y < 780; y += 10)
        {
            for (var x = 10; x < 530; x += 10)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                samples++;
                changed += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > threshold ? 1 : 0;
            }
        }

        return (double)changed / samples;
    }
}
