/*
 * Turns the bytes of a history file into a HistoryFile, or into null with a reason. Read checks
 * the size, parses, checks the version and then walks down through the room and the two lists of
 * steps. The helpers throw FormatException at the first fault and Read alone catches it, so a
 * caller gets a whole history or nothing. Each helper is handed the path of what it reads, such as
 * "past[3].pieces[0]", so that its message can name the place.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static Module2.JsonFields;

namespace Module2;

/// <summary>
/// Reads a kept history as hostile input: anything that is not a whole history of this format (bad JSON, a
/// field missing or mistyped, a number not finite or far off, more steps, corners or pieces than are ever
/// kept, walls that cross, a turn that is no rotation, a door in a wall the step does not have) is a refusal with its reason,
/// never an exception. A UTF-8 byte-order mark in front is read past.
/// </summary>
public static class HistoryFileReader
{
    /// <summary>Two hundred steps each way of a furnished room stay well under this.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;


    // the history is six levels deep (a step's piece's rotation); nothing deeper is read
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    /// <summary>The history read, or null with <paramref name="problem"/> saying why not.</summary>
    public static HistoryFile? Read(ReadOnlyMemory<byte> bytes, out string problem)
    {
        problem = "";
        // Checked before parsing, so an oversized input costs no parse; exactly MaxFileBytes still
        // passes.
        if (bytes.Length > MaxFileBytes)
        {
            problem = $"it is {bytes.Length} bytes, more than a history file ever is ({MaxFileBytes})";
            return null;
        }

        try
        {
            // Elements are views into the document and end with it, so the helpers copy what is
            // kept into arrays, strings and numbers before this method returns.
            using var document = JsonDocument.Parse(Kavrin.Engine.Storage.ByteOrderMark.Skip(bytes), Options);
            var root = document.RootElement;
            // Looked at first because asking a non-object for a property throws an
            // InvalidOperationException, whose message would say less than this one.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"the top level is {root.ValueKind}, not an object");
            }

            var version = Required(root, "version", JsonValueKind.Number, "");
            // TryGetInt32 is false for 1.5 or a number beyond the int range, so those are refused
            // in the same way as a whole number that is another version.
            if (!version.TryGetInt32(out var number) || number != HistoryFile.Version)
            {
                throw new FormatException($"version {version.GetRawText()} is not {HistoryFile.Version}");
            }

            var room = ReadRoom(Required(root, "room", JsonValueKind.Object, ""));
            return new HistoryFile(room, ReadSteps(root, "past"), ReadSteps(root, "future"));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException is how the reader reports a string it cannot decode
            problem = e.Message;
            return null;
        }
    }

    private static RoomFile ReadRoom(JsonElement room)
    {
        var corners = ReadCorners(Required(room, "corners", JsonValueKind.Array, "room"), "room");
        var pieces = Required(room, "pieces", JsonValueKind.Array, "room");
        var count = pieces.GetArrayLength();
        // The count is compared before the array is allocated, so the file cannot choose how much
        // memory is taken.
        if (count > RoomFileReader.MaxPieces)
        {
            throw new FormatException($"room has {count} pieces, more than {RoomFileReader.MaxPieces}");
        }

        var result = new RoomPiece[count];
        var i = 0;
        foreach (var piece in pieces.EnumerateArray())
        {
            var where = $"room.pieces[{i}]";
            Expect(piece, JsonValueKind.Object, where);
            // Only the id and the item are read for these pieces, and HistoryFile.Matches compares
            // nothing else of them; the position and the two values after it are mere fillers.
            // This room serves for that comparison, not for placing pieces.
            result[i++] = new RoomPiece(ReadItem(piece, where), Vector3.Zero, 0f, false, Id: ReadId(piece, where));
        }

        return new RoomFile(corners, result);
    }

    private static ActionEntity[] ReadSteps(JsonElement root, string name)
    {
        var steps = Required(root, name, JsonValueKind.Array, "");
        var count = steps.GetArrayLength();
        // The limit holds for each direction by itself: "past" and "future" may both be full.
        if (count > UserStepHistory.MaxSteps)
        {
            throw new FormatException($"{name} has {count} steps, more than the {UserStepHistory.MaxSteps} kept");
        }

        var result = new ActionEntity[count];
        var i = 0;
        foreach (var step in steps.EnumerateArray())
        {
            result[i] = ReadStep(step, $"{name}[{i}]");
            i++;
        }

        return result;
    }

    private static ActionEntity ReadStep(JsonElement step, string where)
    {
        Expect(step, JsonValueKind.Object, where);
        // Corners come before the openings, which are checked against their number.
        var corners = ReadCorners(Required(step, "corners", JsonValueKind.Array, where), where);
        var pieces = Required(step, "pieces", JsonValueKind.Array, where);
        var count = pieces.GetArrayLength();
        if (count > RoomFileReader.MaxPieces)
        {
            throw new FormatException($"{where} has {count} pieces, more than {RoomFileReader.MaxPieces}");
        }

        var states = new PieceState[count];
        var ids = new HashSet<int>();
        var i = 0;
        foreach (var piece in pieces.EnumerateArray())
        {
            var at = $"{where}.pieces[{i}]";
            Expect(piece, JsonValueKind.Object, at);
            var id = ReadId(piece, at);
            // Ids are unique within one step only. The set is made anew for each step, because the
            // same piece normally appears in many of them.
            if (!ids.Add(id))
            {
                throw new FormatException($"{at}.id {id} is there twice");
            }

            states[i++] = new PieceState(id, ReadItem(piece, at), ReadPoint(Required(piece, "position", JsonValueKind.Object, at), $"{at}.position"),
                ReadRotation(Required(piece, "rotation", JsonValueKind.Object, at), $"{at}.rotation"), ReadBool(piece, "shown", at), ReadBool(piece, "inRoom", at));
        }

        // The corners form a closed ring, so there are as many walls as corners: a step with 4
        // corners takes openings in walls 0 to 3.
        var doors = ReadOpenings(Required(step, "openings", JsonValueKind.Array, where), corners.Length, where);

        return new ActionEntity(corners, states, doors);
    }

    private static Vector3[] ReadCorners(JsonElement corners, string where)
    {
        var count = corners.GetArrayLength();
        if (count is < RoomFileReader.MinCorners or > RoomFileReader.MaxCorners)
        {
            throw new FormatException($"{where} has {count} corners; a room has {RoomFileReader.MinCorners} to {RoomFileReader.MaxCorners}");
        }

        var result = new Vector3[count];
        var i = 0;
        foreach (var corner in corners.EnumerateArray())
        {
            result[i] = ReadPoint(corner, $"{where}.corners[{i}]");
            // The comparison is exact: a height of 0.001 is refused, while -0 equals 0 and passes.
            if (result[i].Y != 0f)
            {
                throw new FormatException($"{where}.corners[{i}].y is {result[i].Y.ToString(CultureInfo.InvariantCulture)}; every corner stands on the floor");
            }

            i++;
        }

        // undo would make the room one its file cannot hold
        if (RingCrossing.CrossesItself(result))
        {
            throw new FormatException($"the walls of {where} cross or touch each other");
        }

        return result;
    }

    private static int ReadId(JsonElement owner, string where)
    {
        var id = Required(owner, "id", JsonValueKind.Number, where);
        // Zero is refused here as it is in HistoryFile.Matches, where a piece with id 0 never
        // matches.
        if (!id.TryGetInt32(out var value) || value < 1)
        {
            throw new FormatException($"{where}.id is {id.GetRawText()}, not a whole number of 1 or more");
        }

        return value;
    }

    private static string ReadItem(JsonElement owner, string where)
    {
        var item = Required(owner, "ItemID", JsonValueKind.String, where).GetString() ?? "";
        // Length counts UTF-16 units, so a character outside the basic plane counts as two.
        if (item.Length is 0 or > RoomFileReader.MaxItemIdLength)
        {
            throw new FormatException($"{where}.ItemID is {item.Length} characters long; an item's name has 1 to {RoomFileReader.MaxItemIdLength}");
        }

        return item;
    }

    private static Quaternion ReadRotation(JsonElement rotation, string where)
    {
        // The limit of 2 on each part only keeps the length calculation small (4 at most); the
        // check below decides. For example (0, 0, 0, 1) has length 1 and passes, while (1, 1, 0,
        // 0) is within the limits but has length 1.414 and is refused. The 0.001 leaves room for
        // float rounding, and the value is returned as read, not normalised.
        var turn = new Quaternion(ReadNumber(rotation, "x", where, 2f), ReadNumber(rotation, "y", where, 2f), ReadNumber(rotation, "z", where, 2f), ReadNumber(rotation, "w", where, 2f));
        if (MathF.Abs(turn.Length() - 1f) > 1e-3f)
        {
            throw new FormatException($"{where} has length {turn.Length().ToString(CultureInfo.InvariantCulture)}, so it is no rotation");
        }

        return turn;
    }
}
