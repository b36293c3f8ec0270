/*
 * Checks the library of kept rooms against real files, without starting the planner. The rooms and
 * their histories are files in one folder, and an index beside them holds the list, the names and
 * the room opened last. Most tests change rooms through one library, make a second one over the
 * same folder with Restart, and compare what it finds with what was done. A new temporary folder
 * is made for each test and deleted by Dispose, so nothing carries over from one to another.
 */
using System.Numerics;
using System.Text;
using Kavrin.App.Scenes;
using Module2;

namespace Kavrin.App.Tests.Planner.Rooms;

/// <summary>
/// The kept rooms on disk: today's one-room file becomes the first room as it is, every room has a file of its
/// own named by the app, the names and the room opened last survive a restart, a damaged file stays listed, and
/// a folder that cannot be written changes nothing.
/// </summary>
public sealed class RoomLibraryTests : IDisposable
{
    // written by hand, as an older version or an editor left it: compact, with a byte-order mark
    private static readonly byte[] TodaysRoom =
    [
        0xEF, 0xBB, 0xBF,
        .. Encoding.UTF8.GetBytes("""{"version":1,"corners":[{"x":0,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":3,"y":0,"z":2},{"x":0,"y":0,"z":2}],"pieces":[{"ItemID":"Bed01_Grey","position":{"x":1,"y":0,"z":1},"yaw":90,"hidden":false}]}"""),
    ];

    /// <summary>
    /// A valid room with the fewest corners an outline can have and no pieces, for tests where the
    /// content only has to be recognised again.
    /// </summary>
    private static readonly RoomFile Triangle = new([new(0f, 0f, 0f), new(4f, 0f, 0f), new(0f, 0f, 3f)], []);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "kavrin-rooms-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The field initialisers run before this body, so _data is set when Rooms is built from it.
    /// </summary>
    public RoomLibraryTests() => Directory.CreateDirectory(Rooms);

    private string Rooms => Path.Combine(_data, RoomStore.FolderName);

    private string Current => Path.Combine(Rooms, RoomStore.FileName);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Stands for a new start of the app: the new library shares nothing with the old one but the
    /// folder, so what it knows was on disk.
    /// </summary>
    private RoomLibrary Restart() => new(_data);

