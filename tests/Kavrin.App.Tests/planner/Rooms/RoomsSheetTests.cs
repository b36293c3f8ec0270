/*
 * Drives the planner's rooms sheet by taps and keys, then checks the screen, the log and the files
 * on disk. Each test starts a planner on a folder of its own, opens the sheet, acts on it and
 * reads back the list, the corners and the pieces. A change of room builds a new keeper, so a test
 * holds the keeper it had before the tap and waits until another has taken its place. Where the
 * saved state matters, the test reads it through a fresh library, a second planner or the room
 * file itself, not from the running sheet.
 */
using System.Numerics;
using AR;
using Kavrin.App.Scenes;
using Kavrin.App.Tests.Planner.Module2Tests;
using Kavrin.App.Tests.Planner.Storage;
using Kavrin.Engine.Input;
using Kavrin.Engine.Logging;
using Module2;
using static Models.Enums;

namespace Kavrin.App.Tests.Planner.Rooms;

/// <summary>
/// The rooms sheet in the planner: New makes a room and opens it, Open switches back with each room as it was
/// left, the room opened last comes back after a restart, Rename and Delete (asked first) change only the
/// list, and what cannot be done is said on the sheet while the room on screen stays.
/// </summary>
[Collection(AppSingletons.Name)]
public sealed class RoomsSheetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and finds no rooms from another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-sheet-" + Guid.NewGuid().ToString("N"));

    public RoomsSheetTests() => Directory.CreateDirectory(_data);

    /// <summary>
    /// Runs after the test method has returned, when its `using` planners are already disposed; a
    /// file still held open could make the delete fail.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Reads the sheet through the planner on every call, since a change of room builds the planner
    /// again and a sheet held from before would be the old one.
    /// </summary>
    private static RoomsSheet Sheet(PlannerApp planner) => planner.View.roomsSheet!;

    /// <summary>
    /// Copies the positions into a new array of values, so corners noted before a drag or a change
    /// of room can be compared afterwards.
    /// </summary>
    private static Vector3[] Corners(PlannerApp planner) => [.. planner.Keeper.keyPoints.Select(p => p.Position)];

    private static string[] Names(PlannerApp planner) => [.. Sheet(planner).Shown.Select(s => s.Entry.Name)];

    private static void OpenSheet(PlannerApp planner)
    {
        planner.App.Tap("roomsButton");
        planner.App.Step();
        Assert.True(Sheet(planner).IsOpen);
    }

    // the planner is built again on another room: a new keeper, its walls collected and its kept pieces back
    private static void AwaitRebuilt(PlannerApp planner, RoomKeeper before)
    {
        // `before` has to be read before the tap that changes the room, or the new keeper would be
        // compared with itself and the wait would never end. Three walls is the least a closed
        // room can have, as with the triangle used further down.
        planner.StepUntil(() => planner.World.FindObjectOfType<RoomKeeper>() is { } keeper && keeper != before && planner.View.Walls.Count >= 3, "the planner built again");
        planner.AwaitRestored();
    }

    private static void Tap(PlannerApp planner, string name)
    {
        planner.App.Tap(name);
        planner.App.Step();
    }

    [Fact]
    public void A_second_room_is_made_and_each_room_is_found_as_it_was_left_also_after_a_restart()
    {
        RoomEntry second;
        Vector3[] firstCorners;
        using (var planner = new PlannerApp(dataDirectory: _data))
        {
            // The moved corner and the chair set the first room apart from a new one; without them
            // the later checks could not tell which room is shown.
            PlanGestures.DragCorner(planner);
            planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
            firstCorners = Corners(planner);

            OpenSheet(planner);
            Assert.Equal([RoomsText.FirstRoomName], Names(planner));
            // Held before New is tapped, because the wait needs the keeper that is about to be
            // replaced.
            var first = planner.Keeper;
            Tap(planner, "roomNewButton");
            AwaitRebuilt(planner, first);

            second = Sheet(planner).library!.Last;
            Assert.Equal("Room 2", second.Name);
            Assert.Equal(Module2Scene.DefaultCorners, Corners(planner));
            // The list of pieces is static and outlives a keeper, so an empty list shows that the
            // first room's chair was not carried into the new one.
            Assert.Empty(ARObjectsManager.ARModelTrackables);
            Assert.Equal(Path.Combine(_data, RoomStore.FolderName, second.FileName), planner.Keeper.store!.FilePath);
            planner.Place("Bed01_Borrow", FurnitureCategory.Bed);

            OpenSheet(planner);
            Assert.Equal([RoomsText.FirstRoomName, "Room 2"], Names(planner));
            // Rows count from 0, so this is the first room. The tap only selects it; the room
            // changes when Open is tapped.
            Tap(planner, "roomRow[0]");
            var secondKeeper = planner.Keeper;
            Tap(planner, "roomOpenButton");
            AwaitRebuilt(planner, secondKeeper);

            Assert.Equal(firstCorners, Corners(planner));
            Assert.Equal("Chair01_Borrow", Assert.Single(ARObjectsManager.ARModelTrackables).ItemID);

            OpenSheet(planner);
            Tap(planner, "roomRow[1]");
            var firstAgain = planner.Keeper;
            Tap(planner, "roomOpenButton");
            AwaitRebuilt(planner, firstAgain);
            Assert.Equal("Bed01_Borrow", Assert.Single(ARObjectsManager.ARModelTrackables).ItemID);
            // Covers all three changes of room: to the new one, back to the first and again to the
            // second.
            Assert.Empty(planner.App.Log.Texts(LogLevel.Error));
        }

        // The first planner is disposed by now, so what this one shows can only have come from the
        // folder. The second room was opened last, hence its file name, the default corners and
        // the bed.
        using var restarted = new PlannerApp(dataDirectory: _data);
        restarted.AwaitRestored();
        Assert.Equal(second.FileName, Path.GetFileName(restarted.Keeper.store!.FilePath));
        Assert.Equal(Module2Scene.DefaultCorners, Corners(restarted));
        Assert.Equal("Bed01_Borrow", Assert.Single(ARObjectsManager.ARModelTrackables).ItemID);
    }

    [Fact]
    public void Todays_room_file_opens_as_the_first_room_and_is_not_written_until_it_changes()
    {
        var rooms = Path.Combine(_data, RoomStore.FolderName);
        Directory.CreateDirectory(rooms);
        // A room 4 by 3 around the origin with no pieces, put in place before the planner starts
        // so that it is found as an existing file.
        var today = """{"version":1,"corners":[{"x":-2,"y":0,"z":-1.5},{"x":2,"y":0,"z":-1.5},{"x":2,"y":0,"z":1.5},{"x":-2,"y":0,"z":1.5}],"pieces":[]}"""u8.ToArray();
        File.WriteAllBytes(Path.Combine(rooms, RoomStore.FileName), today);

        using var planner = new PlannerApp(dataDirectory: _data);
        OpenSheet(planner);
        // Duplicating writes to the rooms folder without altering the open room, so the source
        // file has to come through it untouched.
        Tap(planner, "roomDuplicateButton");

        Assert.Equal([RoomsText.FirstRoomName, "My room copy"], Names(planner));
        Assert.Equal(new Vector3(2f, 0f, 1.5f), Corners(planner)[2]);
        // Compared byte for byte: even a save of the very same room would show if it spaced or
        // ordered the JSON differently.
        Assert.Equal(today, File.ReadAllBytes(Path.Combine(rooms, RoomStore.FileName)));
    }

    [Fact]
    public void Rename_keeps_the_name_typed_on_Enter_and_Esc_leaves_the_old_one()
    {
        using var planner = new PlannerApp(dataDirectory: _data);
        OpenSheet(planner);

        Tap(planner, "roomRenameButton");
        // The line break at the end acts as Enter and accepts the name.
        Sheet(planner).roomNameField!.Type("Living room\n");
        planner.App.Step();
        Assert.Equal(["Living room"], Names(planner));
        Assert.False(Sheet(planner).IsRenaming);

        Tap(planner, "roomRenameButton");
        Sheet(planner).roomNameField!.Type("Oops");
        // The first Esc goes to the name field and ends only the renaming; the sheet stays open
        // for the next one.
        planner.Press(Key.Escape);
        planner.App.Step();
        Assert.False(Sheet(planner).IsRenaming);
        Assert.True(Sheet(planner).IsOpen);
        // A fresh library reads the folder again, so this is the name on disk and not just the one
        // on the sheet.
        Assert.Equal("Living room", new RoomLibrary(_data).Last.Name);

        // nothing left to type into: Esc closes the sheet, and the planner stays
        planner.Press(Key.Escape);
        planner.App.Step();
        Assert.False(Sheet(planner).IsOpen);
        Assert.True(planner.World.Scenes.IsLoaded(SceneNames.Module2));
    }

    [Fact]
    public void Delete_asks_first_keeps_the_room_on_Keep_or_Esc_and_never_deletes_the_open_room()
    {
        using var planner = new PlannerApp(dataDirectory: _data);
        OpenSheet(planner);
        Tap(planner, "roomDuplicateButton");
        // Duplicate leaves the copy selected, so the Delete taps below concern the copy and not
        // the open room. Its id is also its file name without the extension.
        var copy = Sheet(planner).SelectedId;
        var copyFile = Path.Combine(_data, RoomStore.FolderName, copy + ".json");

        Tap(planner, "roomDeleteButton");
        Assert.True(Sheet(planner).IsAskingToDelete);
        Tap(planner, "roomDeleteCancelButton");
        // Asks a second time, now to be turned down with Esc. That Esc closes the question alone,
        // and the sheet remains open.
        Tap(planner, "roomDeleteButton");
        planner.Press(Key.Escape);
        planner.App.Step();
        Assert.True(Sheet(planner).IsOpen);
        Assert.False(Sheet(planner).IsAskingToDelete);
        Assert.True(File.Exists(copyFile));

        Tap(planner, "roomDeleteButton");
        Tap(planner, "roomDeleteConfirmButton");
        Assert.Equal([RoomsText.FirstRoomName], Names(planner));
        Assert.False(File.Exists(copyFile));

        // With the copy gone the open room is the only row left, so Delete gives a message at once
        // and asks nothing.
        Tap(planner, "roomDeleteButton");
        Assert.False(Sheet(planner).IsAskingToDelete);
        Assert.Equal(RoomsText.OpenRoomNotDeleted, Sheet(planner).Message);
    }

    /// <summary>
    /// The first text stops inside the corners array and cannot be parsed; the second is whole JSON
    /// with a version of 99. They are told apart because each has its own status and its own
    /// message.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"corners\":[", RoomReadStatus.Damaged)]
    [InlineData("{\"version\":99,\"corners\":[],\"pieces\":[]}", RoomReadStatus.Newer)]
    public void A_room_whose_file_does_not_read_is_listed_and_opening_it_is_refused_in_words(string content, RoomReadStatus status)
    {
        var library = new RoomLibrary(_data);
        // `open: false` keeps the first room as the one opened last, so the planner starts there
        // and not on the spoilt file. The error is passed along to be shown if the assertion
        // fails.
        Assert.True(library.TryCreate(new RoomFile([.. Module2Scene.DefaultCorners], []), "Attic", open: false, out var attic, out var error), error);
        File.WriteAllText(library.PathOf(attic!), content);
        using var planner = new PlannerApp(dataDirectory: _data);
        // Moves a corner away from the defaults, which are also Attic's corners, so the later
        // comparison would notice if Attic's shape had appeared.
        PlanGestures.DragCorner(planner);
        var shown = Corners(planner);
        OpenSheet(planner);

        var row = Sheet(planner).Shown[1];
        Assert.Equal(("Attic", status), (row.Entry.Name, row.Status));
        Tap(planner, "roomRow[1]");
        var keeper = planner.Keeper;
        Tap(planner, "roomOpenButton");
        // Gives a wrongly started change of room a few frames to show itself before the keeper is
        // compared.
        planner.App.Step(3);

        Assert.Equal(status == RoomReadStatus.Newer ? RoomsText.Newer("Attic") : RoomsText.Damaged("Attic"), Sheet(planner).Message);
        Assert.Same(keeper, planner.Keeper);
        Assert.Equal(shown, Corners(planner));
        // Refusing must not rewrite, move or repair the file: its text is still exactly what the
        // test put there.
        Assert.Equal(content, File.ReadAllText(library.PathOf(attic!)));
        Assert.Equal(RoomLibrary.FirstRoomId, new RoomLibrary(_data).Last.Id);
    }

    [Fact]
    public void A_rooms_folder_that_cannot_be_written_refuses_a_new_room_in_words_and_the_room_stays()
    {
        using var planner = new PlannerApp(dataDirectory: _data);
        planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        // `CreateDirectory` throws when a file of that name exists, so this step relies on the
        // list not having been written by the time the chair is placed.
        var index = Path.Combine(_data, RoomStore.FolderName, RoomIndexFile.FileName);

        // a folder where the list of rooms goes: every write of it fails, whoever runs the tests
        Directory.CreateDirectory(index);
        OpenSheet(planner);
        var keeper = planner.Keeper;
        Tap(planner, "roomNewButton");
        planner.App.Step(3);

        Assert.StartsWith("The new room could not be saved: the folder for saved rooms cannot be written", Sheet(planner).Message);
        Assert.Same(keeper, planner.Keeper);
        Assert.Single(ARObjectsManager.ARModelTrackables);
        // the room and the undo history kept beside it, and no file of a new room
        Assert.Equal([Path.GetFileName(HistoryStore.PathFor(RoomStore.FileName)), RoomStore.FileName, RoomIndexFile.FileName], Directory.GetFileSystemEntries(Path.Combine(_data, RoomStore.FolderName)).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The failed New leaves the open room's own file readable, with its chair.
        Assert.Equal("Chair01_Borrow", Assert.Single(RoomFileReader.Read(File.ReadAllBytes(Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName))).Room!.Pieces).ItemID);
    }
    [Fact]
    public void A_room_made_elsewhere_is_kept_as_a_new_room_and_opened_in_place_of_the_one_shown()
    {
        using var planner = new PlannerApp(dataDirectory: _data);
        planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        // Three corners, the fewest that make a room, and a shape that cannot be mistaken for the
        // default one.
        Vector3[] triangle = [new(-2f, 0f, -1.5f), new(2.5f, 0f, -1.5f), new(0f, 0f, 2f)];
        var keeper = planner.Keeper;

        Assert.True(Sheet(planner).OpenNewRoom(new RoomFile(triangle, [new RoomPiece("Bed01_Borrow", new Vector3(0f, 0f, -0.3f), 0f, Hidden: false)]), "Scanned room"));
        AwaitRebuilt(planner, keeper);

        Assert.Equal(triangle, Corners(planner));
        Assert.Equal("Bed01_Borrow", Assert.Single(ARObjectsManager.ARModelTrackables).ItemID);
        var library = new RoomLibrary(_data);
        Assert.Equal([RoomsText.FirstRoomName, "Scanned room"], library.Rooms.Select(r => r.Name));
        Assert.Equal("Scanned room", library.Last.Name);
        // Read from the file because the first room is no longer on screen: its chair must have
        // been saved before the other room took its place.
        Assert.Equal("Chair01_Borrow", Assert.Single(RoomFileReader.Read(File.ReadAllBytes(library.PathOf(library.Rooms[0]))).Room!.Pieces).ItemID);
    }

    [Fact]
    public void A_room_that_could_not_be_saved_is_not_left_for_another()
    {
        var library = new RoomLibrary(_data);
        // Gives the sheet a second, readable room, so that a refusal to open it can only come from
        // the room being left.
        Assert.True(library.TryCreate(new RoomFile([.. Module2Scene.DefaultCorners], []), "Attic", open: false, out _, out var error), error);
        using var planner = new PlannerApp(dataDirectory: _data);
        var current = Path.Combine(_data, RoomStore.FolderName, RoomStore.FileName);

        // a folder where the room's file goes: its next write fails, whoever runs the tests
        Directory.CreateDirectory(current);
        // This change cannot reach the disk, so the chair exists only on screen, and leaving the
        // room now would lose it.
        planner.Place("Chair01_Borrow", FurnitureCategory.Chairs);
        OpenSheet(planner);
        Tap(planner, "roomRow[1]");
        var keeper = planner.Keeper;
        Tap(planner, "roomOpenButton");
        planner.App.Step(3);

        Assert.Equal(RoomsText.NotSaved, Sheet(planner).Message);
        Assert.Same(keeper, planner.Keeper);
        Assert.Equal("Chair01_Borrow", Assert.Single(ARObjectsManager.ARModelTrackables).ItemID);
        // The list on disk must still name the first room as the last opened, or a restart would
        // come up in Attic.
        Assert.Equal(RoomLibrary.FirstRoomId, new RoomLibrary(_data).Last.Id);
    }
    [Fact]
    public void A_copy_at_the_end_of_a_long_list_is_scrolled_into_sight()
    {
        var library = new RoomLibrary(_data);
        // Eleven unnamed rooms join the first one and are numbered from "Room 2" to "Room 12". The
        // copy is then the thirteenth row, which is `roomRow[12]`.
        for (var i = 0; i < 11; i++)
        {
            Assert.True(library.TryCreate(new RoomFile([.. Module2Scene.DefaultCorners], []), null, open: false, out _, out var error), error);
        }

        using var planner = new PlannerApp(dataDirectory: _data);
        OpenSheet(planner);
        var sheet = Sheet(planner);
        Assert.Equal(0f, sheet.roomsList!.ScrollOffset);
        // Selects by id, so no tap on a row near the end of the list is needed and the scroll
        // offset is left for Duplicate to change.
        sheet.Select(sheet.Shown[^1].Entry.Id);
        Tap(planner, "roomDuplicateButton");

        Assert.Equal("Room 12 copy", sheet.Shown[^1].Entry.Name);
        // Rows that are switched off are passed over, and `Single` fails if none or several active
        // ones bear the name.
        var row = planner.World.FindObjectsOfType<Kavrin.Engine.UI.RectTransform>().Single(r => r.Name == "roomRow[12]" && r.GameObject.ActiveSelf).CanvasRect;
        var view = sheet.roomsList.RectTransform.CanvasRect;
        Assert.True(sheet.roomsList.ScrollOffset > 0f);
        // Both edges of the row have to lie within the list's view, so a row cut in half does not
        // pass; half a unit is allowed for rounding.
        Assert.InRange(row.YMin, view.YMin - 0.5f, view.YMax + 0.5f);
        Assert.InRange(row.YMax, view.YMin - 0.5f, view.YMax + 0.5f);
    }
}
