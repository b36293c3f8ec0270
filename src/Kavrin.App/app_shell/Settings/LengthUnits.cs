namespace Kavrin.App.Settings;

/// <summary>How lengths and areas are shown: centimetres and square metres, or feet, inches and square feet.</summary>
public enum LengthUnits
{
    Metric,
    Imperial,
}
