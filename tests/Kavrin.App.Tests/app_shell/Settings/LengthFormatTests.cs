/*
 * Fixes the text that LengthFormat shows for wall lengths and floor areas, given in centimetres
 * and square metres, in metric and imperial units. The rows concentrate on rounding, since that is
 * where a label can go wrong.
 */
using Kavrin.App.Settings;

namespace Kavrin.App.Tests.AppShell.Settings;

public sealed class LengthFormatTests
{
    /// <summary>
    /// Imperial lengths are rounded to whole inches first and split into feet afterwards: 280 /
    /// 2.54 = 110.24, so 110 inches, which is 9 feet 2. Metric keeps a decimal only when there is
    /// one.
    /// </summary>
    [Theory]
    [InlineData(280.0, LengthUnits.Metric, "280 cm")]
    [InlineData(279.0, LengthUnits.Metric, "279 cm")]
    [InlineData(0.0, LengthUnits.Metric, "0 cm")]
    [InlineData(304.5, LengthUnits.Metric, "304.5 cm")]
    [InlineData(280.0, LengthUnits.Imperial, "9' 2\"")]
    [InlineData(420.0, LengthUnits.Imperial, "13' 9\"")]
    [InlineData(17.78, LengthUnits.Imperial, "0' 7\"")]
    [InlineData(0.0, LengthUnits.Imperial, "0' 0\"")]
    // 119.88 inches round up to a whole ten feet: the inches carry into the feet
    [InlineData(304.5, LengthUnits.Imperial, "10' 0\"")]
    // 30.48 cm is exactly 12 inches; 29.2 cm (11.5 in) rounds half away from zero
    [InlineData(30.48, LengthUnits.Imperial, "1' 0\"")]
    [InlineData(29.21, LengthUnits.Imperial, "1' 0\"")]
    [InlineData(-30.48, LengthUnits.Imperial, "-1' 0\"")]
    public void Wall_lengths_read_in_either_system(double centimetres, LengthUnits units, string expected) =>
        Assert.Equal(expected, LengthFormat.Length(centimetres, units));

    /// <summary>
    /// One square metre is about 10.764 square feet, so 16.72 gives 179.97 and shows as 180.0. The
    /// decimal is kept even when it is zero, unlike in metric lengths.
    /// </summary>
    [Theory]
    [InlineData(12.0, LengthUnits.Metric, "12.0 m²")]
    [InlineData(16.72, LengthUnits.Metric, "16.7 m²")]
    [InlineData(0.04, LengthUnits.Metric, "0.0 m²")]
    [InlineData(12.0, LengthUnits.Imperial, "129.2 ft²")]
    [InlineData(16.72, LengthUnits.Imperial, "180.0 ft²")]
    [InlineData(1.0, LengthUnits.Imperial, "10.8 ft²")]
    [InlineData(0.0, LengthUnits.Imperial, "0.0 ft²")]
    public void Floor_areas_read_in_either_system_with_one_decimal(double squareMetres, LengthUnits units, string expected) =>
        Assert.Equal(expected, LengthFormat.Area(squareMetres, units));
}
