using System.Text.Json;
using System.Text.RegularExpressions;

namespace Module2;

/// <summary>
/// The rooms folder's index, <c>rooms/index.json</c>: every room's id and name in the order the list shows them,
/// and the id of the room opened last. Read as hostile input: an id that is not one the app makes, a name that
/// is not a text, a duplicate id are dropped (the file they name is found again by the folder scan); a file
/// that is not an index at all is a refusal with its reason, never an exception.
/// </summary>
public static partial class RoomIndexFile
{
    public const string FileName = "index.json";
    public const int Version = 1;
    public const int MaxFileBytes = 1024 * 1024;
    public const int MaxRooms = 1000;

    /// <summary>A name is cut to this many characters.</summary>
    public const int MaxNameLength = 60;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 6 };

    /// <summary>What reading the index gave: the rooms and the last opened one, or why it was refused.</summary>
    public sealed record Contents(IReadOnlyList<RoomEntry> Rooms, string? Last);

    /// <summary>True for an id the app makes: today's first room, or "room-" and twelve hex digits. Only these become paths.</summary>
    public static bool IsRoomId(string? id) => id is not null && IdPattern().IsMatch(id);

    /// <summary>
    /// The name as it is kept: control characters dropped, spaces at the ends trimmed, cut to
    /// <see cref="MaxNameLength"/> characters (never inside a surrogate pair); empty when nothing is left.
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "";
        }

        var kept = new string([.. name.Where(c => !char.IsControl(c))]).Trim();
        if (kept.Length > MaxNameLength)
        {
            var cut = char.IsHighSurrogate(kept[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
            kept = kept[..cut].TrimEnd();
        }

        return kept;
    }

    public static byte[] ToBytes(IReadOnlyList<RoomEntry> rooms, string? last)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            if (last is not null)
            {
                writer.WriteString("last", last);
            }

            writer.WriteStartArray("rooms");
            foreach (var room in rooms)
            {
                writer.WriteStartObject();
                writer.WriteString("id", room.Id);
                writer.WriteString("name", room.Name);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The index in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying why not.</summary>
    public static Contents? Read(ReadOnlyMemory<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > MaxFileBytes)
        {
            problem = $"it is {bytes.Length} bytes, more than an index ever is";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(Kavrin.Engine.Storage.ByteOrderMark.Skip(bytes), Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {root.ValueKind}, not an object";
                return null;
            }

            if (!root.TryGetProperty("rooms", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                problem = "it has no list of rooms";
                return null;
            }

            var rooms = new List<RoomEntry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                if (rooms.Count == MaxRooms)
                {
                    break;
                }

                if (item.ValueKind == JsonValueKind.Object
                    && item.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && IsRoomId(id.GetString()) && seen.Add(id.GetString()!)
                    && item.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                {
                    rooms.Add(new RoomEntry(id.GetString()!, CleanName(name.GetString())));
                }
            }

            var last = root.TryGetProperty("last", out var lastValue) && lastValue.ValueKind == JsonValueKind.String ? lastValue.GetString() : null;
            return new Contents(rooms, seen.Contains(last ?? "") ? last : null);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    [GeneratedRegex(@"\A(current|room-[0-9a-f]{12})\z", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();
}
