/*
 * Keeps the user's own pieces in memory and in one JSON file, and builds the paths of each piece's
 * model and preview. Read is the way in: it constructs a shelf and fills it from the file,
 * collecting what it had to skip or set aside in Problems instead of throwing for a damaged list.
 * Add and Remove change the list first and then rewrite the whole file, undoing the change in
 * memory if the write throws. Entries read from the file must pass the ID and size checks, and the
 * first entry with a given ID wins.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kavrin.Engine.Assets;
using Kavrin.Engine.Storage;

namespace Kavrin.App.MyPieces;

/// <summary>
/// The list of the user's own pieces, <c>&lt;data folder&gt;/my-pieces/pieces.json</c>:
/// <c>{"version":1,"pieces":[{"ItemID":..,"Name":..,"size":{"x":..,"y":..,"z":..}},...]}</c>. Read as hostile
/// input: a file that cannot be read is kept aside (never written over) and the list starts empty; an entry
/// with a bad field is skipped with a reason. Written whole through the atomic writer.
/// </summary>
public sealed class OwnPieceShelf
{
    public const string FileName = "pieces.json";
    public const int MaxBytes = 4 * 1024 * 1024;
    public const int MaxNameLength = 60;

    private readonly List<OwnPiece> _pieces = [];

    /// <summary>
    /// Only works out the paths and does not read the file. A shelf made this way starts empty, and
    /// its first save writes just what was added to it, so use Read to keep the pieces already
    /// stored.
    /// </summary>
    public OwnPieceShelf(string dataDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        Folder = Path.Combine(DataDirectory, OwnPiecesLocator.FolderName);
        FilePath = Path.Combine(Folder, FileName);
    }

    public string DataDirectory { get; }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>
    /// A live view of the list, not a copy: later calls to Add and Remove show through it, and
    /// changing the list while enumerating it throws.
    /// </summary>
    public IReadOnlyList<OwnPiece> Pieces => _pieces;

    /// <summary>What went wrong reading the list, for the log; empty when nothing did.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The list as the file holds it now.</summary>
    public static OwnPieceShelf Read(string dataDirectory)
    {
        var shelf = new OwnPieceShelf(dataDirectory);
        shelf.Load();
        return shelf;
    }

    public OwnPiece? Find(string itemID) => _pieces.Find(p => string.Equals(p.ItemID, itemID, StringComparison.Ordinal));

    public string ModelPath(string itemID) => Path.Combine(Folder, itemID + ".glb");

    public string PreviewPath(string itemID) => Path.Combine(Folder, itemID + "_Render.png");

    /// <summary>Adds <paramref name="piece"/> and writes the list; on a failed write the list is as it was.</summary>
    public void Add(OwnPiece piece)
    {
        _pieces.Add(piece);
        try
        {
            Save();
        }
        catch
        {
            // The new piece went in at the end, so dropping the last element undoes exactly this
            // Add; the caller still gets the exception.
            _pieces.RemoveAt(_pieces.Count - 1);
            throw;
        }
    }

    /// <summary>Takes <paramref name="itemID"/> off the list and writes it; false when it was not on it.</summary>
    public bool Remove(string itemID)
    {
        var index = _pieces.FindIndex(p => string.Equals(p.ItemID, itemID, StringComparison.Ordinal));
        if (index < 0)
        {
            return false;
        }

        var piece = _pieces[index];
        _pieces.RemoveAt(index);
        try
        {
            Save();
        }
        catch
        {
            // Back at its old index, so the order in memory again matches the order before the
            // call.
            _pieces.Insert(index, piece);
            throw;
        }

        return true;
    }

    private void Save()
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read: disposing the writer flushes its
        // last bytes into the stream, and without that the JSON would be cut short.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartArray("pieces");
            foreach (var piece in _pieces)
            {
                json.WriteStartObject();
                json.WriteString("ItemID", piece.ItemID);
                json.WriteString("Name", piece.Name);
                json.WriteStartObject("size");
                json.WriteNumber("x", piece.Size.X);
                json.WriteNumber("y", piece.Size.Y);
                json.WriteNumber("z", piece.Size.Z);
                json.WriteEndObject();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        AtomicFile.Write(FilePath, buffer.ToArray(), DataDirectory);
    }

    private void Load()
    {
        // No file yet simply means no pieces, so nothing is reported.
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            if (SafePath.Problem(DataDirectory, FilePath, asItself: true) is { } problem)
            {
                throw new InvalidDataException(problem);
            }

            var info = new FileInfo(FilePath);
            // The length is checked before the file is read, so an oversized one (above 4,194,304
            // bytes) is not loaded into memory.
            if (info.Length > MaxBytes)
            {
                throw new InvalidDataException($"it is {info.Length:N0} bytes, more than a list of pieces can be");
            }

            // The JSON parser rejects a leading byte order mark, so it is skipped first.
            var bytes = ByteOrderMark.Skip(File.ReadAllBytes(FilePath));
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("pieces", out var pieces) || pieces.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("it is not an object with a \"pieces\" list");
            }

            var index = 0;
            foreach (var entry in pieces.EnumerateArray())
            {
                index++;
                // Find sees the pieces accepted so far, so of two entries with one ID the first
                // stays. A bad entry costs only itself, and its number in the message counts from
                // 1.
                if (ReadPiece(entry) is { } piece && Find(piece.ItemID) is null)
                {
                    _pieces.Add(piece);
                }
                else
                {
                    Problems.Add($"Piece {index} of {FilePath} is unreadable or a second copy and is skipped");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // Drops pieces accepted before the failure, so the list is either read through or
            // empty.
            _pieces.Clear();
            string kept;
            try
            {
                kept = DamagedFile.SetAside(FilePath, DataDirectory);
            }
            catch (Exception aside) when (aside is IOException or UnauthorizedAccessException)
            {
                // Failing to move the file does not stop the load; the reason takes the place of
                // the new path in the message below.
                kept = "(it could not be moved aside: " + aside.Message + ")";
            }

            Problems.Add($"The list of your own pieces {FilePath} could not be read ({e.Message}); it is kept as {kept}");
        }
    }

    private static OwnPiece? ReadPiece(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("ItemID", out var id) || id.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("Name", out var name) || name.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("size", out var size) || size.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        var itemID = id.GetString()!;
        if (!IsOurId(itemID))
        {
            return null;
        }

        var shown = PieceNames.Clean(name.GetString());
        var box = new Vector3(Length(size, "x"), Length(size, "y"), Length(size, "z"));
        // One NaN side makes the sum NaN, so a single test covers all three. Valid sides add up to
        // 3000 at most, so the sum cannot overflow.
        return float.IsNaN(box.X + box.Y + box.Z) ? null : new OwnPiece(itemID, shown, box);
    }

    /// <summary>
    /// NaN marks a side that is missing, not a number or outside 0 to 1000 metres: 0 and 1000 pass,
    /// -1 and 1000.5 do not.
    /// </summary>
    private static float Length(JsonElement size, string axis) =>
        size.TryGetProperty(axis, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var metres)
        && float.IsFinite(metres) && metres >= 0f && metres <= 1000f
            ? metres
            : float.NaN;

    /// <summary>Whether <paramref name="itemID"/> is one this app gives: the prefix and 8 to 32 hexadecimal digits.</summary>
    public static bool IsOurId(string? itemID)
    {
        if (itemID is null || !itemID.StartsWith(OwnPiece.IdPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        var digits = itemID.AsSpan(OwnPiece.IdPrefix.Length);
        // The ID becomes part of file names, so only digits and lowercase a to f may follow the
        // prefix: "MyPiece-0a1b2c3d" passes, while "MyPiece-0A1B2C3D" and the seven-digit
        // "MyPiece-0a1b2c3" fail.
        if (digits.Length is < 8 or > 32)
        {
            return false;
        }

        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
