using System.Text.Json;

namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// Where a new user got stuck or lost work, walked in a window on the fixed clock: a bed kept from the last session,
/// Esc with the catalogue open, a drag in the 3D view after a wall was selected, the catalogue's biggest sofa, and
/// the try-on's photo.
/// </summary>
public sealed class NewUserWalkTests : IDisposable
{
    private const string SmallFloor = "Not enough free floor here: scan more floor around it";

    private readonly AppProcess _app = new();

    public NewUserWalkTests() => _app.PresetPreferences();

    public void Dispose() => _app.Dispose();

    private string RoomFile => _app.DataFile(Path.Combine("rooms", "current.json"));

    [Fact]
    public void A_bed_kept_from_the_last_session_is_picked_up_moved_and_placed_again_and_the_room_file_follows()
    {
        // Enter presses Place: the catalogue is still sliding shut over the button
        var first = _app.RunScriptInWindow($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 tap-ui openCatalogButton
            +0 tap-ui itemCard:Bed01_Grey
            +0 wait arPlacementButton input 10
            +0 key Enter
            +0 wait-log 10 User confirmed placement
            +0 wait piece[0] 5
            +0 dump {_app.DataFile("placed.json")}
            +0 quit
            """);
        AssertPlayedThrough(first);
        var kept = Assert.Single(Pieces());
        Assert.Equal("Bed01_Grey", kept.ItemID);
        var placed = DumpedScreen.Load(_app.DataFile("placed.json"));
        var bed = placed.Get("piece[0]");
        Assert.Equal("Bed01_Grey", bed.Item);

        // the plan shows the floor between the corners' centre lines, so its width in pixels gives the scale
        var corners = Corners();
        var pixelsPerMetre = placed.Get("Floor").Width / (corners.Max(c => c.X) - corners.Min(c => c.X));
        const int Drag = 90;
        var (x, y) = ((int)bed.CentreX, (int)bed.CentreY);
        var second = _app.RunScriptInWindow($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 wait piece[0] 5
            +0 dump {_app.DataFile("restored.json")}
            +0 tap-ui piece[0]
            +0 wait-log 5 selected: True
            +0 drag {x} {y} {x + Drag} {y} 0.6
            +0 wait arPlacementButton input 5
            +0 dump {_app.DataFile("moving.json")}
            +0 tap-ui arPlacementButton
            +0 wait-log 5 User confirmed placement
            +0 wait piece[0] 5
            +0 dump {_app.DataFile("replaced.json")}
            +0 quit
            """);
        AssertPlayedThrough(second);

        // the bed came back where it stood, picked up it shows its outline, and put down it stands one to one where it was dragged
        var restored = DumpedScreen.Load(_app.DataFile("restored.json")).Get("piece[0]");
        Assert.Equal((bed.X, bed.Y, bed.Item), (restored.X, restored.Y, restored.Item));
        Assert.True(DumpedScreen.Load(_app.DataFile("moving.json")).Has("SelectionOutline"), "the picked-up bed shows its outline");
        var replaced = DumpedScreen.Load(_app.DataFile("replaced.json")).Get("piece[0]");
        Assert.Equal("Bed01_Grey", replaced.Item);
        Assert.InRange(replaced.X - bed.X, Drag - 2, Drag + 2);
        Assert.InRange(replaced.Y - bed.Y, -2, 2);

        var moved = Assert.Single(Pieces());
        Assert.Equal(("Bed01_Grey", kept.Yaw, false), (moved.ItemID, moved.Yaw, moved.Hidden));
        Assert.InRange(moved.X - kept.X, Drag / pixelsPerMetre - 0.02, Drag / pixelsPerMetre + 0.02);
        Assert.InRange(moved.Z - kept.Z, -0.01, 0.01);
    }

    [Fact]
    public void Esc_with_the_catalogue_open_closes_the_catalogue_and_the_placed_piece_stays()
    {
        // a dump shows the catalogue open before the Esc (wait cannot tell a card slid below the window from one on it)
        var run = _app.RunScriptInWindow($"""
            {SteppedRuns.PlaceALoveseat}
            +0 wait piece[0] 5
            +0 tap-ui openCatalogButton
            +0.6 dump {_app.DataFile("open.json")}
            +0 key Escape
            +1 dump {_app.DataFile("closed.json")}
            +0 key Escape
            +0 wait leaveDialog 5
            +0 dump {_app.DataFile("asked.json")}
            +0 tap-ui leaveStayButton
            +1 dump {_app.DataFile("stayed.json")}
            +0 quit
            """);
        AssertPlayedThrough(run);

        var open = DumpedScreen.Load(_app.DataFile("open.json"));
        Assert.True(open.Get("itemCard:Sofa02_Blue").TakesInput, "the catalogue is open before the Esc");
        Assert.Equal("Sofa02_Blue", open.Get("piece[0]").Item);

        var closed = DumpedScreen.Load(_app.DataFile("closed.json"));
        Assert.False(closed.HasAny("itemCard:"), "the Esc closed the catalogue");
        Assert.False(closed.Has("leaveDialog"), "one Esc closed the catalogue only");
        Assert.Equal("Sofa02_Blue", closed.Get("piece[0]").Item);
        Assert.True(closed.Get("openCatalogButton").TakesInput, "the try-on is still open");

        // the second Esc asks before the piece is removed, and Stay keeps it
        var asked = DumpedScreen.Load(_app.DataFile("asked.json"));
        Assert.Contains(asked.Objects, o => o.Text == "Your 1 placed piece will be removed.");
        var stayed = DumpedScreen.Load(_app.DataFile("stayed.json"));
        Assert.False(stayed.Has("leaveDialog"));
        Assert.Equal("Sofa02_Blue", stayed.Get("piece[0]").Item);
        Assert.Equal(1, run.Lines.Count(l => l == "Scene \"Entry\" loaded (single)"));
    }

