using System.Globalization;

namespace Kavrin.App.Settings;

/// <summary>The texts of lengths and areas in either system; the metric ones are the planner's own.</summary>
public static class LengthFormat
{
    public const double CentimetresPerInch = 2.54;
    public const double SquareFeetPerSquareMetre = 10.7639104;

    /// <summary>"280 cm", or feet and inches to the nearest inch: <c>9' 2"</c>.</summary>
    public static string Length(double centimetres, LengthUnits units)
    {
        if (units == LengthUnits.Metric)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0} cm", centimetres);
        }

        var inches = TotalInches(centimetres);
        var sign = inches < 0 ? "-" : "";
        inches = Math.Abs(inches);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}' {2}\"", sign, inches / 12, inches % 12);
    }

    /// <summary>Whole inches, rounded half away from zero; what is not a finite number reads 0.</summary>
    public static long TotalInches(double centimetres) =>
        double.IsFinite(centimetres) ? (long)Math.Round(centimetres / CentimetresPerInch, MidpointRounding.AwayFromZero) : 0L;

    /// <summary>"12.0 m²" or "129.2 ft²", from square metres.</summary>
    public static string Area(double squareMetres, LengthUnits units) => AreaFromTenths(AreaTenths(squareMetres, units), units);

    /// <summary>The area in tenths of the unit it is shown in: the number a label shows, so it changes exactly when that does.</summary>
    public static long AreaTenths(double squareMetres, LengthUnits units)
    {
        var shown = units == LengthUnits.Metric ? squareMetres : squareMetres * SquareFeetPerSquareMetre;
        return double.IsFinite(shown) ? (long)Math.Round(shown * 10.0, MidpointRounding.AwayFromZero) : 0L;
    }

    /// <summary>The text of an area already in tenths of its unit (see <see cref="AreaTenths"/>).</summary>
    public static string AreaFromTenths(long tenths, LengthUnits units) =>
        string.Format(CultureInfo.InvariantCulture, units == LengthUnits.Metric ? "{0:0.0} m²" : "{0:0.0} ft²", tenths / 10.0);
}
