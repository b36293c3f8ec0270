/*
 * Gives the planner's readers and writers one set of rules for JSON fields. Each read checks
 * presence, kind and range, and throws FormatException at the first fault; HistoryFileReader.Read
 * turns that into a refusal. The larger reads are built from the smaller ones: ReadOpenings uses
 * Expect, Required and ReadNumber, and ReadPoint uses ReadNumber. The write methods use the same
 * property names as the reads, so the two sides must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Module2;

/// <summary>
/// The checked reads and the writes the planner's files share (the room file and the history kept beside it):
/// every field is looked at before it is used, and a fault names where it is ("pieces[2].position.x").
/// </summary>
internal static class JsonFields
{
    /// <summary>
    /// The owner must already be known to be an object, as TryGetProperty throws
    /// InvalidOperationException on anything else. A field that is present but null is refused for
    /// its kind, not as missing.
    /// </summary>
    public static JsonElement Required(JsonElement owner, string name, JsonValueKind kind, string where)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            throw new FormatException($"{Path(where, name)} is missing");
        }

        if (value.ValueKind != kind)
        {
            throw new FormatException($"{Path(where, name)} is {value.ValueKind}, not {kind}");
        }

        return value;
    }

    /// <summary>
    /// For elements reached without a property name, such as those of an array, where the caller
    /// already has the full path.
    /// </summary>
    public static void Expect(JsonElement element, JsonValueKind kind, string where)
    {
        if (element.ValueKind != kind)
        {
            throw new FormatException($"{where} is {element.ValueKind}, not {kind}");
        }
    }

    public static float ReadNumber(JsonElement owner, string name, string where, float limit)
    {
        var number = Required(owner, name, JsonValueKind.Number, where);
        // A number too large for a float may come out as infinity, so finiteness is tested as well
        // as the parse. The limit itself is allowed, on both sides of zero.
        if (!number.TryGetSingle(out var value) || !float.IsFinite(value) || MathF.Abs(value) > limit)
        {
            throw new FormatException($"{Path(where, name)} is {number.GetRawText()}, not a finite number within ±{limit.ToString(CultureInfo.InvariantCulture)}");
        }

        return value;
    }

    public static bool ReadBool(JsonElement owner, string name, string where)
    {
        // JSON true and false are two separate kinds, so Required, which takes a single kind,
        // cannot do this check.
        if (!owner.TryGetProperty(name, out var value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new FormatException($"{Path(where, name)} is missing or not true/false");
        }

        return value.GetBoolean();
    }

    public static Vector3 ReadPoint(JsonElement point, string where)
    {
        // Corners come here straight from their array with no kind checked yet, and ReadNumber
        // needs an object.
        if (point.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where} is {point.ValueKind}, not a point");
        }

        const float limit = RoomFileReader.MaxCoordinate;
        return new Vector3(ReadNumber(point, "x", where, limit), ReadNumber(point, "y", where, limit), ReadNumber(point, "z", where, limit));
    }

    /// <summary>The doors and windows of a room of <paramref name="walls"/> walls, each in one of them.</summary>
    public static WallOpening[] ReadOpenings(JsonElement openings, int walls, string where)
    {
        var list = Path(where, "openings");
        Expect(openings, JsonValueKind.Array, list);
        var count = openings.GetArrayLength();
        // Compared before the array is allocated, so a huge list is refused cheaply.
        if (count > RoomFileReader.MaxOpenings)
        {
            throw new FormatException($"{list} has {count} openings, more than {RoomFileReader.MaxOpenings}");
        }

        var result = new WallOpening[count];
        var i = 0;
        foreach (var opening in openings.EnumerateArray())
        {
            var at = $"{list}[{i}]";
            Expect(opening, JsonValueKind.Object, at);
            var id = Required(opening, "ItemID", JsonValueKind.String, at).GetString() ?? "";
            if (id.Length is 0 or > RoomFileReader.MaxItemIdLength)
            {
                throw new FormatException($"{at}.ItemID is {id.Length} characters long; an item's name has 1 to {RoomFileReader.MaxItemIdLength}");
            }

            var wall = Required(opening, "wall", JsonValueKind.Number, at);
            // Walls count from 0: with 4 walls, 3 is the last one taken, and -1 and 4 are refused.
            if (!wall.TryGetInt32(out var index) || index < 0 || index >= walls)
            {
                throw new FormatException($"{at}.wall is {wall.GetRawText()}; the room has walls 0 to {walls - 1}");
            }

            var offset = ReadNumber(opening, "offset", at, RoomFileReader.MaxOffset);
            // ReadNumber limits only the size of the number, whatever its sign, so a negative
            // offset needs its own check.
            if (offset < 0f)
            {
                throw new FormatException($"{at}.offset is {offset.ToString(CultureInfo.InvariantCulture)}; an opening stands along its wall, 0 m or more from its first corner");
            }

            result[i++] = new WallOpening(id, index, offset);
        }

        return result;
    }

    public static void WritePoint(Utf8JsonWriter writer, string? name, Vector3 point)
    {
        // With a null name the point is an array element; with a name it is a property of the open
        // object. The writer by default throws when the form does not suit the place.
        if (name is null)
        {
            writer.WriteStartObject();
        }
        else
        {
            writer.WriteStartObject(name);
        }

        writer.WriteNumber("x", point.X);
        writer.WriteNumber("y", point.Y);
        writer.WriteNumber("z", point.Z);
        writer.WriteEndObject();
    }

    public static void WriteOpenings(Utf8JsonWriter writer, IReadOnlyList<WallOpening> openings)
    {
        writer.WriteStartArray("openings");
        foreach (var opening in openings)
        {
            writer.WriteStartObject();
            writer.WriteString("ItemID", opening.ItemID);
            writer.WriteNumber("wall", opening.Wall);
            writer.WriteNumber("offset", opening.Offset);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// At the top level the path is empty, so no dot is put in front: "" and "version" give
    /// "version", while "room" and "corners" give "room.corners". Inside this class Path means this
    /// method, not System.IO.Path.
    /// </summary>
    private static string Path(string where, string name) => where.Length == 0 ? name : $"{where}.{name}";
}
