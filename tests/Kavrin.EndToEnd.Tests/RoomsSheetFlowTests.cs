namespace Kavrin.EndToEnd.Tests;

/// <summary>
/// Several rooms in a real window under Xvfb: the rooms sheet makes a second room, the planner switches
/// between the two and finds each as it was left, and after a restart it opens the room opened last.
/// </summary>
public sealed class RoomsSheetFlowTests : IDisposable
{
    private readonly AppProcess _app = new();

    public RoomsSheetFlowTests() => _app.PresetPreferences();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void A_second_room_is_made_each_room_is_found_as_left_and_the_last_opened_comes_back()
    {
        string Dump(string name) => _app.DataFile(name + ".json");

        // the plan shows 112.4 px a metre at 540 x 960, so 113 px move a corner 1 m
        var first = _app.RunStepped(window: true, 180, "--window", "540x960", "--input", _app.Script($"""
            0 tap-ui menuButtons[1]
            +0 wait wall[1] still 10
            +0 tap-ui wall[1]
            +0 drag-ui point[1] 113 0 1.0
            +0 wait-lift
            +0 wait wall[1] still
            +0 dump {Dump("first")}
            +0 tap-ui roomsButton
            +0 wait roomNewButton input 5
            +0 dump {Dump("sheet")}
            +0 tap-ui roomNewButton
            +0 wait-log 10 The planner opens the room "Room 2"
            +0 wait wall[1] still 10
            +0 tap-ui openCatalogButton
            +0 tap-ui itemCard:Bed01_Grey
            +0 tap-ui arPlacementButton
            +0 wait-log 10 ARModuleObjectPlacedSignal Fired!
            +0 wait piece[0]
            +0 wait wall[1] still
            +0 dump {Dump("second")}
            +0 tap-ui roomsButton
            +0 tap-ui roomRow[0]
            +0 tap-ui roomOpenButton
            +0 wait-log 10 The planner opens the room "My room"
            +0 wait wall[1] still 10
            +0 dump {Dump("firstAgain")}
            +0 tap-ui roomsButton
            +0 tap-ui roomRow[1]
            +0 tap-ui roomOpenButton
            +0 wait-log 10 The planner opens the room "Room 2"
            +0 wait piece[0] 10
            +0 wait wall[1] still
            +0 dump {Dump("secondAgain")}
            +0 quit
            """));
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}:\n{first.Log}");
        Assert.DoesNotContain("[error]", first.Log);

        var moved = Labels(Dump("first"));
        Assert.Equal("520 cm", moved[0]);

        // the sheet lists the room with the area its floor shows, the drag kept already
        var sheet = DumpedScreen.Load(Dump("sheet"));
        Assert.Equal(["My room"], sheet.Texts("roomName["));
        Assert.StartsWith(moved[^1] + " · ", sheet.Get("roomDetails[0]").Text);
        Assert.True(sheet.Get("roomOpenButton").TakesInput);
        Assert.False(DumpedScreen.Load(Dump("first")).HasAny("piece["));
        var second = DumpedScreen.Load(Dump("second"));
        Assert.Equal("420 cm", Labels(Dump("second"))[0]);
        Assert.Equal("Bed01_Grey", second.Get("piece[0]").Item);

        // each room as it was left: the moved corner without a piece, the default room with its bed
        Assert.Equal(moved, Labels(Dump("firstAgain")));
        Assert.False(DumpedScreen.Load(Dump("firstAgain")).HasAny("piece["));
        Assert.Equal(Labels(Dump("second")), Labels(Dump("secondAgain")));
        Assert.Equal("Bed01_Grey", DumpedScreen.Load(Dump("secondAgain")).Get("piece[0]").Item);

        var restarted = _app.RunStepped(window: true, 120, "--window", "540x960", "--input", _app.Script($"""
            0 tap-ui menuButtons[1]
            +0 wait piece[0] 10
            +0 wait wall[1] still
            +0 dump {Dump("restarted")}
            +0 tap-ui roomsButton
            +0 wait roomOpenButton input 5
            +0 dump {Dump("sheetAfterRestart")}
            +0 key Escape
            +0 wait roomsButton input 5
            +0 quit
            """));
        Assert.True(restarted.ExitCode == 0, $"exit code {restarted.ExitCode}:\n{restarted.Log}");
        Assert.DoesNotContain("[error]", restarted.Log);
        Assert.Contains("The planner opens the room \"Room 2\"", restarted.Log);
        Assert.Equal(Labels(Dump("second")), Labels(Dump("restarted")));
        Assert.Equal("Bed01_Grey", DumpedScreen.Load(Dump("restarted")).Get("piece[0]").Item);
        Assert.Equal(["My room", "Room 2"], DumpedScreen.Load(Dump("sheetAfterRestart")).Texts("roomName["));

        var files = Directory.GetFiles(Path.Combine(_app.DataDirectory, "rooms")).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        // the two rooms, each with the undo history kept beside it, and the list of rooms
        Assert.Equal(5, files.Length);
        Assert.Equal(["current.history.json", "current.json", "index.json"], files[..3]);
        Assert.Matches("^room-[0-9a-f]{12}\\.history\\.json$", files[3]);
        Assert.Equal(files[3].Replace(".history.json", ".json", StringComparison.Ordinal), files[4]);
    }

    private static string[] Labels(string dump)
    {
        var screen = DumpedScreen.Load(dump);
        return [.. screen.Texts("sizeLabel["), screen.Get("areaLabel").Text ?? ""];
    }
}
