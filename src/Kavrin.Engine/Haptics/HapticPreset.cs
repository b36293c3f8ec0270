namespace Kavrin.Engine.Haptics;

/// <summary>The preset patterns the haptics layer can play.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
