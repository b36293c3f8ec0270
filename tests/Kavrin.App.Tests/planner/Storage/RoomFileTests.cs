/*
 * Checks the room file format on byte arrays alone, without a planner or a disk. Malformed files
 * are made by replacing a piece of text in Valid, while outlines, corner counts and round trips go
 * through RoomFileWriter first. Either way RoomFileReader.Read gives the verdict as a status,
 * Read, Damaged or Newer, with the room or a problem text beside it, and is expected not to throw.
 * The tests share only constant input, so they can run in any order.
 */
using System.Numerics;
using System.Text;
using Module2;

namespace Kavrin.App.Tests.Planner.Storage;

public sealed class RoomFileTests
{
    /// <summary>
    /// The replacements below look for exact fragments of this text, so a changed number, member
    /// order or space here breaks their rows. It has three corners, the fewest that read, so taking
    /// one away is enough for a refusal.
    /// </summary>
    private const string Valid = """{"version":1,"corners":[{"x":0,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":0,"y":0,"z":2}],"pieces":[{"ItemID":"Bed01_Grey","position":{"x":1,"y":0,"z":1},"yaw":90,"hidden":false}]}""";

    /// <summary>
    /// Values picked to show up rounding and lost fields: 1.9000001f is the float next to 1.9f,
    /// 1e-7f is written with an exponent by many formatters, and 359.99f must not wrap to 0. One
    /// piece has a size and two have none, and two share an ItemID, so pieces cannot be keyed by
    /// it.
    /// </summary>
    public static RoomFile Sample { get; } = new(
        [new(-2.2f, 0f, -1.9f), new(2.6137f, 0f, -1.5f), new(2.2f, 0f, 1.9f), new(-2.2f, 0f, 1.9000001f), new(-3.1f, 0f, 0.1f)],
        [
            new RoomPiece("Bed01_Grey", new Vector3(0.1f, 0f, -0.30000001f), 90f, Hidden: false, new Vector3(1.7f, 0.55000001f, 2.13f)),
            new RoomPiece("Chair01_Borrow", new Vector3(-1.25f, 0.002f, 1.1f), 359.99f, Hidden: true),
            new RoomPiece("Chair01_Borrow", new Vector3(1e-7f, 0f, 0f), 0f, Hidden: false),
        ]);

    [Fact]
    public void A_room_reads_back_with_the_same_corners_pieces_and_hidden_state_to_the_bit()
    {
        var result = RoomFileReader.Read(RoomFileWriter.ToBytes(Sample));

        Assert.Equal(RoomReadStatus.Read, result.Status);
        // Compared element by element with no tolerance, so one float step of drift fails.
        Assert.Equal(Sample.Corners, result.Room!.Corners);
        Assert.Equal(Sample.Pieces, result.Room.Pieces);
        // The writer stamps version 2 while Valid carries 1, so the reader has to go on accepting
        // both.
        Assert.Contains("\"version\": 2", Encoding.UTF8.GetString(RoomFileWriter.ToBytes(Sample)));
    }

