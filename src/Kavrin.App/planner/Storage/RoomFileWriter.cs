/*
 * Builds the whole file in memory in one forward pass: version, corners, pieces, then openings.
 * RoomStore.TrySave calls it before the atomic writer starts, so a number that is not finite
 * throws while the file on disk is still untouched.
 */
using System.Numerics;
using System.Text.Json;

namespace Module2;

/// <summary>Turns a room into the bytes of its file (UTF-8 JSON, indented, numbers in their shortest exact form).</summary>
public static class RoomFileWriter
{
    public static byte[] ToBytes(RoomFile room)
    {
        ArgumentNullException.ThrowIfNull(room);
        using var buffer = new MemoryStream();
        // The writer has a block of its own so that it is disposed, and so flushed into the
        // buffer, before ToArray; otherwise the bytes could be cut short.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", RoomFile.Version);
            writer.WriteStartArray("corners");
            foreach (var corner in room.Corners)
            {
                JsonFields.WritePoint(writer, null, corner);
            }

            writer.WriteEndArray();
            writer.WriteStartArray("pieces");
            foreach (var piece in room.Pieces)
            {
                writer.WriteStartObject();
                // An id of 0 means the piece has none, so the field is left out; with a history,
                // RoomKeeper.WithIds gives such a piece a new one.
                if (piece.Id > 0)
                {
                    writer.WriteNumber("id", piece.Id);
                }

                writer.WriteString("ItemID", piece.ItemID);
                JsonFields.WritePoint(writer, "position", piece.Position);
                writer.WriteNumber("yaw", piece.Yaw);
                writer.WriteBoolean("hidden", piece.Hidden);
                if (piece.Size is { } size)
                {
                    JsonFields.WritePoint(writer, "size", size);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            JsonFields.WriteOpenings(writer, room.Openings);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
