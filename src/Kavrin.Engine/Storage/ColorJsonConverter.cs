/*
 * Converts colours between JSON and Color for System.Text.Json. Read picks a parser by the token
 * the reader stands on. Both parsers take each number through ReadChannel and return with the
 * reader on the closing token, where the serializer expects a converter to leave it. A wrong
 * shape, channel count or number ends in a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kavrin.Engine.Core;

namespace Kavrin.Engine.Storage;

/// <summary>
/// Reads a <see cref="Color"/> from <c>{"r":..,"g":..,"b":..,"a":..}</c> (alpha optional, default 1) or <c>[r,g,b]</c> /
/// <c>[r,g,b,a]</c>; writes the object form.
/// </summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.StartObject => ReadObject(ref reader),
        JsonTokenType.StartArray => ReadArray(ref reader),
        _ => throw new JsonException("a colour must be an object {\"r\",\"g\",\"b\",\"a\"} or a list [r, g, b, a]"),
    };

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.R);
        writer.WriteNumber("g", value.G);
        writer.WriteNumber("b", value.B);
        writer.WriteNumber("a", value.A);
        writer.WriteEndObject();
    }

    private static Color ReadObject(ref Utf8JsonReader reader)
    {
        // Null marks a channel not seen yet, which keeps it apart from a real 0: {"r":0,"g":0} is
        // refused for its missing b.
        float? r = null, g = null, b = null, a = null;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString() ?? "";
            reader.Read();
            // The value is checked before the name, so {"alpha":"x"} fails for not being a number.
            var channel = ReadChannel(ref reader);
            // an unknown name such as "alpha" is refused rather than silently leaving the channel at its default
            switch (name.ToLowerInvariant())
            {
                // Names match in either case and a repeat overwrites: "r":0.1 followed by "R":0.5
                // gives 0.5.
                case "r": r = channel; break;
                case "g": g = channel; break;
                case "b": b = channel; break;
                case "a": a = channel; break;
                default: throw new JsonException($"a colour has no channel \"{name}\" (use r, g, b, a)");
            }
        }

        if (r is null || g is null || b is null)
        {
            throw new JsonException("a colour needs at least the channels r, g and b");
        }

        return new Color(r.Value, g.Value, b.Value, a ?? 1f);
    }

    private static Color ReadArray(ref Utf8JsonReader reader)
    {
        Span<float> channels = stackalloc float[4];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var channel = ReadChannel(ref reader);
            // Tested before the store, since a fifth number would index past the four-slot buffer.
            if (count == 4)
            {
                throw new JsonException("a colour list has at most 4 numbers [r, g, b, a]");
            }

            channels[count++] = channel;
        }

        if (count < 3)
        {
            throw new JsonException("a colour list needs 3 or 4 numbers [r, g, b, a]");
        }

        return new Color(channels[0], channels[1], channels[2], count == 4 ? channels[3] : 1f);
    }

    private static float ReadChannel(ref Utf8JsonReader reader)
    {
        // TryGetSingle throws on a token that is not a number, so the type is tested first. A
        // number too large for a float, such as 1e39, can parse as infinity, which IsFinite
        // refuses. Finite values are not clamped: 2.5 and -1 pass.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            throw new JsonException("a colour channel must be a finite number");
        }

        return value;
    }
}
