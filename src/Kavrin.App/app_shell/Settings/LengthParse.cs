using System.Globalization;
using System.Text.RegularExpressions;

namespace Kavrin.App.Settings;

/// <summary>
/// Reads a length the user typed, the counterpart of <see cref="LengthFormat.Length"/>. A number with a unit
/// means that unit in either system (<c>3.74 m</c>, <c>374 cm</c>, <c>3740 mm</c>, <c>12' 3"</c>, <c>12 ft 3 in</c>,
/// <c>147"</c>); a bare number means the smaller unit the labels show: centimetres in metric, inches in
/// imperial. After feet a bare number is inches (<c>12'3</c>). A comma serves as the decimal point
/// (<c>3,74 m</c>); phones' curly quotes and the prime signs count as feet and inches. Anything else, a sign,
/// an exponent or a length of zero is refused with a message that says what to type.
/// </summary>
public static partial class LengthParse
{
    /// <summary>Longer than anything a person types for a length; a longer text is refused unread.</summary>
    public const int MaxLength = 40;

    private const double Feet = 12d * LengthFormat.CentimetresPerInch;

    /// <summary>A typed length and its refusal: the number in centimetres, or the message to show.</summary>
    public static bool TryParse(string? text, LengthUnits units, out double centimetres, out string error)
    {
        centimetres = 0d;
        var typed = (text ?? "").Trim();
        if (typed.Length == 0)
        {
            error = $"Type a length, for example {Examples(units)}.";
            return false;
        }

        var match = typed.Length <= MaxLength ? Pattern().Match(typed) : Match.Empty;
        if (!match.Success || !TryNumber(match.Groups["first"].Value, out var first))
        {
            error = $"\"{Shorten(typed)}\" is not a length. Type, for example, {Examples(units)}.";
            return false;
        }

        var unit = Unit(match.Groups["unit"].Value, units);
        var inches = match.Groups["inches"];
        if (inches.Success)
        {
            // only feet are followed by more: 12' 3" or 12'3
            if (unit != Feet || !TryNumber(inches.Value, out var more))
            {
                error = $"\"{Shorten(typed)}\" is not a length. Type, for example, {Examples(units)}.";
                return false;
            }

            centimetres = (first * 12d + more) * LengthFormat.CentimetresPerInch;
        }
        else
        {
            centimetres = first * unit;
        }

        if (!(centimetres > 0d) || !double.IsFinite(centimetres))
        {
            error = "A wall's length must be more than 0.";
            centimetres = 0d;
            return false;
        }

        error = "";
        return true;
    }

    // centimetres per unit; a bare number is the labels' smaller unit
    private static double Unit(string unit, LengthUnits units) => unit.ToLowerInvariant() switch
    {
        "" => units == LengthUnits.Metric ? 1d : LengthFormat.CentimetresPerInch,
        "mm" => 0.1d,
        "cm" => 1d,
        "m" => 100d,
        "'" or "\u2019" or "\u2032" or "ft" or "foot" or "feet" => Feet,
        _ => LengthFormat.CentimetresPerInch,
    };

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text.Replace(',', '.'), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);

    private static string Examples(LengthUnits units) => units == LengthUnits.Metric ? "374, 374 cm or 3.74 m" : "12' 3\", 147\" or 3.74 m";

    private static string Shorten(string typed) => typed.Length <= 20 ? typed : typed[..20] + "…";

    // a number (one decimal point or comma), a unit, and after feet a number of inches; inch marks: " '' ” ″ in
    [GeneratedRegex("""^(?<first>\d+(?:[.,]\d+)?|[.,]\d+)\s*(?<unit>mm|cm|m|''|'|\u2019\u2019|\u2019|\u2032|ft|foot|feet|"|\u201D|\u2033|in|inch|inches)?\s*(?:(?<inches>\d+(?:[.,]\d+)?|[.,]\d+)\s*(?:''|\u2019\u2019|"|\u201D|\u2033|in|inch|inches)?)?$""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
