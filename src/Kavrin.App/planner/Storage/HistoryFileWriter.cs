/*
 * Writes a history as one JSON object in the shape HistoryFileReader reads: version, room, then
 * the steps each way. ToBytes builds it in memory, and the private helpers write into the object
 * it has open, so the order of calls is the order in the file. Property names must equal those the
 * reader asks for, case included.
 */
using System.Numerics;
using System.Text.Json;

namespace Module2;

/// <summary>Turns a kept history into the bytes of its file (UTF-8 JSON, numbers in their shortest exact form).</summary>
public static class HistoryFileWriter
{
    public static byte[] ToBytes(HistoryFile history)
    {
        ArgumentNullException.ThrowIfNull(history);
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is copied, which flushes what it still holds;
        // without that the returned bytes would be cut short.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", HistoryFile.Version);
            writer.WriteStartObject("room");
            WriteCorners(writer, history.Room.Corners);
            writer.WriteStartArray("pieces");
            // Id and item are enough here: with the corners they are what HistoryFile.Matches
            // compares.
            foreach (var piece in history.Room.Pieces)
            {
                writer.WriteStartObject();
                writer.WriteNumber("id", piece.Id);
                writer.WriteString("ItemID", piece.ItemID);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
            WriteSteps(writer, "past", history.Past);
            WriteSteps(writer, "future", history.Future);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteSteps(Utf8JsonWriter writer, string name, IReadOnlyList<ActionEntity> steps)
    {
        // An empty list still gives an empty array, which the reader needs, since it refuses a
        // missing field.
        writer.WriteStartArray(name);
        foreach (var step in steps)
        {
            writer.WriteStartObject();
            WriteCorners(writer, step.KeyPointPosition);
            writer.WriteStartArray("pieces");
            foreach (var piece in step.Pieces)
            {
                writer.WriteStartObject();
                writer.WriteNumber("id", piece.Id);
                writer.WriteString("ItemID", piece.Item);
                JsonFields.WritePoint(writer, "position", piece.Position);
                writer.WriteStartObject("rotation");
                // A part that is NaN or infinite makes WriteNumber throw ArgumentException, which
                // HistoryStore.TrySave turns into false with the reason.
                writer.WriteNumber("x", piece.Rotation.X);
                writer.WriteNumber("y", piece.Rotation.Y);
                writer.WriteNumber("z", piece.Rotation.Z);
                writer.WriteNumber("w", piece.Rotation.W);
                writer.WriteEndObject();
                writer.WriteBoolean("shown", piece.Shown);
                writer.WriteBoolean("inRoom", piece.InRoom);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            JsonFields.WriteOpenings(writer, step.Openings);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static void WriteCorners(Utf8JsonWriter writer, IReadOnlyList<Vector3> corners)
    {
        writer.WriteStartArray("corners");
        foreach (var corner in corners)
        {
            // Elements of an array have no name, hence the null.
            JsonFields.WritePoint(writer, null, corner);
        }

        writer.WriteEndArray();
    }
}