    [Fact]
    public void A_drag_in_the_3D_view_after_a_wall_was_selected_in_the_plan_turns_the_view_and_edits_no_wall()
    {
        // the drag starts where the corner shared by walls 1 and 2 shows in the 3D view: its disc stood there while the
        // wall stayed selected
        const int StartX = 361, StartY = 263;
        var run = _app.RunScriptInWindow($"""
            0 wait menuButtons[1] input 10
            +0 tap-ui menuButtons[1]
            +0 tap-ui wall[1]
            +0 wait point[2] 5
            +0 dump {_app.DataFile("plan.json")}
            +0 tap-ui view3DButton
            +1.5 dump {_app.DataFile("orbit.json")}
            +0 drag {StartX} {StartY} {StartX - 150} {StartY + 60} 0.8
            +0.5 dump {_app.DataFile("turned.json")}
            +0 tap-ui view2DButton
            +3 dump {_app.DataFile("back.json")}
            +0 quit
            """);
        AssertPlayedThrough(run);

        // every wall keeps its length, on screen and in the room file
        var plan = DumpedScreen.Load(_app.DataFile("plan.json"));
        var orbit = DumpedScreen.Load(_app.DataFile("orbit.json"));
        var turned = DumpedScreen.Load(_app.DataFile("turned.json"));
        var lengths = plan.Texts("sizeLabel[");
        Assert.Equal(["420 cm", "360 cm", "420 cm", "360 cm"], lengths);
        Assert.Equal(lengths, orbit.Texts("sizeLabel["));
        Assert.Equal(lengths, turned.Texts("sizeLabel["));
        Assert.Equal(lengths, DumpedScreen.Load(_app.DataFile("back.json")).Texts("sizeLabel["));
        Assert.Equal([(-2.2, -1.9), (2.2, -1.9), (2.2, 1.9), (-2.2, 1.9)], Corners().Select(c => (Math.Round(c.X, 4), Math.Round(c.Z, 4))));

        // the wall was selected in the plan and let go in 3D, where the drag turned the view
        Assert.True(plan.Has("point[1]") && plan.Has("point[2]"), "the selected wall shows its corner points in the plan");
        Assert.False(orbit.HasAny("point["), "leaving the plan let the wall go");
        Assert.True(orbit.Get("wall[1]").Contains(StartX, StartY) && orbit.Get("wall[2]").Contains(StartX, StartY), "the drag starts at the corner of walls 1 and 2");
        var (before, after) = (orbit.Get("wall[1]"), turned.Get("wall[1]"));
        Assert.True(Math.Abs(after.X - before.X) + Math.Abs(after.Y - before.Y) > 20, $"the drag turned the view: wall 1 stood at ({before.X}, {before.Y}) and stands at ({after.X}, {after.Y})");
    }

