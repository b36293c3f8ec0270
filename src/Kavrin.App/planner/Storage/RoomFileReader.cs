using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static Module2.JsonFields;

namespace Module2;

/// <summary>
/// Reads a room file as hostile input: anything that is not a whole room of this format (bad JSON, missing
/// or mistyped fields, non-finite or far-off numbers, too few or absurdly many corners or pieces, a corner off
/// the floor, walls that cross) is a refusal with its reason, never an exception. A newer format version is
/// reported as such, unread. A UTF-8 byte-order mark in front is read past.
/// </summary>
public static class RoomFileReader
{
    /// <summary>A room of a hundred pieces is a few kilobytes; anything this large is not a room of ours.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public const int MinCorners = 3;
    public const int MaxCorners = 256;
    public const int MaxPieces = 4096;
    public const int MaxItemIdLength = 200;

    /// <summary>Doors and windows in one room; a wall of 1000 m could not hold more than a few thousand.</summary>
    public const int MaxOpenings = 4096;

    /// <summary>Metres along a wall; the longest wall the bounds allow is under 3000 m.</summary>
    public const float MaxOffset = 3000f;

    /// <summary>Metres from the origin; the planner's ground is 60 m across.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>Metres along any side of a piece's box; no furniture comes near it.</summary>
    public const float MaxPieceSize = 50f;

    // a room is four levels deep; the reader stops long before a deep document could cost anything
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Why the reader would refuse <paramref name="room"/> as it is written, or null when it reads back; what the planner checks before it writes.</summary>
    public static string? Refusal(RoomFile room)
    {
        byte[] bytes;
        try
        {
            bytes = RoomFileWriter.ToBytes(room);
        }
        catch (ArgumentException e)
        {
            // the JSON writer refuses a number that is not finite
            return e.Message;
        }

        var read = Read(bytes);
        return read.Status == RoomReadStatus.Read ? null : read.Problem;
    }

    public static RoomReadResult Read(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        if (bytes.Length > MaxFileBytes)
        {
            return RoomReadResult.Damaged($"it is {bytes.Length} bytes, more than a room file ever is ({MaxFileBytes})");
        }

        try
        {
            using var document = JsonDocument.Parse(Kavrin.Engine.Storage.ByteOrderMark.Skip(bytes), Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return RoomReadResult.Damaged($"the top level is {root.ValueKind}, not an object");
            }

            var version = ReadVersion(root);
            if (version > RoomFile.Version)
            {
                return RoomReadResult.Newer(version);
            }

            var corners = ReadCorners(Required(root, "corners", JsonValueKind.Array, ""));
            var pieces = ReadPieces(Required(root, "pieces", JsonValueKind.Array, ""));

            // a file from before doors and windows has none
            var openings = root.TryGetProperty("openings", out var list) ? JsonFields.ReadOpenings(list, corners.Length, "") : [];
            return RoomReadResult.Of(new RoomFile(corners, pieces, openings));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException is how the reader reports a string it cannot decode
            return RoomReadResult.Damaged(e.Message);
        }
    }

    private static int ReadVersion(JsonElement root)
    {
        var version = Required(root, "version", JsonValueKind.Number, "");
        if (!version.TryGetInt32(out var value) || value < 1)
        {
            throw new FormatException($"version {version.GetRawText()} is not a format version");
        }

        return value;
    }

    private static Vector3[] ReadCorners(JsonElement corners)
    {
        var count = corners.GetArrayLength();
        if (count is < MinCorners or > MaxCorners)
        {
            throw new FormatException($"it has {count} corners; a room has {MinCorners} to {MaxCorners}");
        }

        var result = new Vector3[count];
        var i = 0;
        foreach (var corner in corners.EnumerateArray())
        {
            result[i] = ReadPoint(corner, $"corners[{i}]");
            if (result[i].Y != 0f)
            {
                throw new FormatException($"corners[{i}].y is {result[i].Y.ToString(CultureInfo.InvariantCulture)}; every corner stands on the floor, at y 0");
            }

            i++;
        }

        if (RingCrossing.CrossesItself(result))
        {
            throw new FormatException("its walls cross or touch each other, so the corners do not go once round one room");
        }

        return result;
    }

    private static RoomPiece[] ReadPieces(JsonElement pieces)
    {
        var count = pieces.GetArrayLength();
        if (count > MaxPieces)
        {
            throw new FormatException($"it has {count} pieces, more than {MaxPieces}");
        }

        var result = new RoomPiece[count];
        var i = 0;
        foreach (var piece in pieces.EnumerateArray())
        {
            var where = $"pieces[{i}]";
            if (piece.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{where} is {piece.ValueKind}, not an object");
            }

            var id = Required(piece, "ItemID", JsonValueKind.String, where).GetString() ?? "";
            if (id.Length is 0 or > MaxItemIdLength)
            {
                throw new FormatException($"{where}.ItemID is {id.Length} characters long; an item's name has 1 to {MaxItemIdLength}");
            }

            var position = ReadPoint(Required(piece, "position", JsonValueKind.Object, where), $"{where}.position");
            var yaw = ReadNumber(piece, "yaw", where, 100_000f);
            var hidden = ReadBool(piece, "hidden", where);
            result[i] = new RoomPiece(id, position, yaw, hidden, ReadSize(piece, where), ReadPieceId(piece, where));
            i++;
        }

        return result;
    }

    // written since the history is kept beside the room; a file from before has none
    private static int ReadPieceId(JsonElement piece, string where)
    {
        if (!piece.TryGetProperty("id", out var id))
        {
            return 0;
        }

        if (id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var value) || value < 1)
        {
            throw new FormatException($"{where}.id is {id.GetRawText()}, not a whole number of 1 or more");
        }

        return value;
    }

    // written since sizes are kept; a file from before has none
    private static Vector3? ReadSize(JsonElement piece, string where)
    {
        if (!piece.TryGetProperty("size", out var size))
        {
            return null;
        }

        var box = ReadPoint(size, $"{where}.size");
        if (!(box.X > 0f && box.Y > 0f && box.Z > 0f) || MathF.Max(box.X, MathF.Max(box.Y, box.Z)) > MaxPieceSize)
        {
            throw new FormatException($"{where}.size is {box.ToString(null, CultureInfo.InvariantCulture)}; a piece's box is more than 0 and at most {MaxPieceSize.ToString(CultureInfo.InvariantCulture)} m along each side");
        }

        return box;
    }
}