    [Fact]
    public void The_fixture_reads_as_a_room()
    {
        // the refusals below are this file with one thing wrong
        Assert.Equal(RoomReadStatus.Read, RoomFileReader.Read(Encoding.UTF8.GetBytes(Valid)).Status);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("", "{\"version\":1,")]
    [InlineData("", "[1,2,3]")]
    [InlineData("", "{\"version\":1,\"corners\":[],\"pieces\":[]} trailing")]
    [InlineData("\"version\":1,", "")]
    [InlineData("\"version\":1,", "\"version\":\"1\",")]
    [InlineData("\"version\":1,", "\"version\":0,")]
    [InlineData("\"version\":1,", "\"version\":1.5,")]
    [InlineData(",{\"x\":0,\"y\":0,\"z\":2}", "")]
    [InlineData("\"corners\":[", "\"corners\":7,\"old\":[")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":3,\"y\":0}")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":\"3\",\"y\":0,\"z\":0}")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":1e39,\"y\":0,\"z\":0}")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":-5000,\"y\":0,\"z\":0}")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "[3,0,0]")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":3,\"y\":0.25,\"z\":0}")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":3,\"y\":-1e-7,\"z\":0}")]
    [InlineData("{\"x\":3,\"y\":0,\"z\":0}", "{\"x\":1000.1,\"y\":0,\"z\":0}")]
    [InlineData(",\"pieces\":[", ",\"furniture\":[")]
    [InlineData("\"ItemID\":\"Bed01_Grey\",", "")]
    [InlineData("\"ItemID\":\"Bed01_Grey\"", "\"ItemID\":\"\"")]
    [InlineData("\"ItemID\":\"Bed01_Grey\"", "\"ItemID\":42")]
    [InlineData("\"ItemID\":\"Bed01_Grey\"", "\"ItemID\":\"\\ud800\"")]
    [InlineData("\"position\":{\"x\":1,\"y\":0,\"z\":1},", "")]
    [InlineData("\"yaw\":90", "\"yaw\":\"NaN\"")]
    [InlineData(",\"hidden\":false", "")]
    [InlineData(",\"hidden\":false", ",\"hidden\":0")]
    [InlineData(",\"hidden\":false", ",\"hidden\":false,\"more\":[[[[[[[[[[1]]]]]]]]]]")]
    [InlineData(",\"hidden\":false", ",\"hidden\":false,\"size\":{\"x\":0,\"y\":1,\"z\":1}")]
    [InlineData(",\"hidden\":false", ",\"hidden\":false,\"size\":{\"x\":1,\"y\":51,\"z\":1}")]
    [InlineData(",\"hidden\":false", ",\"hidden\":false,\"size\":[1,1,1]")]
    public void A_file_with_one_thing_wrong_is_damaged_never_a_crash(string part, string replacement)
    {
        var text = part.Length == 0 ? replacement : Valid.Replace(part, replacement, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so without this check a stale
        // fragment would show up only as a puzzling Read status.
        Assert.True(part.Length == 0 || Valid.Contains(part, StringComparison.Ordinal), $"the fixture has no {part}");

        var result = RoomFileReader.Read(Encoding.UTF8.GetBytes(text));

        Assert.Equal(RoomReadStatus.Damaged, result.Status);
        // A refusal hands out no partly read room, so callers cannot pick up half the corners by
        // mistake.
        Assert.Null(result.Room);
        Assert.NotEmpty(result.Problem);
    }

    /// <summary>
    /// Each array lists x and z in turn, and the last corner joins back to the first. In the bow
    /// tie the wall from (0,0) to (4,3) meets the one from (4,0) to (0,3) at (2,1.5). In the
    /// dragged case the corner at (2,-1) pulls its two walls through the wall on z = 0, at x = 2.5
    /// and x = 1.5. Direction does not matter, as the second row shows.
    /// </summary>
    public static TheoryData<string, float[], bool> Outlines => new()
    {
        { "a rectangle", [0, 0, 4, 0, 4, 3, 0, 3], true },
        { "the same the other way round", [0, 3, 4, 3, 4, 0, 0, 0], true },
        { "an L", [0, 0, 4, 0, 4, 2, 2, 2, 2, 4, 0, 4], true },
        { "a corner in the middle of a straight wall", [0, 0, 2, 0, 4, 0, 4, 3, 0, 3], true },
        { "the far corners of the bounds", [-1000, -1000, 1000, -1000, 1000, 1000, -1000, 1000], true },
        { "a bow tie", [0, 0, 4, 3, 4, 0, 0, 3], false },
        { "a corner dragged across the far wall", [0, 0, 4, 0, 4, 3, 2, -1, 0, 3], false },
        { "a corner on another wall", [0, 0, 4, 0, 4, 3, 2, 0, 0, 3], false },
        { "two corners in one place", [0, 0, 4, 0, 4, 0, 4, 3, 0, 3], false },
        { "a wall that runs back over its neighbour", [0, 0, 4, 0, 2, 0, 2, 3], false },
        { "three corners on one line", [0, 0, 2, 0, 4, 0], false },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_room_whose_walls_cross_or_touch_is_damaged_and_one_ring_of_walls_reads(string outline, float[] xz, bool reads)
    {
        // Eight numbers give four corners; corner 1 takes elements 2 and 3.
        var corners = Enumerable.Range(0, xz.Length / 2).Select(i => new Vector3(xz[2 * i], 0f, xz[(2 * i) + 1])).ToArray();

        // The writer has to put down even an outline that crosses itself, since the refusal is
        // expected from the reader.
        var result = RoomFileReader.Read(RoomFileWriter.ToBytes(new RoomFile(corners, [])));

        Assert.True(reads == (result.Status == RoomReadStatus.Read), $"{outline}: {result.Status} {result.Problem}");
    }

    [Fact]
    public void A_byte_order_mark_in_front_is_read_past()
    {
        // GetBytes adds no mark of its own, so the three UTF-8 mark bytes are put in front by
        // hand.
        var result = RoomFileReader.Read((byte[])[0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid)]);

        Assert.True(result.Status == RoomReadStatus.Read, result.Problem);
    }

    /// <summary>
    /// One below the least and one above the most: three corners read in Valid, and MaxCorners is
    /// the reader's own limit.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(RoomFileReader.MaxCorners + 1)]
    public void Too_few_or_absurdly_many_corners_are_damaged(int count)
    {
        var corners = Enumerable.Range(0, count).Select(i => new Vector3(i, 0f, i % 2)).ToArray();
        Assert.Equal(RoomReadStatus.Damaged, RoomFileReader.Read(RoomFileWriter.ToBytes(new RoomFile(corners, []))).Status);
    }

    [Fact]
    public void Bytes_that_are_not_text_and_a_file_past_the_size_cap_are_damaged()
    {
        var broken = Encoding.UTF8.GetBytes(Valid);
        // The byte 0xFF never occurs in UTF-8. It replaces the B inside a string, so the JSON
        // around it stays well formed; the character index serves as a byte index because Valid is
        // plain ASCII.
        broken[Valid.IndexOf("Bed01", StringComparison.Ordinal)] = 0xFF;
        Assert.Equal(RoomReadStatus.Damaged, RoomFileReader.Read(broken).Status);

        // Spaces before a JSON value are legal, so the size is all that is wrong here:
        // MaxFileBytes of padding plus the fixture itself goes over the cap.
        var padded = Encoding.UTF8.GetBytes(Valid.Replace("{\"version\"", new string(' ', RoomFileReader.MaxFileBytes) + "{\"version\"", StringComparison.Ordinal));
        Assert.Equal(RoomReadStatus.Damaged, RoomFileReader.Read(padded).Status);
    }

    [Fact]
    public void A_newer_format_is_reported_as_newer_whatever_else_it_holds()
    {
        // Version 3 is one past what the writer produces. The text has no corners or pieces, which
        // would be damage in a known version, so the version has to be judged before the rest.
        var result = RoomFileReader.Read(Encoding.UTF8.GetBytes("""{"version":3,"walls":{"kind":"curved"}}"""));

        Assert.Equal(RoomReadStatus.Newer, result.Status);
        Assert.Contains("version 3", result.Problem);
    }

    [Fact]
    public void Openings_are_written_and_read_back_and_a_file_without_them_has_none()
    {
        // Wall 2 is the highest index a room of three corners can have; the rows below refuse 3.
        var room = new RoomFile([new(0f, 0f, 0f), new(3f, 0f, 0f), new(0f, 0f, 2f)], [], [new WallOpening("Door01_White", 0, 1.25f), new WallOpening("Window02_Blue", 2, 0.8f)]);
        var read = RoomFileReader.Read(RoomFileWriter.ToBytes(room));
        Assert.Equal(RoomReadStatus.Read, read.Status);
        Assert.True(room.SameAs(read.Room!));

        var old = RoomFileReader.Read(Encoding.UTF8.GetBytes(Valid));
        Assert.Equal(RoomReadStatus.Read, old.Status);
        // A version 1 file gives an empty list, not null, so callers can loop over it unchecked.
        Assert.Empty(old.Room!.Openings);
    }

    /// <summary>
    /// The reason must name the member by its path and show the offending value as the file spells
    /// it, so 1e9 stays 1e9 and is not written out. A wall index has to be whole and below the
    /// corner count, hence the refusals of 0.5 and of 3.
    /// </summary>
    [Theory]
    [InlineData("\"openings\":{}", "openings is Object")]
    [InlineData("\"openings\":[7]", "openings[0] is Number")]
    [InlineData("\"openings\":[{\"wall\":0,\"offset\":1}]", "openings[0].ItemID is missing")]
    [InlineData("\"openings\":[{\"ItemID\":\"\",\"wall\":0,\"offset\":1}]", "openings[0].ItemID is 0 characters")]
    [InlineData("\"openings\":[{\"ItemID\":\"Door01_White\",\"wall\":3,\"offset\":1}]", "openings[0].wall is 3")]
    [InlineData("\"openings\":[{\"ItemID\":\"Door01_White\",\"wall\":0.5,\"offset\":1}]", "openings[0].wall is 0.5")]
    [InlineData("\"openings\":[{\"ItemID\":\"Door01_White\",\"wall\":0,\"offset\":-1}]", "openings[0].offset is -1")]
    [InlineData("\"openings\":[{\"ItemID\":\"Door01_White\",\"wall\":0,\"offset\":1e9}]", "openings[0].offset is 1e9")]
    [InlineData("\"openings\":[{\"ItemID\":\"Door01_White\",\"wall\":0}]", "openings[0].offset is missing")]
    public void Openings_that_are_not_whole_are_refused_with_the_reason(string openings, string reason)
    {
        // Put in beside pieces, so everything around the bad openings is still the valid fixture.
        var text = Valid.Replace("\"pieces\":", openings + ",\"pieces\":", StringComparison.Ordinal);
        var result = RoomFileReader.Read(Encoding.UTF8.GetBytes(text));

        Assert.Equal(RoomReadStatus.Damaged, result.Status);
        Assert.Contains(reason, result.Problem);
    }
}