    [Fact]
    public void The_biggest_sofa_fits_once_a_sweep_has_scanned_the_floor_and_its_photo_holds_the_room_and_the_sofa_only()
    {
        var run = _app.RunScriptInWindow($"""
            0 wait menuButtons[0] input 10
            +0 tap-ui menuButtons[0]
            +0 tap-ui openCatalogButton
            +0 tap-ui categoryTab:Sofa
            +0 tap-ui itemCard:Sofa01_Grey
            +0 wait-log 10 -> SmallArea
            +0 dump {_app.DataFile("small.json")}
            +0 key LeftArrow 0.4
            +0.6 key RightArrow 0.8
            +1 key LeftArrow 0.4
            +0.5 wait arPlacementButton input 30
            +0 dump {_app.DataFile("fits.json")}
            +0 tap-ui arPlacementButton
            +0 wait-log 10 User confirmed placement
            +0 wait takeScreenshotButton input 5
            +0 capture {_app.DataFile("screen.png")}
            +0 tap-ui takeScreenshotButton
            +0 wait-log 5 Media save result: True
            +0 dump {_app.DataFile("placed.json")}
            +0 quit
            """);
        AssertPlayedThrough(run);

        // 2.21 m wide, it waits for more floor than the first scan found, and says so
        var small = DumpedScreen.Load(_app.DataFile("small.json"));
        Assert.Equal(SmallFloor, small.Get("placementMessage").Text);
        Assert.False(small.Get("arPlacementButton").TakesInput);
        Assert.Contains(DumpedScreen.Load(_app.DataFile("fits.json")).Get("placementMessage").Text, new[] { "A good spot", "It fits, with little room around it" });
        Assert.Equal("Sofa01_Grey", DumpedScreen.Load(_app.DataFile("placed.json")).Get("piece[0]").Item);

        var screen = Screenshot.Load(_app.DataFile("screen.png"));
        var photo = Screenshot.Load(Assert.Single(Directory.GetFiles(Path.Combine(_app.PicturesDirectory, "Kavrin"), "*.png")));
        Assert.Equal((screen.Width, screen.Height), (photo.Width, photo.Height));

        // the same frame: where nothing is drawn over the room (the wall and the sofa between the top buttons and the
        // floor) the photo is the screen's image
        Assert.True(Agreement(screen, photo, 0, 150, screen.Width, 470, (s, p) => s == p) > 0.99, "the photo is of the frame on screen");

        // the gesture hand is opaque white; nothing in the room is, so the photo holds none of it
        Assert.True(Count(screen, 195, 535, 345, 685, c => c == (255, 255, 255)) > 1000, "the screen shows the gesture hand");
        Assert.Equal(0, Count(photo, 0, 0, photo.Width, photo.Height, c => c == (255, 255, 255)));

        // the detected floor's tiles lighten the floor on screen; in the photo the floor is not lightened
        Assert.True(Agreement(screen, photo, 0, 535, screen.Width, 560, Lighter) > 0.9, "the tiles lighten the floor on screen but not in the photo");
        Assert.True(Agreement(screen, photo, 0, 600, 190, 640, Lighter) > 0.9, "the tiles lighten the floor on screen but not in the photo");

        // the quality bar's dot (the placed piece's blue) and the controls' teal are on screen only
        Assert.True(Count(screen, 0, 0, screen.Width, screen.Height, IsQualityBlue) > 100, "the screen shows the quality bar");
        Assert.Equal(0, Count(photo, 0, 0, photo.Width, photo.Height, IsQualityBlue));
        Assert.True(Count(screen, 0, 0, screen.Width, screen.Height, IsTeal) > 1000, "the screen shows the controls");
        Assert.Equal(0, Count(photo, 0, 0, photo.Width, photo.Height, IsTeal));
    }

    private static void AssertPlayedThrough(RunResult run)
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Log}");
        Assert.DoesNotContain("[error]", run.Log);
    }

    private static bool Lighter((byte R, byte G, byte B) screen, (byte R, byte G, byte B) photo) =>
        screen.R >= photo.R + 8 && screen.G >= photo.G + 8 && screen.B >= photo.B + 8;

    private static bool IsQualityBlue((byte R, byte G, byte B) c) => Near(c, (51, 153, 242));

    private static bool IsTeal((byte R, byte G, byte B) c) => Near(c, (0x16, 0x65, 0x62));

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) colour) =>
        Math.Abs(c.R - colour.R) <= 12 && Math.Abs(c.G - colour.G) <= 12 && Math.Abs(c.B - colour.B) <= 12;

    private static int Count(Screenshot shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                count += match(shot.At(x, y)) ? 1 : 0;
            }
        }

        return count;
    }

    // the share of pixels in the region where the screen's and the photo's pixels stand as asked
    private static double Agreement(Screenshot screen, Screenshot photo, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), (byte R, byte G, byte B), bool> relation)
    {
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                hits += relation(screen.At(x, y), photo.At(x, y)) ? 1 : 0;
            }
        }

        return (double)hits / ((x1 - x0) * (y1 - y0));
    }

    private List<(double X, double Z)> Corners()
    {
        using var room = JsonDocument.Parse(File.ReadAllText(RoomFile));
        return [.. room.RootElement.GetProperty("corners").EnumerateArray().Select(c => (c.GetProperty("x").GetDouble(), c.GetProperty("z").GetDouble()))];
    }

    private List<(string ItemID, double X, double Z, double Yaw, bool Hidden)> Pieces()
    {
        Assert.True(File.Exists(RoomFile), "the planner kept the room");
        using var room = JsonDocument.Parse(File.ReadAllText(RoomFile));
        return [.. room.RootElement.GetProperty("pieces").EnumerateArray().Select(p => (
            p.GetProperty("ItemID").GetString() ?? "",
            p.GetProperty("position").GetProperty("x").GetDouble(),
            p.GetProperty("position").GetProperty("z").GetDouble(),
            p.GetProperty("yaw").GetDouble(),
            p.GetProperty("hidden").GetBoolean()))];
    }
}
