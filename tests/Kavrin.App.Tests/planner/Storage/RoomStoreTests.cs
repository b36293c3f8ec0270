/*
 * Runs RoomStore against real folders on disk: xUnit builds the class anew for each case, so each
 * gets its own data folder and a sibling outside it. The constructor leaves the rooms folder
 * unmade, because one test needs a link in its place and the other a real directory.
 */
using System.Text;
using Kavrin.Engine.Storage;
using Module2;

namespace Kavrin.App.Tests.Planner.Storage;

/// <summary>The room file's place on disk: a rooms folder that leads elsewhere is left alone, a byte-order mark is no damage.</summary>
public sealed class RoomStoreTests : IDisposable
{
    private const string Room = """{"version":1,"corners":[{"x":0,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":0,"y":0,"z":2}],"pieces":[{"ItemID":"Bed01_Grey","position":{"x":1,"y":0,"z":1},"yaw":90,"hidden":false}]}""";

    private readonly string _temp = Path.Combine(Path.GetTempPath(), "kavrin-roomstore-" + Guid.NewGuid().ToString("N"));

    public RoomStoreTests()
    {
        Data = Path.Combine(_temp, "data");
        Outside = Path.Combine(_temp, "outside");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    private string Data { get; }

    private string Outside { get; }

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// The first content is cut-off JSON and the second a whole room. Both must give the same
    /// refusal, which shows that the result comes from where the folder leads and not from what the
    /// file holds.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"corners\":[")]
    [InlineData(Room)]
    public void A_rooms_folder_that_links_out_of_the_data_folder_is_neither_read_moved_nor_written(string content)
    {
        var outsideRoom = Path.Combine(Outside, RoomStore.FileName);
        File.WriteAllText(outsideRoom, content);
        File.CreateSymbolicLink(Path.Combine(Data, RoomStore.FolderName), Outside);
        var store = new RoomStore(Data);

        var opening = store.Open();
        var saved = store.TrySave(RoomFileReader.Read(Encoding.UTF8.GetBytes(Room)).Room!, out var error);

        Assert.Equal((RoomReadStatus.Damaged, false, null), (opening.Status, opening.CanWrite, opening.KeptAs));
        Assert.Null(opening.Room);
        Assert.False(saved);
        Assert.Contains("its folder leads outside", error);
        // The listing has to hold the one file and nothing else, so a temp file or a set-aside
        // copy left behind the link would fail here too.
        Assert.Equal([outsideRoom], Directory.GetFileSystemEntries(Outside));
        Assert.Equal(content, File.ReadAllText(outsideRoom));
    }

    [Fact]
    public void A_room_file_that_starts_with_a_byte_order_mark_is_read()
    {
        var path = Path.Combine(Data, RoomStore.FolderName, RoomStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [.. ByteOrderMark.Utf8, .. Encoding.UTF8.GetBytes(Room)]);

        var opening = new RoomStore(Data).Open();

        Assert.Equal(RoomReadStatus.Read, opening.Status);
        Assert.Equal("Bed01_Grey", Assert.Single(opening.Room!.Pieces).ItemID);
        // A file taken for damaged would be set aside under this suffix, so its absence shows the
        // mark was accepted.
        Assert.False(File.Exists(path + DamagedFile.Suffix));
    }
}