    /// <summary>
    /// Sorted by ordinal, since the order in which a folder lists its entries is not fixed. It
    /// lists subfolders too, so a stray folder would also show.
    /// </summary>
    private string[] FilesInFolder() => [.. Directory.GetFileSystemEntries(Rooms).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// Stops the test with the library's own error text when a room cannot be made, so callers can
    /// rely on the entry.
    /// </summary>
    private static RoomEntry Create(RoomLibrary library, RoomFile room, string? name = null, bool open = false)
    {
        Assert.True(library.TryCreate(room, name, open, out var created, out var error), error);
        return created!;
    }

    [Fact]
    public void Todays_room_file_is_the_first_room_byte_for_byte_and_stays_so_as_rooms_are_added()
    {
        File.WriteAllBytes(Current, TodaysRoom);

        var library = Restart();

        var first = Assert.Single(library.Rooms);
        Assert.Equal((RoomLibrary.FirstRoomId, RoomsText.FirstRoomName), (first.Id, first.Name));
        Assert.Equal(first, library.Last);
        Assert.Equal(Current, library.StoreOf(first).FilePath);

        // listing reads it and writes nothing, not even an index
        var summary = library.Summarize(first);
        Assert.Equal(RoomReadStatus.Read, summary.Status);
        // The corners span 3 by 2 m; less 10 cm of wall on each side the floor is 2.8 by 1.8 m,
        // which makes 5.04.
        Assert.Equal(5.04, summary.Area, 2);
        Assert.Equal([RoomStore.FileName], FilesInFolder());

        // Made with open set, so this room and not the first is the last one opened after the
        // restart.
        var second = Create(library, Triangle, "Study", open: true);
        Assert.True(library.TryRename(first.Id, "Bedroom", out var error), error);

        // The new name goes into the index alone; the room's own file is not written again, not
        // even to drop its byte-order mark.
        Assert.Equal(TodaysRoom, File.ReadAllBytes(Current));
        var again = Restart();
        Assert.Equal([new RoomEntry(RoomLibrary.FirstRoomId, "Bedroom"), second], again.Rooms);
        Assert.Equal(second, again.Last);
    }

    [Fact]
    public void New_rename_duplicate_delete_and_the_room_opened_last_survive_a_restart()
    {
        var library = Restart();
        var study = Create(library, Triangle, "Study");
        // Given no name, it gets one by its place in the list: after the first room and the study
        // it is Room 3.
        var nursery = Create(library, new RoomFile([.. Module2Scene.DefaultCorners], [new RoomPiece("Chair01_Borrow", new Vector3(1f, 0f, 1f), 45f, Hidden: false)]));
        var studyHistory = RoomLibrary.HistoryPathOf(library.PathOf(study));
        // Plain text is enough, because the history is copied and deleted here as a file and not
        // read.
        File.WriteAllText(studyHistory, "the study's steps");

        Assert.True(library.TryRename(study.Id, "Office", out var error), error);
        Assert.True(library.TryDuplicate(study.Id, out var copy, out error), error);
        Assert.True(library.TryMarkOpened(nursery.Id, out error), error);
        Assert.True(library.TryDelete(study.Id, out error), error);

        var again = Restart();
        // The copy stands directly after its original, ahead of Room 3, and takes the name the
        // original had at that moment, so it is still called Office copy once Office is gone.
        Assert.Equal([RoomsText.FirstRoomName, "Office copy", "Room 3"], again.Rooms.Select(r => r.Name));
        Assert.Equal(nursery.Id, again.Last.Id);

        // the copy is the room's file byte for byte, its history came along, and the deleted room took its history with it
        Assert.Equal(RoomFileWriter.ToBytes(Triangle), File.ReadAllBytes(again.PathOf(copy!)));
        Assert.Equal("the study's steps", File.ReadAllText(RoomLibrary.HistoryPathOf(again.PathOf(copy!))));
        Assert.False(File.Exists(library.PathOf(study)));
        Assert.False(File.Exists(studyHistory));
        Assert.Equal("Chair01_Borrow", Assert.Single(RoomFileReader.Read(File.ReadAllBytes(again.PathOf(nursery))).Room!.Pieces).ItemID);
    }

    [Fact]
    public void The_room_that_is_open_is_not_deleted_and_a_room_never_changed_is_copied_as_the_default_room()
    {
        var library = Restart();

        // With nothing on disk the library still has its first room and counts it as the open one,
        // so deleting it is refused.
        Assert.False(library.TryDelete(RoomLibrary.FirstRoomId, out var error));
        Assert.Equal(RoomsText.OpenRoomNotDeleted, error);
        // The first room has no file yet, so there are no bytes to copy and the copy is written
        // from the default corners.
        Assert.True(library.TryDuplicate(RoomLibrary.FirstRoomId, out var copy, out error), error);
        Assert.Equal(Module2Scene.DefaultCorners, RoomFileReader.Read(File.ReadAllBytes(library.PathOf(copy!))).Room!.Corners);
        Assert.Equal(2, Restart().Rooms.Count);
    }

    [Theory]
    [InlineData("../../outside", "../../outside")]
    [InlineData("a/b\\c:d*e?.json", "a/b\\c:d*e?.json")]
    [InlineData("index", "index")]
    [InlineData("  Kid's room \u00e9\u4e2d\U0001F6CB  ", "Kid's room \u00e9\u4e2d\U0001F6CB")]
    [InlineData("line\nbreak\u0000and nul", "linebreakand nul")]
    public void A_name_never_becomes_a_path_and_comes_back_cleaned(string typed, string kept)
    {
        var library = Restart();
        var room = Create(library, Triangle, "Plain");

        Assert.True(library.TryRename(room.Id, typed, out var error), error);

        // Spaces at the ends and control characters are taken out; slashes, dots and other signs
        // stay, as the name is only text in the index.
        Assert.Equal(kept, Restart().Find(room.Id)!.Name);
        // The room keeps the file name it was made with. The first room is missing from the folder
        // because it was never saved.
        Assert.Equal([RoomIndexFile.FileName, room.FileName], FilesInFolder());
        // Looks one level up as well: a name used as a path could have put a file beside the rooms
        // folder.
        Assert.Equal([RoomStore.FolderName], Directory.GetFileSystemEntries(_data).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\u0001\u0002")]
    public void An_empty_name_is_refused_with_words_and_the_old_one_stays(string typed)
    {
        var library = Restart();
        var room = Create(library, Triangle, "Study");

        Assert.False(library.TryRename(room.Id, typed, out var error));

        Assert.Equal(RoomsText.NoName, error);
        // Asked of a new library, so the old name is known to be still on disk and not only in
        // memory.
        Assert.Equal("Study", Restart().Find(room.Id)!.Name);
    }

    [Fact]
    public void A_long_name_is_cut_without_splitting_a_character()
    {
        var library = Restart();
        // The emoji takes two UTF-16 units and starts on the last one allowed. A plain cut would
        // keep half of it, so it is left out whole and the name ends one unit short of the limit.
        var room = Create(library, Triangle, new string('a', RoomIndexFile.MaxNameLength - 1) + "\U0001F6CB and more");

        Assert.Equal(new string('a', RoomIndexFile.MaxNameLength - 1), room.Name);
    }

    [Fact]
    public void Two_rooms_never_share_a_file()
    {
        var library = Restart();
        var rooms = new List<(RoomEntry Entry, RoomFile Room)>();
        for (var i = 0; i < 12; i++)
        {
            // The second corner lies at 1 + i, so the rooms differ in shape though they share a
            // name, and a file overwritten by another room would show.
            var room = new RoomFile([new(0f, 0f, 0f), new(1f + i, 0f, 0f), new(0f, 0f, 1f)], []);
            rooms.Add((Create(library, room, "Same name"), room));
        }

        Assert.True(library.TryDuplicate(rooms[0].Entry.Id, out var copy, out var error), error);
        Assert.True(library.TryDuplicate(copy!.Id, out var copyOfCopy, out error), error);

        var again = Restart();
        // The first room, twelve made here and two copies give fifteen different paths.
        Assert.Equal(15, again.Rooms.Select(r => again.PathOf(r)).Distinct(StringComparer.Ordinal).Count());
        foreach (var (entry, room) in rooms)
        {
            Assert.Equal(room.Corners, RoomFileReader.Read(File.ReadAllBytes(again.PathOf(entry))).Room!.Corners);
        }

        Assert.Equal(rooms[0].Room.Corners, RoomFileReader.Read(File.ReadAllBytes(again.PathOf(copyOfCopy!))).Room!.Corners);
    }

    /// <summary>
    /// Three kinds of damage: JSON that breaks off, good JSON with a single corner, which makes no
    /// room, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"corners\":[")]
    [InlineData("{\"version\":1,\"corners\":[{\"x\":0,\"y\":0,\"z\":0}],\"pieces\":[]}")]
    [InlineData("not json at all")]
    public void A_damaged_room_file_is_listed_as_damaged_moved_nowhere_and_not_copied(string content)
    {
        var library = Restart();
        var room = Create(library, Triangle, "Broken");
        // Damaged only after the room was made, so the index still names it and the restart has to
        // deal with its file.
        File.WriteAllText(library.PathOf(room), content);

        var again = Restart();
        var summary = again.Summarize(again.Find(room.Id)!);

        Assert.Equal(RoomReadStatus.Damaged, summary.Status);
        Assert.False(summary.CanOpen);
        Assert.NotEmpty(summary.Problem);
        Assert.False(again.TryDuplicate(room.Id, out _, out var error));
        Assert.Equal(RoomsText.NotDuplicated("Broken"), error);
        Assert.Equal(content, File.ReadAllText(again.PathOf(room)));
        // Neither a copy nor a file kept aside has appeared, so listing and the refused copy left
        // the folder as it was.
        Assert.Equal([RoomIndexFile.FileName, room.FileName], FilesInFolder());
    }

    /// <summary>
    /// The first index is JSON of the wrong shape and the second breaks off, so both are kept
    /// aside. The third can be read but holds ids the app does not make, so its entries are skipped
    /// and the file is not set aside.
    /// </summary>
    [Theory]
    [InlineData("{\"rooms\": 3}", true)]
    [InlineData("[1, 2", true)]
    [InlineData("{\"version\":1,\"last\":\"../x\",\"rooms\":[{\"id\":\"../../escape\",\"name\":\"Bad\"},{\"id\":7,\"name\":\"Odd\"}]}", false)]
    public void A_damaged_index_loses_no_room_they_are_listed_again_from_their_files(string index, bool keptAside)
    {
        var library = Restart();
        File.WriteAllBytes(Current, TodaysRoom);
        var study = Create(library, Triangle, "Study");
        File.WriteAllText(library.IndexPath, index);

        var again = Restart();

        // Only the ids are compared, because the names stood in the index; the ids come from the
        // room files.
        Assert.Equal([RoomLibrary.FirstRoomId, study.Id], again.Rooms.Select(r => r.Id));
        // Which room was opened last was lost with the index, so it falls back to the first room.
        Assert.Equal(RoomLibrary.FirstRoomId, again.Last.Id);
        Assert.Equal(TodaysRoom, File.ReadAllBytes(Current));

        // an index that is none is kept aside; one whose entries are not the app's is read past them
        Assert.Equal(keptAside ? index : null, File.Exists(library.IndexPath + Kavrin.Engine.Storage.DamagedFile.Suffix) ? File.ReadAllText(library.IndexPath + Kavrin.Engine.Storage.DamagedFile.Suffix) : null);
    }

    [Fact]
    public void A_room_file_the_index_does_not_name_is_listed_again()
    {
        var library = Restart();
        var study = Create(library, Triangle, "Study");
        var stray = Path.Combine(Rooms, "room-0123456789ab.json");
        File.WriteAllBytes(stray, RoomFileWriter.ToBytes(Triangle));

        // neither a history, nor a file kept aside, nor a name the app does not make is a room
        File.WriteAllText(Path.Combine(Rooms, "room-0123456789ab.history.json"), "steps");
        File.WriteAllText(Path.Combine(Rooms, "current.json.corrupt"), "old damage");
        File.WriteAllText(Path.Combine(Rooms, "notes.json"), "{}");

        // Rooms named in the index come first, and the one found only as a file is added after
        // them, with its file name less the extension as its id.
        Assert.Equal([RoomLibrary.FirstRoomId, study.Id, "room-0123456789ab"], Restart().Rooms.Select(r => r.Id));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_clear_error_and_changes_nothing()
    {
        var library = Restart();
        File.WriteAllBytes(Current, TodaysRoom);
        var study = Create(library, Triangle, "Study");
        // Keeps the bytes of the whole folder, index included, to compare with after the failed
        // calls.
        var before = FilesInFolder().ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(Rooms, n)));

        // a folder where the index goes: every write of the list fails, whoever runs the tests
        File.Delete(library.IndexPath);
        Directory.CreateDirectory(library.IndexPath);
        // Started with the index already blocked, so it has to find its rooms from their files.
        var blocked = Restart();
        // The calls run from top to bottom on the same library, so one that changed something
        // despite its error would also show in the checks below.
        var results = new (bool Done, string Error)[]
        {
            (blocked.TryCreate(Triangle, "More", open: false, out _, out var e1), e1),
            (blocked.TryRename(study.Id, "Office", out var e2), e2),
            (blocked.TryDuplicate(study.Id, out _, out var e3), e3),
            (blocked.TryDelete(study.Id, out var e4), e4),
            (blocked.TryMarkOpened(study.Id, out var e5), e5),
        };

        Assert.All(results, r => Assert.False(r.Done));
        Assert.All(results, r => Assert.Contains("could not be saved: the folder for saved rooms cannot be written", r.Error));
        Assert.All(results, r => Assert.EndsWith("Nothing was changed.", r.Error));
        Assert.Equal([RoomLibrary.FirstRoomId, study.Id], blocked.Rooms.Select(r => r.Id));
        // This delete works on an empty folder only, so it also shows that nothing was left
        // inside. The index is then put back so the whole folder can be compared.
        Directory.Delete(library.IndexPath);
        File.WriteAllBytes(library.IndexPath, before[RoomIndexFile.FileName]);
        // A room file left over from the failed create or copy would show here as an extra name,
        // and the study's file would be missing had the delete gone through.
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), FilesInFolder());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(Path.Combine(Rooms, f.Key))));
    }

    [Fact]
    public void A_rooms_folder_that_is_a_file_refuses_a_new_room_with_words_and_stays()
    {
        // The constructor made this folder and it is still empty, so it can be removed and a file
        // put in its place.
        Directory.Delete(Rooms);
        File.WriteAllText(Rooms, "in the way");
        var library = Restart();

        Assert.False(library.TryCreate(Triangle, "Study", open: true, out _, out var error));

        Assert.StartsWith("The new room could not be saved: the folder for saved rooms cannot be written", error);
        // The list in memory must not hold a room that never reached the disk, so only the first
        // room is left.
        Assert.Equal(RoomLibrary.FirstRoomId, Assert.Single(library.Rooms).Id);
        Assert.Equal("in the way", File.ReadAllText(Rooms));
    }
}
