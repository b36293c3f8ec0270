/*
 * Checks how LengthParse.TryParse turns typed text into centimetres, and what it says when it
 * refuses. The chosen unit system decides only what a bare number means and which examples the
 * error offers; a unit that is written out wins in either system. The last test ties the parser to
 * LengthFormat, because a label the app shows must also be accepted as input.
 */
using Kavrin.App.Settings;

namespace Kavrin.App.Tests.AppShell.Settings;

public sealed class LengthParseTests
{
    /// <summary>
    /// 12 feet 3 inches is 12 * 12 + 3 = 147 inches, or 373.38 cm. The rows that spell this length
    /// in different ways share the value.
    /// </summary>
    private const double FeetAndInches12_3 = 147 * 2.54;

    /// <summary>
    /// Comma and point both serve as the decimal mark. Inches may be written with a straight quote,
    /// two apostrophes, or the curly and prime signs that phone keyboards and copied text produce.
    /// </summary>
    [Theory]
    // metric: a bare number is centimetres; any unit written out is that unit
    [InlineData("374", LengthUnits.Metric, 374.0)]
    [InlineData("374 cm", LengthUnits.Metric, 374.0)]
    [InlineData("374cm", LengthUnits.Metric, 374.0)]
    [InlineData("  374 CM ", LengthUnits.Metric, 374.0)]
    [InlineData("3.74 m", LengthUnits.Metric, 374.0)]
    [InlineData("3,74 m", LengthUnits.Metric, 374.0)]
    [InlineData("3.74m", LengthUnits.Metric, 374.0)]
    [InlineData("3740 mm", LengthUnits.Metric, 374.0)]
    [InlineData("374.5", LengthUnits.Metric, 374.5)]
    [InlineData(".5 m", LengthUnits.Metric, 50.0)]
    [InlineData("12' 3\"", LengthUnits.Metric, FeetAndInches12_3)]
    // imperial: a bare number is inches, and so is a bare number after feet
    [InlineData("12' 3\"", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12'3", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12'3\"", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("147\"", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("147", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("147 in", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12 ft 3 in", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12' 3''", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12\u2019 3\u201D", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12\u2032 3\u2033", LengthUnits.Imperial, FeetAndInches12_3)]
    [InlineData("12'", LengthUnits.Imperial, 144 * 2.54)]
    [InlineData("12.5'", LengthUnits.Imperial, 150 * 2.54)]
    [InlineData("12' 3.5\"", LengthUnits.Imperial, 147.5 * 2.54)]
    [InlineData("3.74 m", LengthUnits.Imperial, 374.0)]
    [InlineData("374 cm", LengthUnits.Imperial, 374.0)]
    public void A_typed_length_reads_in_centimetres(string typed, LengthUnits units, double centimetres)
    {
        // The parser's own error is passed as the assertion message, so a row that fails tells why
        // the text was refused.
        Assert.True(LengthParse.TryParse(typed, units, out var read, out var error), error);
        // Compared to nine decimals because the conversion from inches or metres works in floating
        // point.
        Assert.Equal(centimetres, read, 9);
        Assert.Equal("", error);
    }

    /// <summary>
    /// Signs and exponents are refused although a general number parser would take them. Since a
    /// comma is a decimal mark, "1,234.5" has two of them. Only feet and inches may be combined,
    /// feet first, so "3 m 20 cm" fails. Zero is well formed but gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("", LengthUnits.Metric, "Type a length, for example 374, 374 cm or 3.74 m.")]
    [InlineData("   ", LengthUnits.Imperial, "Type a length, for example 12' 3\", 147\" or 3.74 m.")]
    [InlineData("abc", LengthUnits.Metric, "\"abc\" is not a length. Type, for example, 374, 374 cm or 3.74 m.")]
    [InlineData("-374", LengthUnits.Metric, "\"-374\" is not a length.")]
    [InlineData("+374", LengthUnits.Metric, "\"+374\" is not a length.")]
    [InlineData("1e3", LengthUnits.Metric, "\"1e3\" is not a length.")]
    [InlineData("3..74 m", LengthUnits.Metric, "\"3..74 m\" is not a length.")]
    [InlineData("1,234.5", LengthUnits.Metric, "\"1,234.5\" is not a length.")]
    [InlineData("374 km", LengthUnits.Metric, "\"374 km\" is not a length.")]
    [InlineData("3 m 20 cm", LengthUnits.Metric, "\"3 m 20 cm\" is not a length.")]
    [InlineData("3 m 20", LengthUnits.Metric, "\"3 m 20\" is not a length.")]
    [InlineData("12 3", LengthUnits.Imperial, "\"12 3\" is not a length. Type, for example, 12' 3\", 147\" or 3.74 m.")]
    [InlineData("3\" 12'", LengthUnits.Imperial, "\"3\" 12'\" is not a length.")]
    [InlineData("12' 3' ", LengthUnits.Imperial, "\"12' 3'\" is not a length.")]
    [InlineData("0", LengthUnits.Metric, "A wall's length must be more than 0.")]
    [InlineData("0' 0\"", LengthUnits.Imperial, "A wall's length must be more than 0.")]
    [InlineData("0,0 m", LengthUnits.Metric, "A wall's length must be more than 0.")]
    [InlineData("12345678901234567890123456789012345678901", LengthUnits.Metric, "\"12345678901234567890…\" is not a length.")]
    public void Nonsense_is_refused_with_what_to_type(string typed, LengthUnits units, string message)
    {
        Assert.False(LengthParse.TryParse(typed, units, out var read, out var error));
        // A refused text must leave 0 behind, not a half-read value.
        Assert.Equal(0.0, read);
        // Only the start is compared, as some rows leave out the examples that follow. The message
        // quotes the text trimmed, and the 41-digit row shows that it is cut after 20 characters.
        Assert.StartsWith(message, error);
    }

    // what the field shows is what it reads back: every label text is a length of its own
    [Theory]
    [InlineData(420.0, LengthUnits.Metric)]
    [InlineData(304.5, LengthUnits.Metric)]
    [InlineData(420.0, LengthUnits.Imperial)]
    [InlineData(17.78, LengthUnits.Imperial)]
    public void A_label_reads_back_as_its_own_length(double centimetres, LengthUnits units)
    {
        var shown = LengthFormat.Length(centimetres, units);
        Assert.True(LengthParse.TryParse(shown, units, out var read, out _));
        // The labels are compared, not the centimetres, because rounding loses some length. 420 cm
        // shows as 13' 9", which reads back as 419.1 cm, and that again shows as 13' 9".
        Assert.Equal(shown, LengthFormat.Length(read, units));
    }
}
