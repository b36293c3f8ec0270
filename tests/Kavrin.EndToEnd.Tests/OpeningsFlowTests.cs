/*
 * Runs the program twice over one data directory and judges it by screen dumps, log lines and
 * pixel comparisons. The first run captures the 3D view and the walk-through while the walls are
 * still plain, then puts in the window and the door and captures both views again. ChangedShare
 * compares each pair inside the box the dump gives for the window. The second run only opens the
 * planner and dumps it, and its dump must match what the first run left. Both runs use the same
 * window size, because positions are compared in pixels across them.
 */
namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// Doors and windows in a real window under Xvfb: a door and a window put into the walls from the catalogue's
/// doors and windows tab, the window slid along its wall, both seen standing in their walls in the 3D view and
/// the walk-through, and there again after a restart. The screenshots are kept beside the test binaries.
/// </summary>
public sealed class OpeningsFlowTests : IDisposable
{
    /// <summary>
    /// Lies outside the program's data directory and has a fixed name, so a later test run replaces
    /// the pictures instead of adding to them.
    /// </summary>
    private static readonly string Kept = Path.Combine(AppContext.BaseDirectory, "openings-flow");

    private readonly AppProcess _app = new();

    public OpeningsFlowTests() => _app.PresetPreferences();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_door_and_a_window_are_placed_slid_seen_in_3D_and_walking_and_kept_after_a_restart()
    {
        string Dump(string name) => _app.DataFile(name + ".json");
        string Shot(string name) => _app.DataFile(name + ".png");

        // The plain captures must come before anything is put in, and each capture waits for the
        // floor to be still so that both pictures of a pair show the same view. The order of
        // placing sets the indexes used below: the window is opening[0], the door opening[1].
        var first = _app.RunStepped(window: true, 180, "--window", "540x960", "--input", _app.Script($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 wait newRoomButton input 10
            +0 tap-ui view3DButton
            +0 wait Floor still 10
            +0 capture {Shot("3d-plain")}
            +0 tap-ui viewFPButton
            +0 wait Floor still 10
            +0 capture {Shot("walk-plain")}
            +0 tap-ui view2DButton
            +0 wait wall[1] still 10
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Openings
            +0 tap-ui itemCard:Window02_White
            +0 wait-log 5 opening[0] Window02_White was put in
            +0 wait opening[0] still 5
            +0 dump {Dump("placed")}
            +0 drag-ui opening[0] 60 0 0.5
            +0 wait-log 5 opening[0] was moved to
            +0 wait-lift
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Openings
            +0 tap-ui itemCard:Door01_White
            +0 wait-log 5 opening[1] Door01_White was put in
            +0 wait-lift
            +0 dump {Dump("slid")}
            +0 tap-ui view3DButton
            +0 wait Floor still 10
            +0 capture {Shot("3d-openings")}
            +0 dump {Dump("3d")}
            +0 tap-ui viewFPButton
            +0 wait Floor still 10
            +0 capture {Shot("walk-openings")}
            +0 dump {Dump("walk")}
            +0 quit
            """));
        // Copied before the first assertion, so the pictures are there to look at when the run has
        // failed.
        Keep("3d-plain", "walk-plain", "3d-openings", "walk-openings");
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}:\n{first.Log}");
        Assert.DoesNotContain("[error]", first.Log);

        var placed = DumpedScreen.Load(Dump("placed")).Get("opening[0]");
        Assert.Equal("Window02_White", placed.Item);
        var slidScreen = DumpedScreen.Load(Dump("slid"));
        Assert.Equal("Door01_White", slidScreen.Get("opening[1]").Item);
        var slid = slidScreen.Get("opening[0]");
        // The drag asks for 60 across, and the range allows 30 either side of that. Abs accepts a
        // slide in either direction.
        Assert.InRange(Math.Abs(slid.CentreX - placed.CentreX), 30, 90);

        // both stand in their walls in the 3D view and the walk, which starts facing their wall
        var threeD = DumpedScreen.Load(Dump("3d"));
        Assert.Equal("Window02_White", threeD.Get("opening[0]").Item);
        Assert.Equal("Door01_White", threeD.Get("opening[1]").Item);
        var walk = DumpedScreen.Load(Dump("walk"));
        Assert.Equal("Door01_White", walk.Get("opening[1]").Item);
        var window = walk.Get("opening[0]");
        Assert.True(window.Width > 200 && window.Height > 200, $"the window fills much of the walk's view: {window}");

        // where the window stands, the picture is no longer the plain wall of the same view
        Assert.True(ChangedShare(Shot("walk-plain"), Shot("walk-openings"), window) > 0.3, "the walk-through shows the window where the wall was plain");
        Assert.True(ChangedShare(Shot("3d-plain"), Shot("3d-openings"), threeD.Get("opening[0]")) > 0.3, "the 3D view shows the window where the wall was plain");

        // Looks only for the key in the saved text; which openings were kept, and where, is
        // checked through the second run's dump.
        var room = File.ReadAllText(Path.Combine(_app.DataDirectory, "rooms", "current.json"));
        Assert.Contains("\"openings\"", room);

        var second = _app.RunStepped(window: true, 120, "--window", "540x960", "--input", _app.Script($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 wait opening[1] 10
            +0 wait opening[0] still 10
            +0 wait wall[1] still 10
            +0 dump {Dump("restored")}
            +0 quit
            """));
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}:\n{second.Log}");
        Assert.DoesNotContain("[error]", second.Log);
        var restored = DumpedScreen.Load(Dump("restored"));
        Assert.Equal("Window02_White", restored.Get("opening[0]").Item);
        Assert.Equal("Door01_White", restored.Get("opening[1]").Item);
        // Measured against the place after the slide, not the first one, so a restart that brought
        // the window back to where it was first put in would fail.
        Assert.InRange(restored.Get("opening[0]").CentreX - slid.CentreX, -2, 2);
    }

    // the share of pixels sampled over the box that differ clearly between the two pictures
    private static double ChangedShare(string before, string after, DumpedScreen.Entry box)
    {
        // Both pictures must be of the same size, as the loops take their limits from the first
        // one only.
        var a = Screenshot.Load(before);
        var b = Screenshot.Load(after);
        int changed = 0, samples = 0;
        // Starts 2 pixels inside the box, stops 2 short of its far edge and reads every third
        // pixel. A box at 100 that is 200 wide gives x = 102, 105 and so on up to 297, which is 66
        // samples per row.
        for (var y = (int)box.Y + 2; y < Math.Min(a.Height, (int)(box.Y + box.Height) - 2); y += 3)
        {
            for (var x = (int)box.X + 2; x < Math.Min(a.Width, (int)(box.X + box.Width) - 2); x += 3)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                samples++;
                // The three channel differences are summed and must exceed 24: 8 + 8 + 8 doesn't
                // count as changed, 9 + 8 + 8 does.
                changed += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24 ? 1 : 0;
            }
        }

        // With no samples the division would give NaN, and the caller's "> 0.3" would then fail
        // with a message about the window instead of the box.
        Assert.True(samples > 0, $"the box {box} is off the picture");
        return (double)changed / samples;
    }

    private void Keep(params string[] shots)
    {
        Directory.CreateDirectory(Kept);
        foreach (var shot in shots)
        {
            var from = _app.DataFile(shot + ".png");
            // A run that stopped early may not have made every capture; a missing one is skipped
            // so that the exit code assertion after this call still reports the real failure.
            if (File.Exists(from))
            {
                File.Copy(from, Path.Combine(Kept, shot + ".png"), overwrite: true);
            }
        }
    }
}
