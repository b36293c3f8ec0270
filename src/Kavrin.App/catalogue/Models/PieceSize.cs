using System.Globalization;
using Kavrin.App.Settings;
using Newtonsoft.Json.Linq;

namespace Models;

/// <summary>
/// The outside size of a piece in its own axes, metres: width across its front (x), depth front to back (z)
/// and height (y), as its model measures at true scale.
/// </summary>
public readonly record struct PieceSize(float Width, float Depth, float Height)
{
    /// <summary>No piece of furniture is larger than this on any side; a size that is was not measured in metres.</summary>
    public const float LargestSide = 100f;

    private const string Times = " × ";

    /// <summary>Every side a finite length above zero and within <see cref="LargestSide"/>.</summary>
    public bool IsValid => Fits(Width) && Fits(Depth) && Fits(Height);

    /// <summary>"180 × 90 × 75 cm" (whole centimetres), or feet and inches to the nearest inch: <c>5' 11" × 2' 11" × 2' 6"</c>.</summary>
    public string Text(LengthUnits units)
    {
        if (units == LengthUnits.Metric)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} × {1} × {2} cm", Centimetres(Width), Centimetres(Depth), Centimetres(Height));
        }

        return LengthFormat.Length(Width * 100.0, units) + Times + LengthFormat.Length(Depth * 100.0, units) + Times + LengthFormat.Length(Height * 100.0, units);
    }

    /// <summary>
    /// The optional "Size" of a catalogue entry, <c>{"Width": 1.8, "Depth": 0.9, "Height": 0.75}</c> in metres;
    /// nothing when the key is missing or holds anything else, so an odd size never costs the entry.
    /// </summary>
    public static PieceSize? FromEntry(JToken? token)
    {
        if (token is not JObject entry
            || !TryReadSide(entry, "Width", out var width)
            || !TryReadSide(entry, "Depth", out var depth)
            || !TryReadSide(entry, "Height", out var height))
        {
            return null;
        }

        var size = new PieceSize(width, depth, height);
        return size.IsValid ? size : null;
    }

    private static long Centimetres(float metres) => (long)Math.Round(metres * 100.0, MidpointRounding.AwayFromZero);

    private static bool Fits(float side) => float.IsFinite(side) && side > 0f && side <= LargestSide;

    private static bool TryReadSide(JObject entry, string key, out float side)
    {
        side = 0f;
        if (entry.TryGetValue(key, StringComparison.Ordinal, out var value) && value.Type is JTokenType.Float or JTokenType.Integer)
        {
            try
            {
                side = Convert.ToSingle(((JValue)value).Value, CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
            {
                // a number past what a float holds is no size either
            }
        }

        return false;
    }
}
