/*
 * Exercises importing, listing and removing the user's own pieces on real files in a temporary
 * folder. Source writes an input file at the top of that folder; Import reads the shelf from the
 * data folder below it and hands both to PieceImporter, which stores the model and the list in the
 * pieces folder. The tests then read the shelf and the files again, so they judge what reached the
 * disk and not only the returned result.
 */
using Kavrin.App.MyPieces;
using Kavrin.Engine.Assets;

namespace Kavrin.App.Tests.Catalogue.MyPieces;

/// <summary>
/// Bringing a glTF binary in: what passes is measured and copied under a name of ours with its entry on the
/// list; what fails is refused in words and leaves the folder as it was; nothing stored is ever replaced.
/// </summary>
public sealed class PieceImporterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test a folder of
    /// its own, which Dispose deletes with all it holds.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavrin-import-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Only the data folder is made here; a test that needs something in the pieces folder
    /// beforehand creates that folder itself.
    /// </summary>
    public PieceImporterTests() => Directory.CreateDirectory(Data);

    private string Data => Path.Combine(_folder, "data");

    private string PiecesFolder => Path.Combine(Data, OwnPiecesLocator.FolderName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Source(string fileName, byte[] bytes)
    {
        var path = Path.Combine(_folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The shelf is read anew on each call, so an import starts from the list as the previous one
    /// left it on disk.
    /// </summary>
    private PieceImporter.Result Import(string path, string? name = null) => PieceImporter.Import(OwnPieceShelf.Read(Data), path, name);

    /// <summary>
    /// A pieces folder that does not exist counts as empty, so a refusal passes whether or not the
    /// folder was made.
    /// </summary>
    private string[] Stored() => Directory.Exists(PiecesFolder) ? Directory.GetFiles(PiecesFolder) : [];

    [Fact]
    public void A_packaged_piece_comes_in_measured_under_an_id_of_ours_with_its_entry()
    {
        var bytes = GlbFiles.Packaged();
        var result = Import(Source("bedside_table-old.glb", bytes));

        Assert.True(result.Succeeded, result.Refusal);
        var piece = result.Piece!;
        Assert.True(OwnPieceShelf.IsOurId(piece.ItemID), piece.ItemID);
        // Taken from the file name: the extension is dropped, and underscores and hyphens become
        // spaces.
        Assert.Equal("bedside table old", piece.Name);
        Assert.InRange(piece.Size.X, 0.2f, 1.5f);
        Assert.InRange(piece.Size.Y, 0.2f, 1.5f);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PiecesFolder, piece.ItemID + ".glb")));

        // the list read afresh holds it as written
        var kept = Assert.Single(OwnPieceShelf.Read(Data).Pieces);
        // Size is left out of the record comparison by copying it over; its X is then compared
        // separately, to four decimals.
        Assert.Equal(piece, kept with { Size = piece.Size });
        Assert.Equal(piece.Size.X, kept.Size.X, 4);
    }

    /// <summary>
    /// Each reason is only the start of the refusal, so more detail may follow it. Claiming
    /// declares 2,300,000 vertices without storing any, so the count in the accessor has to be
    /// enough to refuse. The cut at 600 bytes keeps the header, whose stated length no longer
    /// matches the file.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "too many vertices", GlbFiles.Claiming(2_300_000), "this file has 2,300,000 vertices; at most 1,000,000 can be shown" },
        { "cut short", GlbFiles.Packaged()[..600], "This file is not a valid glTF binary (.glb)" },
        { "not a glTF binary", "solid cube\nendsolid cube\n"u8.ToArray(), "This file is not a valid glTF binary (.glb): it does not start with a glTF header" },
        { "corrupt JSON", Corrupted(GlbFiles.Packaged()), "This file is not a valid glTF binary (.glb)" },
        { "nothing drawn", GlbFiles.Container("{\"asset\":{\"version\":\"2.0\"},\"scenes\":[{\"nodes\":[0]}],\"nodes\":[{\"name\":\"empty\"}]}"), "This file has no triangles to show" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_fails_a_check_is_refused_in_words_and_nothing_is_copied(string what, byte[] bytes, string reason)
    {
        var result = Import(Source("chair.glb", bytes));

        Assert.False(result.Succeeded, what);
        Assert.StartsWith(reason, result.Refusal);
        Assert.Empty(Stored());
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_refused_saying_which()
    {
        // Both cases must come back as a refusal and not as an exception, with words that tell
        // them apart.
        var missing = Import(Path.Combine(_folder, "nowhere.glb"));
        var folder = Import(_folder);

        Assert.Contains("there is no file", missing.Refusal);
        Assert.Contains("is a folder", folder.Refusal);
        Assert.Empty(Stored());
    }

    /// <summary>
    /// The name is only shown, while the file is named from the id, so "../../../etc/passwd" can
    /// stay as typed. In the third row the tab and line break become single spaces, the control
    /// character goes and the ends are trimmed. A file name of underscores leaves nothing, so the
    /// fallback is used.
    /// </summary>
    [Theory]
    [InlineData("..%2F..%2Fescape;rm -rf ~.glb", null, "..%2F..%2Fescape;rm rf ~")]
    [InlineData("sofa.glb", "../../../etc/passwd", "../../../etc/passwd")]
    [InlineData("sofa.glb", "  Grandma's\tchair\n\u0007 ✓  ", "Grandma's chair ✓")]
    [InlineData("____.glb", null, PieceNames.Fallback)]
    public void A_name_with_odd_characters_never_changes_where_the_file_goes(string fileName, string? typed, string shown)
    {
        var result = Import(Source(fileName, GlbFiles.Packaged()), typed);

        Assert.True(result.Succeeded, result.Refusal);
        Assert.Equal(shown, result.Piece!.Name);
        var stored = Assert.Single(Stored(), f => f.EndsWith(".glb", StringComparison.Ordinal));
        Assert.Equal(PiecesFolder, Path.GetDirectoryName(stored));
        Assert.Equal(result.Piece.ItemID + ".glb", Path.GetFileName(stored));
        // Nothing but the source may lie at the top of the folder, which shows that no copy landed
        // outside the pieces folder there.
        Assert.DoesNotContain(Directory.GetFiles(_folder, "*", SearchOption.TopDirectoryOnly), f => !f.EndsWith(fileName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_file_twice_is_two_pieces_and_the_first_is_left_as_it_was()
    {
        var path = Source("lamp.glb", GlbFiles.Packaged());
        var first = Import(path).Piece!;
        var firstFile = Path.Combine(PiecesFolder, first.ItemID + ".glb");
        var before = File.ReadAllBytes(firstFile);

        // The same path now holds another model, so storing under the source's file name would
        // replace the first piece, and the byte comparison below would show it.
        File.WriteAllBytes(path, GlbFiles.Packaged("Table03"));
        var second = Import(path).Piece!;

        Assert.NotEqual(first.ItemID, second.ItemID);
        Assert.Equal(before, File.ReadAllBytes(firstFile));
        Assert.Equal([first.ItemID, second.ItemID], OwnPieceShelf.Read(Data).Pieces.Select(p => p.ItemID));
    }

    [Fact]
    public void Imports_running_at_once_each_keep_their_entry()
    {
        var paths = Enumerable.Range(0, 6).Select(i => Source($"piece{i}.glb", GlbFiles.Packaged())).ToList();

        // This overload takes the data folder instead of a shelf read beforehand. The six imports
        // all add to one list file, so an import that wrote back an outdated list would lose
        // another's entry.
        var results = paths.AsParallel().Select(p => PieceImporter.Import(Data, p)).ToList();

        Assert.All(results, r => Assert.True(r.Succeeded, r.Refusal));
        // AsParallel does not keep the input order, so both sides are sorted before they are
        // compared.
        Assert.Equal(results.Select(r => r.Piece!.ItemID).Order(StringComparer.Ordinal), OwnPieceShelf.Read(Data).Pieces.Select(p => p.ItemID).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_list_that_cannot_be_read_is_kept_aside_and_never_written_over()
    {
        Directory.CreateDirectory(PiecesFolder);
        var list = Path.Combine(PiecesFolder, OwnPieceShelf.FileName);
        // The text breaks off inside the array, so it cannot be parsed.
        File.WriteAllText(list, "{\"pieces\": [ {\"ItemID\": \"MyPiece-0011aabb\"");

        var shelf = OwnPieceShelf.Read(Data);
        // The shelf that reported the problem is the one passed on: the import still has to
        // succeed and start a new list.
        var result = PieceImporter.Import(shelf, Source("stool.glb", GlbFiles.Packaged()));

        Assert.Contains(shelf.Problems, p => p.Contains("could not be read", StringComparison.Ordinal));
        Assert.True(result.Succeeded, result.Refusal);
        // The unreadable text survives unchanged beside the list, under the added .corrupt ending.
        Assert.Equal("{\"pieces\": [ {\"ItemID\": \"MyPiece-0011aabb\"", File.ReadAllText(list + ".corrupt"));
        Assert.Single(OwnPieceShelf.Read(Data).Pieces);
    }

    /// <summary>
    /// One field is wrong in each row: an id that is a path and not of our form, a negative size, a
    /// name that is a number. The good entry after it must still be read, with one problem
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("{\"ItemID\":\"../Models/Sofa01\",\"Name\":\"x\",\"size\":{\"x\":1,\"y\":1,\"z\":1}}")]
    [InlineData("{\"ItemID\":\"MyPiece-0011aabb\",\"Name\":\"x\",\"size\":{\"x\":-1,\"y\":1,\"z\":1}}")]
    [InlineData("{\"ItemID\":\"MyPiece-0011aabb\",\"Name\":7,\"size\":{\"x\":1,\"y\":1,\"z\":1}}")]
    public void An_entry_with_a_bad_field_is_skipped_and_the_rest_read(string bad)
    {
        Directory.CreateDirectory(PiecesFolder);
        File.WriteAllText(Path.Combine(PiecesFolder, OwnPieceShelf.FileName),
            "{\"version\":1,\"pieces\":[" + bad + ",{\"ItemID\":\"MyPiece-00ff00ff\",\"Name\":\"Stool\",\"size\":{\"x\":0.4,\"y\":0.5,\"z\":0.4}}]}");

        var shelf = OwnPieceShelf.Read(Data);

        Assert.Equal("MyPiece-00ff00ff", Assert.Single(shelf.Pieces).ItemID);
        Assert.Single(shelf.Problems);
    }

    [Fact]
    public void Removing_takes_the_entry_and_the_files_away_and_leaves_the_others()
    {
        var keep = Import(Source("a.glb", GlbFiles.Packaged())).Piece!;
        var gone = Import(Source("b.glb", GlbFiles.Packaged())).Piece!;
        // The preview is stored under the piece's id plus _Render.png and must go together with
        // the model.
        File.WriteAllBytes(Path.Combine(PiecesFolder, gone.ItemID + "_Render.png"), [1, 2, 3]);

        Assert.True(PieceImporter.Remove(OwnPieceShelf.Read(Data), gone.ItemID));
        // The shelf is read again, so the entry is already gone; removing an unknown id returns
        // false and does not throw.
        Assert.False(PieceImporter.Remove(OwnPieceShelf.Read(Data), gone.ItemID));

        Assert.Equal([keep.ItemID], OwnPieceShelf.Read(Data).Pieces.Select(p => p.ItemID));
        // Sorted because the order of Directory.GetFiles is not guaranteed.
        Assert.Equal([keep.ItemID + ".glb", OwnPieceShelf.FileName], Stored().Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // a byte of the JSON chunk's first object turned into a stray brace
    private static byte[] Corrupted(byte[] file)
    {
        var copy = (byte[])file.Clone();
        // Offset 20 is the first JSON byte, after the 12-byte file header and the 8-byte chunk
        // header. The lengths stay right, so only parsing the JSON can fail.
        copy[20] = (byte)'}';
        return copy;
    }
}
